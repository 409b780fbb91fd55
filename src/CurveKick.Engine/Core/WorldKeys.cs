namespace CurveKick.Engine;

/// <summary>
/// Numbers the keys of world state as they are declared: each <see cref="WorldLocal{T}"/> and each
/// <see cref="WorldEvent{TDelegate}"/> takes the next slot once, and owns that slot in every world.
/// The counters only ever grow; they name slots and hold no state of any world.
/// </summary>
internal static class WorldKeys
{
    private static int _values = -1;
    private static int _events = -1;

    public static int NextValue() => Interlocked.Increment(ref _values);
    public static int NextEvent() => Interlocked.Increment(ref _events);

    /// <summary>Slots declared so far (a new world's tables start this large).</summary>
    public static int ValueCount => Volatile.Read(ref _values) + 1;
    public static int EventCount => Volatile.Read(ref _events) + 1;
}
