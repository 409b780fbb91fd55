using CurveKick.Game.Platform;

namespace CurveKick.Game.Profile;

/// <summary>The stored game-key balance; the only reader and writer of its key. Not cached.</summary>
public static class GameKeyManager
{
    public const string CURRENT_KEYS_COUNT = "current_keys_count";

    public static int CurrentKeysCount
    {
        get => Settings.Store.GetInt(CURRENT_KEYS_COUNT, 0);
        set => Settings.Store.SetInt(CURRENT_KEYS_COUNT, value);
    }
}
