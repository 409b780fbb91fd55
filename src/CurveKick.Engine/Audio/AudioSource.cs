namespace CurveKick.Engine.Audio;

/// <summary>
/// Plays one clip at a time on the world's sound output: set <see cref="Clip"/>, <see cref="Loop"/>,
/// <see cref="Volume"/> and <see cref="Pitch"/>, then <see cref="Play"/>; playing again restarts the
/// clip. Volume and pitch changes reach a clip that is playing. Destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private IAudioOutput? _playingOn;

    public AudioClip? Clip { get => _clip; set => _clip = value; }
    public bool Loop { get; set; }

    /// <summary>0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playingOn != null) _playingOn.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 4f);
            if (_playingOn != null) _playingOn.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>The clip is sounding (a silent output keeps time the same way).</summary>
    public bool IsPlaying => _playingOn != null && _playingOn.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning; nothing without a clip.</summary>
    public void Play()
    {
        if (_clip == null || IsDestroyed) return;
        var output = AudioSystem.Of(World).Output;
        if (_voice == 0) _voice = AudioSystem.Of(World).NextVoice();
        if (_playingOn != null && _playingOn != output) _playingOn.Release(_voice);
        _playingOn = output;
        output.Play(_voice, _clip, Loop, _volume, _pitch);
    }

    public void Stop() => _playingOn?.Stop(_voice);

    // As with any behaviour, a source that is switched off falls silent.
    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _playingOn?.Release(_voice);
        _playingOn = null;
    }
}
