/*
 * Answers for goods the profile already holds, and offers others to the services in list order
 * until one returns true; the services themselves add the good to the profile.
 */
using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>Unlocks a good through the first service that takes it (coins, ads, keys, social follow, challenge, special missions).</summary>
public sealed class UnlockManager : IUnlockManager
{
    private readonly IUserProfileModel _profileModel;
    private readonly List<IUnlockService> _unlockService;

    public UnlockManager(IUserProfileModel profileModel, List<IUnlockService> unlockServices)
    {
        _profileModel = profileModel ?? throw new ArgumentNullException(nameof(profileModel));
        _unlockService = unlockServices ?? throw new ArgumentNullException(nameof(unlockServices));
    }

    public IReadOnlyList<IUnlockService> Services => _unlockService;

    public bool IsLocked(IGood item) => !_profileModel.HasItem(item);

    public bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        // An owned good counts as success before any service runs, so coins are not taken twice.
        if (!IsLocked(item))
        {
            callback?.Invoke(true);
            return true;
        }
        foreach (var service in _unlockService)
            if (service.Unlock(item, isForce, callback)) return true;
        // Also reached while a requested advert is still running: the callback hears false now and
        // may hear true later.
        callback?.Invoke(false);
        return false;
    }
}
