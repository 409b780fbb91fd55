using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>
/// Advert goods: a rewarded advert watched to its end unlocks the good. The service answers with
/// what is known when the request returns (false unless the advert already ended well), so the
/// caller hears false at once and the advert's outcome later; callers act on true only.
/// </summary>
public sealed class UnlockWithAdsService : ZeltoUnlockService
{
    public UnlockWithAdsService(IUserProfileModel userProfileModel) : base(userProfileModel) { }

    public override bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        if (item.Value is not AdCurrency) return false;
        if (isForce)
        {
            UnlockInternal(item);
            callback?.Invoke(true);
            return true;
        }
        bool unlocked = false;
        ShopAdverts.ShowRewardedVideo(ShopAdverts.SHOP_UNLOCK_FOR_ADS, item, success =>
        {
            if (success)
            {
                UnlockInternal(item);
                unlocked = true;
            }
            callback?.Invoke(success);
        });
        return unlocked;
    }
}
