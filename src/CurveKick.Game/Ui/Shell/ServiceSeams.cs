namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The rewarded-advert request of the screens (revive, skip, the end screens' multipliers) and the
/// remote values they follow, in one place while the advert manager is being joined to the game.
/// </summary>
internal static class RewardedVideo
{
    /// <summary>Stage number (1-based) from which a loss offers the revive.</summary>
    public const int DEFAULT_MIN_STAGE_FOR_REVIVE = 3;

    /// <summary>Asks for a rewarded advert; <paramref name="callback"/> hears once whether it was watched to its end.</summary>
    public static void Show(World world, string placement, object owner, Action<bool> callback)
    {
        world.Log.Info($"rewarded advert asked for: {placement}; no advert network, so no reward");
        callback(false);
    }

    public static int MinStageForRevive(World world) => DEFAULT_MIN_STAGE_FOR_REVIVE;
}

/// <summary>The menu's no-adverts purchase, while the purchase manager is being joined to the game.</summary>
internal static class NoAdsPurchase
{
    /// <summary>A store to buy from is there.</summary>
    public static bool IsAvailable(World world) => false;

    public static void Buy(World world) => world.Log.Info("no-adverts purchase asked for; there is no store");
}

/// <summary>The remote tuning values the flow follows, at their defaults while the remote configuration is being joined to the game.</summary>
internal static class RemoteValues
{
    public static int LevelsBetweenPrize(World world) => 3;
}
