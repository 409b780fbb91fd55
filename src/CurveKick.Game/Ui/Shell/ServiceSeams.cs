using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Services.RemoteConfig;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The rewarded-advert request of the screens (revive, skip, the end screens' multipliers): through
/// the advert manager; a world without one answers false at once, as a request without an advert does.
/// </summary>
internal static class RewardedVideo
{
    public static void Show(World world, string placement, object owner, Action<bool> callback)
    {
        if (AdvertisingManager.Instance is { } ads) ads.ShowRewardedVideo(placement, owner, callback);
        else callback(false);
    }

    /// <summary>Stage number (1-based) from which a loss offers the revive (remote value).</summary>
    public static int MinStageForRevive(World world) => RemoteConfigManager.Of(world).CurrentConfig.MinStageForRevive;
}

/// <summary>The menu's no-adverts purchase, through the purchase manager.</summary>
internal static class NoAdsPurchase
{
    /// <summary>A store to buy from is there.</summary>
    public static bool IsAvailable(World world) => IAPManager.Instance != null;

    public static void Buy(World world) => IAPManager.Instance?.Buy(IAPType.NoADS);
}

/// <summary>The remote tuning values the flow follows.</summary>
internal static class RemoteValues
{
    public static int LevelsBetweenPrize(World world) => RemoteConfigManager.Of(world).CurrentConfig.LevelsBetweenPrize;
}
