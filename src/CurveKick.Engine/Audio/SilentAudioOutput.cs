namespace CurveKick.Engine.Audio;

/// <summary>
/// No sound device: nothing is heard, but each voice keeps time as if it played, so that a source
/// reports itself playing for the clip's length (divided by its pitch), or until stopped when it
/// loops. Headless worlds and a desktop without sound run on it, and behave the same.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = new();

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop, Playing;
        public float Pitch = 1f;
        public double Started;
    }

    /// <param name="clock">Seconds of real time (the world's unscaled time).</param>
    public SilentAudioOutput(Func<double> clock) { _clock = clock; }

    public bool IsAvailable => false;

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        var v = Get(voice);
        v.Clip = clip;
        v.Loop = loop;
        v.Pitch = pitch;
        v.Started = _clock();
        v.Playing = true;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Playing = false;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Playing || v.Clip == null) return false;
        if (v.Loop) return true;
        double played = (_clock() - v.Started) * Math.Max(v.Pitch, 0.01f);
        return played < v.Clip.Length;
    }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Playing || v.Clip == null) return;
        // Keep the played share of the clip: the rest plays at the new rate.
        double now = _clock();
        double played = (now - v.Started) * Math.Max(v.Pitch, 0.01f);
        v.Pitch = pitch;
        v.Started = now - played / Math.Max(pitch, 0.01f);
    }

    public void Release(int voice) => _voices.Remove(voice);

    public void Update() { }

    public void Dispose() => _voices.Clear();

    private Voice Get(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) _voices[voice] = v = new Voice();
        return v;
    }
}
