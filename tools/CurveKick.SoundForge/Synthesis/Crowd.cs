/*
 * Builds the crowd's raw signal by adding up detuned sawtooth voices, then shapes that sum once
 * through a bank of parallel band-pass filters. Each voice takes all its random traits from the
 * shared generator before its sample loop, so adding, removing or reordering a draw changes the
 * sound a seed gives.
 */
using CurveKick.SoundForge.Recipes;

namespace CurveKick.SoundForge.Synthesis;

/// <summary>
/// A cheering crowd: many voices, each a buzzing tone at its own pitch with its own vibrato, swell
/// and rise, all sung through the same vowel formants.
/// </summary>
internal static class Crowd
{
    public static void Render(Layer layer, double[] raw, int sr, double pitch, Rng rng)
    {
        var sum = new double[raw.Length];
        // Drawing in logarithms makes equal musical intervals equally likely: between 200 and 800
        // Hz, the middle draw gives 400, not 500.
        double lo = Math.Log(layer.pitch![0]), hi = Math.Log(layer.pitch[1]);
        for (int v = 0; v < layer.voices; v++)
        {
            double f0 = Math.Exp(rng.Range(lo, hi)) * pitch;
            double onset = rng.Value() * layer.spread;
            double rise = rng.Range(0.3, 0.8);
            double riseSemis = rng.Range(0, 2.5);
            double vibRate = rng.Range(4, 7), vibDepth = rng.Range(0.1, 0.4), vibPhase = rng.Value();
            double lfoRate = rng.Range(0.2, 0.9), lfoPhase = rng.Value(), lfoDepth = rng.Range(0.2, 0.6);
            double level = rng.Range(0.4, 1.0);
            double phase = rng.Value();
            // A voice whose onset lies past the buffer's end adds nothing, yet has used its draws.
            int begin = (int)(onset * sr);
            for (int i = begin; i < sum.Length; i++)
            {
                double t = (i - begin) / (double)sr;
                double a = t < rise ? 0.5 - 0.5 * Math.Cos(Math.PI * t / rise) : 1.0;
                a *= 1 - lfoDepth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (lfoRate * t + lfoPhase)));
                double semis = riseSemis * Math.Min(t / rise, 1) + vibDepth * Math.Sin(2 * Math.PI * (vibRate * t + vibPhase));
                double f = f0 * Math.Pow(2, semis / 12.0);
                double dt = f / sr;
                // At phase 0 the bare saw is -1 and PolyBlep returns -1, so the output there is 0,
                // halfway through the jump.
                sum[i] += level * a * (2 * phase - 1 - PolyBlep(phase, dt));
                phase += dt;
                if (phase >= 1) phase -= 1;
            }
        }

        if (layer.formants is not { Length: > 0 } formants)
        {
            Array.Copy(sum, raw, raw.Length);
            return;
        }
        // Filters keep state between samples, so each formant, given as frequency, q and gain,
        // needs its own.
        var filters = new Svf[formants.Length];
        for (int i = 0; i < sum.Length; i++)
        {
            double y = 0;
            for (int k = 0; k < formants.Length; k++) y += formants[k][2] * filters[k].Process(sum[i], formants[k][0], formants[k][1], sr, 2);
            raw[i] = y;
        }
    }

    // Smooths the saw's jump over one sample either side, which keeps its upper harmonics from folding back.
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
