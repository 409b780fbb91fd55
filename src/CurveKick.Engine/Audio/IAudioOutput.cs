namespace CurveKick.Engine.Audio;

/// <summary>
/// Where sound goes: the desktop's sound device, or nowhere. A voice is one audio source's line to
/// the device; it plays one clip at a time, and playing again restarts it. The world's
/// <see cref="AudioSystem"/> numbers the voices; the output may treat any number it has not seen as
/// a new voice.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when nothing is heard (no device): the game still runs the same.</summary>
    bool IsAvailable { get; }
    void Play(int voice, AudioClip clip, bool loop, float volume, float pitch);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>The voice's source is gone: stop it and free what it holds.</summary>
    void Release(int voice);
    /// <summary>Once a frame from the host (streams, loops, fades).</summary>
    void Update();
}
