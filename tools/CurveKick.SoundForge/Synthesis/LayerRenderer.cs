/*
 * Turns a layer into a list of timed events and renders one voice for each. A voice is synthesised
 * into its own buffer, counted from its own start, then filtered, driven, shaped by the envelope
 * and added to the mix, so layers and overlapping voices pile up. The generator is shared: the
 * whole event list is drawn before the first voice renders, and noise and crowd voices then draw
 * in event order.
 */
using CurveKick.SoundForge.Recipes;

namespace CurveKick.SoundForge.Synthesis;

/// <summary>Renders a layer — each of its repeats or scattered copies — into a mix buffer.</summary>
internal static class LayerRenderer
{
    public static void Render(Layer layer, double[] mix, int sampleRate, Rng rng)
    {
        foreach (var (time, pitch, gain) in Events(layer, rng))
            RenderVoice(layer, mix, sampleRate, time, pitch, gain * layer.gain, rng);
    }

    /// <summary>
    /// Scatter wins over repeat when both have a count above zero; with neither, the layer sounds
    /// once at its own time.
    /// </summary>
    private static List<(double Time, double Pitch, double Gain)> Events(Layer layer, Rng rng)
    {
        var events = new List<(double, double, double)>();
        if (layer.scatter is { count: > 0 } s)
        {
            for (int i = 0; i < s.count; i++)
            {
                // The same draw sets both time and fade, so later copies move towards the fade
                // gain: with fade 0.2, a copy halfway through the span gets 1 - 0.8 * 0.5 = 0.6.
                double u = rng.Value();
                // The spreads are semitones for pitch and decibels for gain, either way from the
                // centre.
                double pitch = Math.Pow(2, rng.Bipolar() * s.pitchSpread / 12.0);
                double gain = Math.Pow(10, rng.Bipolar() * s.gainSpread / 20.0) * (1 + (s.fade - 1) * u);
                events.Add((layer.at + u * s.span, pitch, gain));
            }
        }
        else if (layer.repeat is { count: > 0 } r)
        {
            for (int i = 0; i < r.count; i++)
            {
                // Pitches and gains cycle independently when there are more repeats than entries:
                // with three pitches, repeat 4 takes index 1. The gain step compounds, so 0.5
                // gives 0.25 at repeat 2.
                double pitch = r.pitches is { Length: > 0 } p ? p[i % p.Length] : 1.0;
                double gain = Math.Pow(r.gainStep, i) * (r.gains is { Length: > 0 } g ? g[i % g.Length] : 1.0);
                events.Add((layer.at + i * r.every, pitch, gain));
            }
        }
        else events.Add((layer.at, 1.0, 1.0));
        return events;
    }

