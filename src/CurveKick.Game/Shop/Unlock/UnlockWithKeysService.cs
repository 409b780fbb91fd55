using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>Key goods are handed out by the key chest, which spends the keys itself: this only grants them.</summary>
public sealed class UnlockWithKeysService : ZeltoUnlockService
{
    public UnlockWithKeysService(IUserProfileModel userProfileModel) : base(userProfileModel) { }

    public override bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        if (item.Value is not KeyCurrency) return false;
        UnlockInternal(item);
        callback?.Invoke(true);
        return true;
    }
}
