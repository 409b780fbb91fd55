using CurveKick.Game.Platform;

namespace CurveKick.Game.Profile;

/// <summary>The stored coin balance; the only reader and writer of its key. Not cached.</summary>
public static class CoinManager
{
    public const string PLAYER_COINS_COUNT = "player_coins_count";

    public static int PlayerCoinsCount
    {
        get => Settings.Store.GetInt(PLAYER_COINS_COUNT, 0);
        set => Settings.Store.SetInt(PLAYER_COINS_COUNT, value);
    }
}
