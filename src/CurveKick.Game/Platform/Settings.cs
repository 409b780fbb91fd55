using CurveKick.Engine.Storage;

namespace CurveKick.Game.Platform;

/// <summary>
/// The settings store the game reads and writes: the current world's (<see cref="World.Settings"/>).
/// The host gives it with the world's options (the desktop opens a <see cref="SqliteSettingsStore"/>
/// in the data directory); otherwise it is an in-memory store, so headless runs and tests never touch
/// the player's files.
/// </summary>
public static class Settings
{
    public static ISettingsStore Store
    {
        get => World.Current.Settings;
        set => World.Current.Settings = value ?? throw new ArgumentNullException(nameof(value));
    }
}
