using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>Challenge goods are prizes of the challenge end; the shop never sells them, so this grants without a check.</summary>
public sealed class UnlockWithChallengeService : ZeltoUnlockService
{
    public UnlockWithChallengeService(IUserProfileModel userProfileModel) : base(userProfileModel) { }

    public override bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        if (item.Value is not ChallengeCurrency) return false;
        UnlockInternal(item);
        callback?.Invoke(true);
        return true;
    }
}
