using CurveKick.Engine.Audio;

namespace CurveKick.Game.Feedback;

/// <summary>One entry of the sound list: which clip a sound plays, on which channel, how loud and how high.</summary>
[Serializable]
public sealed class SoundInfo
{
    public GameSoundType soundType;
    public AudioClip? audioClip;
    /// <summary>Plays on the second channel, the one that can be stopped (crowd, ticking).</summary>
    public bool isSecondChenal;
    /// <summary>Seconds between the request and the sound.</summary>
    public float delay;
    public bool isLoop;
    public float volume = 1f;
    public bool isRandomVolume;
    /// <summary>Width of the random volume range, centred on <see cref="volume"/>.</summary>
    public float volumeRandomAmplitude;
    public float pitch = 1f;
    public bool isRandomPitch;
    /// <summary>Width of the random pitch range, centred on <see cref="pitch"/>.</summary>
    public float pitchRandomAmplitude;
}
