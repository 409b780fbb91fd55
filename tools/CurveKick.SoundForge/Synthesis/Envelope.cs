using CurveKick.SoundForge.Recipes;

namespace CurveKick.SoundForge.Synthesis;

/// <summary>
/// A layer's loudness over time: a raised-cosine attack (no corner, so no click), a hold, an
/// exponential decay to the sustain level, and after the note-off an exponential release.
/// </summary>
internal readonly struct Envelope
{
    // ln(1000): an exponential that falls by 60 dB over one unit of time.
    public const double Ln60 = 6.907755278982137;

    private readonly double _attack, _hold, _decay, _sustain, _duration, _release;

    public Envelope(Layer layer)
    {
        _attack = layer.attack;
        _hold = layer.hold;
        _decay = layer.decay;
        _sustain = layer.sustain;
        _duration = layer.duration;
        _release = Math.Max(layer.release, 1e-4);
    }

    public double At(double t)
    {
        if (t < 0) return 0;
        double a = t < _attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / _attack) : 1.0;
        double level = 1.0;
        double d = t - _attack - _hold;
        if (d > 0 && _decay > 0) level = _sustain + (1.0 - _sustain) * Math.Exp(-Ln60 * d / _decay);
        if (_duration > 0 && t > _duration) level *= Math.Exp(-Ln60 * (t - _duration) / _release);
        return a * level;
    }

    /// <summary>Seconds after which the envelope stays below -90 dB; infinity while it sustains.</summary>
    public double Length
    {
        get
        {
            double end = double.PositiveInfinity;
            if (_duration > 0) end = _duration + _release * 1.5;
            if (_decay > 0 && _sustain <= 0) end = Math.Min(end, _attack + _hold + _decay * 1.5);
            return end;
        }
    }
}
