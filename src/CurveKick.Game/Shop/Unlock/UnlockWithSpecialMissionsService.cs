using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>Special-mission goods are prizes of the missions; this grants without a check.</summary>
public sealed class UnlockWithSpecialMissionsService : ZeltoUnlockService
{
    public UnlockWithSpecialMissionsService(IUserProfileModel userProfileModel) : base(userProfileModel) { }

    public override bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        if (item.Value is not SpecialMissionCurrency) return false;
        UnlockInternal(item);
        callback?.Invoke(true);
        return true;
    }
}
