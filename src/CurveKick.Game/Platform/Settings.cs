using CurveKick.Engine.Storage;

namespace CurveKick.Game.Platform;

/// <summary>
/// The settings store the game reads and writes. The host sets it once at start-up, before the
/// game scene is built: the desktop opens a <see cref="SqliteSettingsStore"/> in the data directory.
/// Until then it is an in-memory store, so headless runs and tests never touch the player's files.
/// </summary>
public static class Settings
{
    private static ISettingsStore _store = new MemorySettingsStore();

    public static ISettingsStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }
}
