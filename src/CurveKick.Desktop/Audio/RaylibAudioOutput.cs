/*
 * Plays clips on numbered voices, keeping for each one its alias, its music stream and its fade
 * state. Play cuts what the voice had and starts the new clip; Stop only marks the voice and
 * queues it, and Update then lowers its volume and cuts it when the fade is over. Update also
 * feeds the streams, so it has to be called regularly while anything loops or fades. Loaded sounds
 * are shared between voices and live until Dispose, because aliases use their sample data.
 */
using System.Diagnostics;
using CurveKick.Engine.Audio;
using Raylib_cs;

namespace CurveKick.Desktop.Audio;

/// <summary>
/// The game's voices on the window library's audio device. A voice plays a clip through its own
/// alias of the clip's loaded sound (so two voices can play one clip at once); a looping clip plays
/// as a stream, which repeats without a gap. Stopping fades the voice out over a few milliseconds
/// instead of cutting the wave mid-swing, which would click.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private const double FadeSeconds = 0.03;

    private readonly Dictionary<string, Sound> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Files already warned about; TryLoad also skips them, so a bad one-shot file isn't read
    /// again.
    /// </summary>
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _fading = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<string> _warn;

    /// <summary>
    /// One voice can hold an alias and a stream at the same time, from its last one-shot and its
    /// last loop; IsMusic tells which is in use.
    /// </summary>
    private sealed class Voice
    {
        public string? AliasFile;
        public Sound Alias;
        public string? MusicFile;
        public Music Music;
        public bool IsMusic;
        /// <summary>
        /// True before the first play and from the moment Stop is called, even while the fade is
        /// still heard. It stays false when a clip ends by itself, so IsPlaying also asks the
        /// library.
        /// </summary>
        public bool Stopped = true;
        /// <summary>
        /// The volume asked for; the fade scales it without changing it.
        /// </summary>
        public float Volume = 1f;
        /// <summary>
        /// Clock seconds at which the fade began; negative when there is none.
        /// </summary>
        public double FadeStart = -1;
    }

    private RaylibAudioOutput(Action<string> warn) { _warn = warn; }

    /// <summary>Opens the device, or returns null when it does not come up.</summary>
    public static RaylibAudioOutput? TryOpen(Action<string> warn)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(warn);
        Raylib.CloseAudioDevice();
        return null;
    }

    public bool IsAvailable => true;

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        var v = Get(voice);
        Cut(v);
        v.Volume = volume;
        v.IsMusic = loop;
        if (loop)
        {
            if (v.MusicFile != clip.File)
            {
                UnloadMusic(v);
                var music = Raylib.LoadMusicStream(clip.File);
                if (!Raylib.IsMusicValid(music)) { Fail(clip.File); return; }
                v.Music = music;
                v.MusicFile = clip.File;
            }
            v.Music.Looping = true;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            if (v.AliasFile != clip.File)
            {
                // Loaded before the old alias is given up: on failure the voice keeps that alias
                // but stays stopped, as Cut left it.
                if (!TryLoad(clip.File, out var sound)) return;
                UnloadAlias(v);
                v.Alias = Raylib.LoadSoundAlias(sound);
                v.AliasFile = clip.File;
            }
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.PlaySound(v.Alias);
        }
        v.Stopped = false;
    }

    public void Stop(int voice)
    {
        // A second Stop returns here, so it neither restarts the fade nor queues the voice twice.
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped) return;
        v.Stopped = true;
        v.FadeStart = _clock.Elapsed.TotalSeconds;
        _fading.Add(v);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped) return false;
        return v.IsMusic ? v.MusicFile != null && Raylib.IsMusicStreamPlaying(v.Music)
                         : v.AliasFile != null && Raylib.IsSoundPlaying(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Stored for a stopped voice too, so that a running fade follows the new level.
        v.Volume = volume;
        if (v.Stopped) return;
        if (v.IsMusic) { if (v.MusicFile != null) Raylib.SetMusicVolume(v.Music, volume); }
        else if (v.AliasFile != null) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped) return;
        if (v.IsMusic) { if (v.MusicFile != null) Raylib.SetMusicPitch(v.Music, pitch); }
        else if (v.AliasFile != null) Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void Release(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        _fading.Remove(v);
        Cut(v);
        UnloadAlias(v);
        UnloadMusic(v);
    }

    public void Update()
    {
        // Stopped streams are still in _voices, so a loop keeps getting data while it fades.
        foreach (var v in _voices.Values)
            if (v.IsMusic && v.MusicFile != null) Raylib.UpdateMusicStream(v.Music);
        double now = _clock.Elapsed.TotalSeconds;
        // Backwards, because Cut removes the entry at i from this list.
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var v = _fading[i];
            // Share of the fade already done: 0.01 s after Stop it is 1/3, so a voice at 0.6 is
            // set to 0.4.
            double t = (now - v.FadeStart) / FadeSeconds;
            if (t >= 1) { Cut(v); continue; }
            float volume = v.Volume * (float)(1 - t);
            if (v.IsMusic) { if (v.MusicFile != null) Raylib.SetMusicVolume(v.Music, volume); }
            else if (v.AliasFile != null) Raylib.SetSoundVolume(v.Alias, volume);
        }
    }

    public void Dispose()
    {
        // Aliases go before the loaded sounds they share samples with, and the device closes last.
        foreach (var v in _voices.Values) { Cut(v); UnloadAlias(v); UnloadMusic(v); }
        _voices.Clear();
        _fading.Clear();
        foreach (var s in _loaded.Values) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice Get(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) _voices[voice] = v = new Voice();
        return v;
    }

    // Ends whatever the voice plays at once (a new sound on it masks the cut).
    private void Cut(Voice v)
    {
        if (v.FadeStart >= 0) { _fading.Remove(v); v.FadeStart = -1; }
        if (v.AliasFile != null) Raylib.StopSound(v.Alias);
        if (v.MusicFile != null) Raylib.StopMusicStream(v.Music);
        v.Stopped = true;
    }

    private bool TryLoad(string file, out Sound sound)
    {
        if (_loaded.TryGetValue(file, out sound)) return true;
        if (_failed.Contains(file)) return false;
        sound = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(sound)) { Fail(file); return false; }
        _loaded[file] = sound;
        return true;
    }

    private void Fail(string file)
    {
        if (_failed.Add(file)) _warn($"sound: cannot play '{file}'");
    }

    private static void UnloadAlias(Voice v)
    {
        if (v.AliasFile == null) return;
        Raylib.UnloadSoundAlias(v.Alias);
        v.AliasFile = null;
    }

    private static void UnloadMusic(Voice v)
    {
        if (v.MusicFile == null) return;
        Raylib.UnloadMusicStream(v.Music);
        v.MusicFile = null;
    }
}
