namespace CurveKick.SoundForge.Measure;

/// <summary>
/// How loud a short sound is heard: the loudest 50 ms after the usual loudness weighting (a gentle
/// lift above 1.5 kHz and a cut below 40 Hz, as broadcast loudness meters weight), in dBFS. Sounds
/// that measure the same here sound about as loud as each other.
/// </summary>
public static class Loudness
{
    public const double Window = 0.05;

    public static double Of(ReadOnlySpan<double> x, int sampleRate)
    {
        var weighted = Weight(x, sampleRate);
        return MaxWindowRms(weighted, (int)(Window * sampleRate));
    }

    /// <summary>The RMS of the loudest window of <paramref name="window"/> samples (the whole sound when shorter).</summary>
    public static double MaxWindowRms(ReadOnlySpan<double> x, int window)
    {
        if (x.Length == 0) return 0;
        window = Math.Clamp(window, 1, x.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= window) sum -= x[i - window] * x[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / window);
    }

    private static double[] Weight(ReadOnlySpan<double> x, int fs)
    {
        // Stage 1: high shelf, +4 dB above about 1.7 kHz.
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // Stage 2: high pass at about 38 Hz.
        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = highPass.Process(shelf.Process(x[i]));
        return y;
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
