namespace CurveKick.Engine.Audio;

/// <summary>
/// A world's sound: the output its audio sources play through and the voice numbers handed to
/// them. Until the host gives a device (<see cref="Output"/>) the world plays silently, keeping
/// time as if it played.
/// </summary>
public sealed class AudioSystem
{
    private static readonly WorldLocal<AudioSystem> PerWorld = new(world => new AudioSystem(world));

    private IAudioOutput _output;
    private int _nextVoice;

    private AudioSystem(World world)
    {
        _output = new SilentAudioOutput(() => world.Time.UnscaledTime);
        Silent = _output;
    }

    /// <summary>The sound of <paramref name="world"/>.</summary>
    public static AudioSystem Of(World world) => PerWorld.Of(world)!;

    /// <summary>The output of this world's sources. Set it before sounds start; playing voices stay on the old one.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The silent output every world starts with.</summary>
    public IAudioOutput Silent { get; }

    internal int NextVoice() => ++_nextVoice;
}
