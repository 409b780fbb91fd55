/*
 * Loads sound files and plays them by handle on the audio device. TryOpen is the only way to get
 * an instance, so the other members can take the device as open until Dispose. A handle is a
 * position in the list of loaded sounds, which loading, playing and stopping all share.
 */
using Raylib_cs;

namespace CurveKick.Desktop.Audio;

/// <summary>Sounds played through the window library's audio device.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Sound> _sounds = new();
    private float _master = 1f;

    private RaylibAudioBackend() { }

    /// <summary>Opens the device, or returns null when it does not come up.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Raylib.CloseAudioDevice();
        return null;
    }

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); Raylib.SetMasterVolume(_master); }
    }

    public int LoadSound(string path)
    {
        if (!File.Exists(path)) return -1;
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound)) return -1;
        // Entries are only added until Dispose clears the list, so a handle stays valid; loading
        // one path twice gives two handles.
        _sounds.Add(sound);
        return _sounds.Count - 1;
    }

    public void Play(int sound, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        // As uint, -1 becomes 4,294,967,295, so one comparison rejects both negative and too large
        // handles.
        if ((uint)sound >= (uint)_sounds.Count) return;
        var s = _sounds[sound];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch));
        Raylib.SetSoundPan(s, Math.Clamp(pan, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public void Stop(int sound)
    {
        if ((uint)sound < (uint)_sounds.Count) Raylib.StopSound(_sounds[sound]);
    }

    public bool IsPlaying(int sound) => (uint)sound < (uint)_sounds.Count && Raylib.IsSoundPlaying(_sounds[sound]);

    public void Dispose()
    {
        // Sounds are unloaded while the device is still open.
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
