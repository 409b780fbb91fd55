namespace CurveKick.SoundForge.Synthesis;

/// <summary>
/// A state-variable filter in its trapezoidal form: stable while its cutoff moves every sample.
/// The band-pass output is scaled to unity gain at the cutoff.
/// </summary>
internal struct Svf
{
    private double _ic1, _ic2;

    public double Process(double x, double cutoff, double q, double sampleRate, int mode)
    {
        double fc = Math.Clamp(cutoff, 10.0, sampleRate * 0.49);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        double k = 1.0 / Math.Max(q, 0.1);
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return mode switch
        {
            0 => v2,                 // low-pass
            1 => x - k * v1 - v2,    // high-pass
            _ => k * v1,             // band-pass
        };
    }

    public static int Mode(string? filter) => filter switch { "lowpass" => 0, "highpass" => 1, _ => 2 };
}
