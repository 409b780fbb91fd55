namespace CurveKick.Game.Platform;

/// <summary>
/// The ranges numbers read back from the settings store are kept in. The store holds whatever was
/// written, a hand-edited file included; a level count of int.MaxValue would wrap to a negative
/// level on the next completion and lose the player's progress, so counts are clamped on reading,
/// far above anything a player reaches and far enough below the int range that adding to them
/// cannot wrap.
/// </summary>
public static class StoredValues
{
    /// <summary>Highest level number (completed levels, special-event and key bookkeeping).</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>Highest counter value (attempts, revives, sessions, seconds).</summary>
    public const int MaxCount = 1_000_000_000;

    public static int Level(int value, int min = 0) => Math.Clamp(value, min, MaxLevel);
    public static int Count(int value, int min = 0) => Math.Clamp(value, min, MaxCount);
}
