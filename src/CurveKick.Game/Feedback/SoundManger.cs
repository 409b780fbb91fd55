using CurveKick.Engine.Audio;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Feedback;

/// <summary>
/// Plays the game's sounds through three audio sources: two channels for game sounds (the second
/// for those that must be stoppable, such as the crowd or the ticking) and one for button clicks.
/// The sound list says, per sound, which clip, which channel, the delay, and the volume and pitch
/// with their random ranges. Sound can be switched off (<see cref="IsSoundOn"/>, kept under
/// "soundOn"); switching off starts nothing new and cuts nothing already playing.
/// </summary>
public sealed class SoundManger : Component
{
    /// <summary>Settings key of the sound switch: 1 on (the default), 0 off.</summary>
    public const string SOUND_ON = "soundOn";
    /// <summary>Logged for a sound the list has no entry for.</summary>
    public const string MISSING_SOUND = "ZVUK NE ZASECHEN";

    private static readonly WorldLocal<SoundManger> instance = new();

    /// <summary>The current world's sound manager, or none.</summary>
    public static SoundManger? Instance => instance.Current;

    /// <summary>A sound started playing (after its delay).</summary>
    public static event Action<SoundPlayed>? OnSoundPlayed { add => onSoundPlayed.Add(value); remove => onSoundPlayed.Remove(value); }
    private static readonly WorldEvent<Action<SoundPlayed>> onSoundPlayed = new();

    public SoundInfo[] soundList = Array.Empty<SoundInfo>();
    public AudioSource? audioSource1;
    public AudioSource? audioSource2;
    /// <summary>Plays its own clip, the click; only volume and pitch come from the list.</summary>
    public AudioSource? audioSourceButton;

    private AudioSource? audioSourceTemp;
    private SoundInfo? soundInfoNow;
    private bool isSoundOn = true;
    // What each channel was last given, for the report of what it plays.
    private GameSoundType typeOn1, typeOn2;
    private readonly Action restartTemp;
    private readonly Action restartButton;

    public SoundManger()
    {
        restartTemp = RestartTemp;
        restartButton = RestartButton;
    }

    /// <summary>
    /// The sound switch. Setting it keeps the choice in the settings store ("soundOn"), so the next
    /// start begins with it; the menu's sound button sets it.
    /// </summary>
    public bool IsSoundOn
    {
        get => isSoundOn;
        set
        {
            isSoundOn = value;
            World.Settings.SetInt(SOUND_ON, value ? 1 : 0);
        }
    }

    /// <summary>The current world's stored switch: what a new sound manager starts with.</summary>
    public static bool StoredSoundOn => Settings.Store.GetInt(SOUND_ON, 1) == 1;

    /// <summary>The entry of the last <see cref="Play"/> or <see cref="PlayButton"/>.</summary>
    public SoundInfo? SoundInfoNow => soundInfoNow;

    protected override void Awake()
    {
        instance.Set(World, this);
        isSoundOn = World.Settings.GetInt(SOUND_ON, 1) == 1;
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        instance.Release(World, this);
    }

    /// <summary>Plays a sound by its entry in the list; see the class summary.</summary>
    public void Play(GameSoundType type)
    {
        if (!isSoundOn) return;
        var info = Find(type);
        if (info == null)
        {
            World.Log.Error(MISSING_SOUND);
            return;
        }
        soundInfoNow = info;
        audioSourceTemp = info.isSecondChenal ? audioSource2 : audioSource1;
        var source = audioSourceTemp;
        if (source == null)
        {
            World.Log.Warning($"Sound {type}: the sound manager has no audio source for channel {(info.isSecondChenal ? 2 : 1)}.");
            return;
        }
        if (info.audioClip == null) World.Log.Warning($"Sound {type}: its entry names no clip; the channel stays silent.");
        source.Loop = info.isLoop;
        source.Clip = info.audioClip;
        source.Volume = info.isRandomVolume ? Around(info.volume, info.volumeRandomAmplitude) : info.volume;
        source.Pitch = info.isRandomPitch ? Around(info.pitch, info.pitchRandomAmplitude) : info.pitch;
        if (info.isSecondChenal) typeOn2 = type; else typeOn1 = type;
        // The restart hits the channel of the most recent Play at that moment, as a delayed sound does.
        After(info.delay, restartTemp);
    }

    /// <summary>The click of a button, on the button source with the volume and pitch of the ButtonPress entry.</summary>
    public void PlayButton()
    {
        if (!isSoundOn) return;
        var info = Find(GameSoundType.ButtonPress);
        if (info == null)
        {
            World.Log.Error(MISSING_SOUND);
            return;
        }
        soundInfoNow = info;
        if (audioSourceButton == null) return;
        audioSourceButton.Volume = info.isRandomVolume ? Around(info.volume, info.volumeRandomAmplitude) : info.volume;
        audioSourceButton.Pitch = info.isRandomPitch ? Around(info.pitch, info.pitchRandomAmplitude) : info.pitch;
        After(info.delay, restartButton);
    }

    /// <summary>Stops the second channel (true) or the first, when it is playing.</summary>
    public void Stop(bool isSecondChenal)
    {
        var source = isSecondChenal ? audioSource2 : audioSource1;
        if (source != null && source.IsPlaying) source.Stop();
    }

    /// <summary>The entry for <paramref name="type"/>; the last one when the list has several.</summary>
    public SoundInfo? Find(GameSoundType type)
    {
        for (int i = soundList.Length - 1; i >= 0; i--)
            if (soundList[i] is { } s && s.soundType == type) return s;
        return null;
    }

    private float Around(float centre, float amplitude) =>
        CosmeticRandom.Of(World).Range(centre - amplitude * 0.5f, centre + amplitude * 0.5f);

    private void After(float delay, Action action)
    {
        if (delay <= 0f) { action(); return; }
        World.Tweens.Sequence().AppendInterval(delay).AppendCallback(action).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }

    private void RestartTemp()
    {
        var source = audioSourceTemp;
        if (source == null || source.IsDestroyed) return;
        source.Stop();
        source.Play();
        var channel = source == audioSource2 ? SoundChannel.Second : SoundChannel.First;
        Report(channel == SoundChannel.Second ? typeOn2 : typeOn1, channel, source);
    }

    private void RestartButton()
    {
        var source = audioSourceButton;
        if (source == null || source.IsDestroyed) return;
        source.Stop();
        source.Play();
        Report(GameSoundType.ButtonPress, SoundChannel.Button, source);
    }

    private void Report(GameSoundType type, SoundChannel channel, AudioSource source) =>
        onSoundPlayed.In(World)?.Invoke(new SoundPlayed(World.Time.UnscaledTime, type, channel, source.Volume, source.Pitch));
}
