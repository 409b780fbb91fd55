using CurveKick.SoundForge.Recipes;

namespace CurveKick.SoundForge.Measure;

/// <summary>
/// What a sound file measures: length, peak and loudness (dBFS), how soon it reaches a tenth of its
/// peak, how it begins and ends, its DC offset, where its spectrum lies and, for a loop, the jump
/// where its end meets its beginning.
/// </summary>
public sealed record SoundFigures(
    double Length, double PeakDb, double LoudnessDb, double Attack, double Head, double TailDb,
    double Dc, double Centroid, double Dominant, double LoopJump)
{
    /// <summary>Level of the last 20 ms.</summary>
    public const double TailWindow = 0.02;

    public static SoundFigures Of(float[] x, int sampleRate)
    {
        double peak = 0, sum = 0;
        foreach (var v in x) { peak = Math.Max(peak, Math.Abs(v)); sum += v; }
        var d = Array.ConvertAll(x, v => (double)v);
        double loud = Loudness.Of(d, sampleRate);
        int onset = 0;
        while (onset < x.Length && Math.Abs(x[onset]) < peak * 0.1) onset++;
        int tailN = Math.Min(x.Length, (int)(TailWindow * sampleRate));
        double tail = 0;
        for (int i = x.Length - tailN; i < x.Length; i++) tail += x[i] * (double)x[i];
        tail = Math.Sqrt(tail / Math.Max(1, tailN));
        var power = Spectrum.Power(x);
        double jump = x.Length > 1 ? Math.Abs(x[^1] - x[0]) : 0;
        return new SoundFigures(
            x.Length / (double)sampleRate, Db(peak), Db(loud), onset / (double)sampleRate,
            x.Length > 0 ? Math.Abs(x[0]) : 0, Db(tail), x.Length > 0 ? sum / x.Length : 0,
            Spectrum.Centroid(power, sampleRate), Spectrum.Dominant(power, sampleRate), jump);
    }

    public static double Db(double v) => v > 1e-9 ? 20 * Math.Log10(v) : -180;

    /// <summary>Everything that is wrong with the sound for its recipe; empty when it passes.</summary>
    public List<string> Problems(SoundRecipe recipe)
    {
        var problems = new List<string>();
        void Need(bool ok, string what) { if (!ok) problems.Add(what); }
        Need(Math.Abs(Length - recipe.length) < 0.001, $"length {Length:F3} s, not {recipe.length:F3} s");
        Need(PeakDb <= -0.9, $"peak {PeakDb:F2} dBFS: too close to clipping");
        Need(PeakDb >= -12, $"peak {PeakDb:F1} dBFS: too quiet");
        Need(LoudnessDb <= recipe.loudness + 0.5, $"loudness {LoudnessDb:F1} dBFS, above its {recipe.loudness} dBFS");
        Need(LoudnessDb >= recipe.loudness - 6, $"loudness {LoudnessDb:F1} dBFS, far below its {recipe.loudness} dBFS (the peak limit holds it down)");
        Need(Math.Abs(Dc) < 0.005, $"DC offset {Dc:F4}");
        if (recipe.loop)
            Need(LoopJump < 0.05, $"the loop jumps by {LoopJump:F3} where its end meets its beginning");
        else
        {
            Need(Attack <= recipe.check.attack, $"reaches a tenth of its peak after {Attack * 1000:F0} ms (at most {recipe.check.attack * 1000:F0} ms)");
            Need(Head < 0.003, $"starts at {Head:F4}, not at silence");
            Need(TailDb < -50, $"ends at {TailDb:F1} dBFS, not in silence");
        }
        if (recipe.check.centroid is { Length: 2 } c)
            Need(Centroid >= c[0] && Centroid <= c[1], $"spectral centroid {Centroid:F0} Hz outside {c[0]}–{c[1]} Hz");
        if (recipe.check.dominant is { Length: 2 } f)
            Need(Dominant >= f[0] && Dominant <= f[1], $"strongest frequency {Dominant:F0} Hz outside {f[0]}–{f[1]} Hz");
        return problems;
    }
}
