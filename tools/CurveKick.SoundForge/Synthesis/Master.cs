using CurveKick.SoundForge.Recipes;

namespace CurveKick.SoundForge.Synthesis;

/// <summary>How the master stage treated a sound.</summary>
public readonly record struct MasterReport(double GainDb, bool PeakLimited);

/// <summary>
/// Mixes a recipe's layers and finishes the sound: removes any DC, joins a loop's end into its
/// beginning, sets the level (the loudest 50 ms, weighted as heard, at the recipe's loudness; the peak never above its
/// limit), fades the edges so it starts and ends without a click, and quantises to 16 bits.
/// </summary>
public static class Master
{
    public static short[] Render(SoundRecipe recipe, int sampleRate, out MasterReport report)
    {
        int n = (int)Math.Round(recipe.length * sampleRate);
        int cross = recipe.loop ? (int)Math.Round(recipe.loopCrossfade * sampleRate) : 0;
        // A loop is taken from a longer render after its first second, so every voice already sounds
        // where the loop begins; its layers' times count from the start of that render.
        int pre = recipe.loop ? sampleRate : 0;
        var mix = new double[pre + n + cross];
        for (int i = 0; i < recipe.layers.Count; i++)
            LayerRenderer.Render(recipe.layers[i], mix, sampleRate, new Rng((ulong)(recipe.seed * 1000 + i)));

        BlockDc(mix, sampleRate);
        var x = new double[n];
        if (recipe.loop)
        {
            Array.Copy(mix, pre, x, 0, n);
            for (int i = 0; i < cross; i++)
            {
                double w = (i + 0.5) / cross * Math.PI / 2;
                x[i] = mix[pre + i] * Math.Sin(w) + mix[pre + n + i] * Math.Cos(w);
            }
        }
        else Array.Copy(mix, x, n);

        double loudness = Measure.Loudness.Of(x, sampleRate);
        double gain = loudness > 0 ? Math.Pow(10, recipe.loudness / 20.0) / loudness : 1.0;
        double peak = 0;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        double limit = Math.Pow(10, recipe.peakLimit / 20.0);
        bool limited = peak * gain > limit;
        if (limited) gain = limit / peak;
        report = new MasterReport(20 * Math.Log10(gain), limited);

        if (!recipe.loop)
        {
            int fadeIn = Math.Max(1, (int)(recipe.fadeIn * sampleRate));
            int fadeOut = Math.Max(1, (int)(recipe.fadeOut * sampleRate));
            for (int i = 0; i < Math.Min(fadeIn, n); i++) x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
            for (int i = 0; i < Math.Min(fadeOut, n); i++) x[n - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
        }

        var rng = new Rng((ulong)recipe.seed ^ 0xD1B54A32D192ED03UL);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            double v = x[i] * gain * 32767.0;
            // Triangular dither of one step, so quiet tails fade into noise instead of stepping.
            if (v != 0) v += rng.Value() - rng.Value();
            pcm[i] = (short)Math.Clamp(Math.Round(v), -32767, 32767);
        }
        return pcm;
    }

    // A gentle high-pass around 15 Hz: the sound swings about zero.
    private static void BlockDc(double[] x, int sampleRate)
    {
        double r = Math.Exp(-2 * Math.PI * 15.0 / sampleRate);
        double prevX = 0, prevY = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = x[i] - prevX + r * prevY;
            prevX = x[i];
            prevY = y;
            x[i] = y;
        }
    }
}
