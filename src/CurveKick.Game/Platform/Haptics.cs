namespace CurveKick.Game.Platform;

/// <summary>
/// The haptics package of a world: plays haptics of a kind on its device, ignores every request
/// while its global switch (<see cref="HapticsEnabled"/>) is off, and counts what it played, kind
/// by kind, whether or not a device is there to feel it.
/// </summary>
public sealed class Haptics
{
    private static readonly WorldLocal<Haptics> PerWorld = new(world => new Haptics(world));

    private readonly World _world;
    private readonly int[] _counts = new int[Enum.GetValues<HapticKind>().Length];

    private Haptics(World world) { _world = world; }

    /// <summary>The current world's haptics.</summary>
    public static Haptics Current => PerWorld.Of(World.Current)!;

    public static Haptics Of(World world) => PerWorld.Of(world)!;

    /// <summary>What is felt; none (the default) plays nothing.</summary>
    public IHapticDevice? Device { get; set; }

    /// <summary>The global switch: off, every request is ignored.</summary>
    public bool HapticsEnabled { get; set; } = true;

    /// <summary>The plain vibration's own mode flag, under the global switch.</summary>
    public bool VibrationEnabled { get; set; } = true;

    /// <summary>Haptics played (switch on), all kinds together.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Requests ignored because the switch was off.</summary>
    public int IgnoredCount { get; private set; }

    /// <summary>Plain vibrations played.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>A haptic was played (switch on): tests and the sound log follow it.</summary>
    public event Action<HapticKind>? Played;

    /// <summary>How many haptics of <paramref name="kind"/> were played.</summary>
    public int Count(HapticKind kind) => (uint)kind < (uint)_counts.Length ? _counts[(int)kind] : 0;

    public void Play(HapticKind kind)
    {
        if (kind == HapticKind.None) return;
        if (!HapticsEnabled) { IgnoredCount++; return; }
        if ((uint)kind < (uint)_counts.Length) _counts[(int)kind]++;
        PlayedCount++;
        if (_world.Log.MinimumLevel == LogLevel.Debug) _world.Log.Debug($"haptic {kind}");
        Device?.Play(kind);
        Played?.Invoke(kind);
    }

    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0) return;
        if (!HapticsEnabled) { IgnoredCount++; return; }
        VibrationCount++;
        if (_world.Log.MinimumLevel == LogLevel.Debug) _world.Log.Debug($"vibration {milliseconds} ms");
        Device?.Vibrate(milliseconds);
    }

    /// <summary>Forgets the counts (a test between its steps).</summary>
    public void ResetCounts()
    {
        Array.Clear(_counts);
        PlayedCount = IgnoredCount = VibrationCount = 0;
    }
}