    private static void RenderVoice(Layer layer, double[] mix, int sr, double time, double pitch, double gain, Rng rng)
    {
        var envelope = new Envelope(layer);
        int start = (int)Math.Round(time * sr);
        if (start >= mix.Length) return;
        double length = envelope.Length;
        // An envelope that sustains has infinite length, so the voice runs to the end of the mix.
        // A negative start lengthens the count; the samples before the mix are still computed,
        // then skipped below, so phase and envelope are right when the voice enters.
        int count = double.IsInfinity(length) ? mix.Length - start : Math.Min(mix.Length - start, (int)Math.Ceiling(length * sr));
        if (count <= 0) return;
        var raw = new double[count];
        // An unknown kind leaves the buffer silent.
        switch (layer.kind)
        {
            case "tone": Tone(layer, raw, sr, pitch); break;
            case "modes": Modes(layer, raw, sr, pitch); break;
            case "noise": Noise(layer, raw, rng); break;
            case "crowd": Crowd.Render(layer, raw, sr, pitch, rng); break;
        }

        var filter = new Svf();
        int mode = Svf.Mode(layer.filter);
        var cutoff = layer.cutoff != null ? new Glide(layer.cutoff, layer.filterSweep) : default;
        // Scales the tanh curve so that an input of 1 still comes out as 1, whatever the drive.
        double driveNorm = layer.drive > 0 ? 1.0 / Math.Tanh(layer.drive) : 1.0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)sr;
            double x = raw[i];
            // The cutoff follows the event's pitch, which keeps the timbre alike across repeats;
            // noise has no pitch to follow. Drive comes before the envelope, so the distortion
            // does not thin out as the voice fades.
            if (layer.filter != null) x = filter.Process(x, cutoff.At(t) * (layer.kind == "noise" ? 1.0 : pitch), layer.q, sr, mode);
            if (layer.drive > 0) x = Math.Tanh(layer.drive * x) * driveNorm;
            int j = start + i;
            if (j >= 0) mix[j] += x * envelope.At(t) * gain;
        }
    }

    // Band-limited additive oscillator: only harmonics below the Nyquist limit sound, so sweeps never alias.
    private static void Tone(Layer layer, double[] raw, int sr, double pitch)
    {
        var amps = Harmonics(layer);
        var freq = new Glide(layer.freq, layer.sweep);
        // At 48000 Hz the limit is 21600, so a 5000 Hz tone sounds harmonics 1 to 4.
        double phase = 0, limit = sr * 0.45;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)sr;
            double f = freq.At(t) * pitch * Vibrato(layer, t);
            double v = 0;
            for (int k = 1; k <= amps.Length && k * f < limit; k++)
            {
                double a = amps[k - 1];
                if (a != 0) v += a * Math.Sin(2 * Math.PI * k * phase);
            }
            raw[i] = v;
            // Phase is accumulated in cycles instead of computed from f * t, so a changing
            // frequency bends the wave without a jump. Dropping whole cycles is inaudible because
            // k is an integer.
            phase += f / sr;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
    }

    private static double[] Harmonics(Layer layer)
    {
        // Explicit harmonic amplitudes override the named wave.
        if (layer.harmonics is { Length: > 0 } h) return Array.ConvertAll(h, x => (double)x);
        int n = layer.wave == "sine" ? 1 : Math.Max(1, layer.maxHarmonics);
        var a = new double[n];
        for (int k = 1; k <= n; k++)
        {
            a[k - 1] = layer.wave switch
            {
                "sine" => 1.0,
                "square" => k % 2 == 1 ? 4 / (Math.PI * k) : 0,
                "triangle" => k % 2 == 1 ? 8 / (Math.PI * Math.PI * k * k) * ((k / 2) % 2 == 0 ? 1 : -1) : 0,
                _ => 2 / (Math.PI * k) * (k % 2 == 1 ? 1 : -1), // saw
            };
        }
        return a;
    }

    /// <summary>
    /// The pair is rate in Hz and depth in semitones; a depth of 1 peaks at a factor of about
    /// 1.059.
    /// </summary>
    private static double Vibrato(Layer layer, double t) =>
        layer.vibrato is { Length: 2 } v ? Math.Pow(2, v[1] / 12.0 * Math.Sin(2 * Math.PI * v[0] * t)) : 1.0;

    // Struck partials, each dying away at its own rate: wood, metal, glass and bells.
    private static void Modes(Layer layer, double[] raw, int sr, double pitch)
    {
        var freq = new Glide(layer.freq, layer.sweep);
        double limit = sr * 0.45;
        foreach (var m in layer.modes!)
        {
            // Each mode is a frequency ratio, a gain and the seconds it takes to fall by 60 dB;
            // the layer's envelope still applies on top.
            double ratio = m[0], gain = m[1], t60 = Math.Max(m[2], 1e-3);
            double phase = 0;
            for (int i = 0; i < raw.Length; i++)
            {
                double t = i / (double)sr;
                double f = freq.At(t) * pitch * ratio * Vibrato(layer, t);
                // A partial above the limit is muted while its phase runs on, so it returns in
                // step if a sweep brings it down.
                if (f < limit) raw[i] += gain * Math.Exp(-Envelope.Ln60 * t / t60) * Math.Sin(2 * Math.PI * phase);
                phase += f / sr;
                if (phase >= 1) phase -= Math.Floor(phase);
            }
        }
    }

    private static void Noise(Layer layer, double[] raw, Rng rng)
    {
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0, brown = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            double w = rng.Bipolar();
            switch (layer.color)
            {
                case "pink":
                    // A weighted sum of first-order filters: close to -3 dB per octave across the audible band.
                    b0 = 0.99886 * b0 + w * 0.0555179;
                    b1 = 0.99332 * b1 + w * 0.0750759;
                    b2 = 0.96900 * b2 + w * 0.1538520;
                    b3 = 0.86650 * b3 + w * 0.3104856;
                    b4 = 0.55000 * b4 + w * 0.5329522;
                    b5 = -0.7616 * b5 - w * 0.0168980;
                    raw[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362) * 0.11;
                    // Set after the sum, so this term reaches the output one sample late.
                    b6 = w * 0.115926;
                    break;
                case "brown":
                    // A leaky integrator: the division pulls the value back towards zero, so it
                    // cannot wander beyond ±1 before scaling.
                    brown = (brown + 0.02 * w) / 1.02;
                    raw[i] = brown * 3.5;
                    break;
                default:
                    raw[i] = w;
                    break;
            }
        }
    }
}
