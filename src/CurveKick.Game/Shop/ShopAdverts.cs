using CurveKick.Game.Services.Ads;

namespace CurveKick.Game.Shop;

/// <summary>
/// The rewarded-advert request the shop's unlocks and the reward popups make: the world's
/// advertising component's (a world without one has no advert: the callback hears false). Tests
/// put a stand-in in <see cref="Override"/>.
/// </summary>
public static class ShopAdverts
{
    public const string SHOP_UNLOCK_FOR_ADS = "shop_unlock_for_ads";

    private static readonly WorldLocal<Action<string, object, Action<bool>>> overrides = new();

    /// <summary>A stand-in for the current world's advert network (tests); null for the real one.</summary>
    public static Action<string, object, Action<bool>>? Override
    {
        get => overrides.Current;
        set => overrides.SetCurrent(value);
    }

    /// <summary>Asks for a rewarded advert at <paramref name="placement"/> for <paramref name="owner"/>; the callback hears whether it was watched to the end.</summary>
    public static void ShowRewardedVideo(string placement, object owner, Action<bool> callback)
    {
        if (overrides.Current is { } stand) { stand(placement, owner, callback); return; }
        if (AdvertisingManager.Instance is { IsDestroyed: false } ads) { ads.ShowRewardedVideo(placement, owner, callback); return; }
        callback(false);
    }

    /// <summary>Whether an advert could be shown now.</summary>
    public static bool IsRewardedAvailable =>
        overrides.Current != null || AdvertisingManager.Instance is { IsDestroyed: false, IsRewardedAvailable: true };
}
