using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>Coin goods: the price is paid from the wallet (not when forced); without enough coins nothing changes.</summary>
public sealed class UnlockWithCoinsService : ZeltoUnlockService
{
    public UnlockWithCoinsService(IUserProfileModel userProfileModel) : base(userProfileModel) { }

    public override bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        if (item.Value is not CoinCurrency price) return false;
        if (!isForce && !UserProfileModel.UpdateWallet<CoinCurrency>(-price.Amount))
        {
            callback?.Invoke(false);
            return true;
        }
        UnlockInternal(item);
        callback?.Invoke(true);
        return true;
    }
}
