namespace CurveKick.Engine.Audio;

/// <summary>
/// A sound file loaded as content (".wav"). The clip knows where its file is and how long it plays;
/// the samples are read by the sound device that plays it, so a headless world never decodes them.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string file, WavInfo info)
    {
        Name = name;
        File = file;
        Info = info;
    }

    /// <summary>Content path ("sounds/ball_kick").</summary>
    public string Name { get; }
    /// <summary>Full path of the sound file.</summary>
    public string File { get; }
    public WavInfo Info { get; }
    /// <summary>Seconds the clip plays at pitch 1.</summary>
    public float Length => Info.Length;

    public override string ToString() => Name;
}
