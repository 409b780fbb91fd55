using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>An unlock service over the profile: unlocking adds the good's inventory item to it.</summary>
public abstract class BaseUnlockService : IUnlockService
{
    private readonly IUserProfileModel _userProfileModel;

    protected BaseUnlockService(IUserProfileModel userProfileModel) =>
        _userProfileModel = userProfileModel ?? throw new ArgumentNullException(nameof(userProfileModel));

    public IUserProfileModel UserProfileModel => _userProfileModel;

    public abstract bool Unlock(IGood item, bool isForce, Action<bool>? callback);

    protected abstract IInventoryItem ConvertGoodToInventory(IGood item);

    protected void UnlockInternal(IGood item) => _userProfileModel.AddItem(ConvertGoodToInventory(item));
}

/// <summary>The game's unlock services: a good is its own inventory item.</summary>
public abstract class ZeltoUnlockService : BaseUnlockService
{
    protected ZeltoUnlockService(IUserProfileModel userProfileModel) : base(userProfileModel) { }

    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}
