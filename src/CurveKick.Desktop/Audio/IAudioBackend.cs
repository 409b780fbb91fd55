namespace CurveKick.Desktop.Audio;

/// <summary>
/// The sound device as the game's sound code sees it. Handles are small integers; -1 means "no
/// sound" and is accepted everywhere, so callers need not check whether a device exists.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound device was found: everything then does nothing.</summary>
    bool IsAvailable { get; }
    float MasterVolume { get; set; }
    /// <summary>Loads a sound file (wav, ogg, mp3, flac); -1 if it cannot be played.</summary>
    int LoadSound(string path);
    void Play(int sound, float volume = 1f, float pitch = 1f, float pan = 0.5f);
    void Stop(int sound);
    bool IsPlaying(int sound);
}
