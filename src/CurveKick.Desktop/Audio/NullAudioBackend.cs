namespace CurveKick.Desktop.Audio;

/// <summary>Silence: used when there is no sound device or sound was turned off.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;
    public int LoadSound(string path) => -1;
    public void Play(int sound, float volume = 1f, float pitch = 1f, float pan = 0.5f) { }
    public void Stop(int sound) { }
    public bool IsPlaying(int sound) => false;
    public void Dispose() { }
}
