using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Shop;

/// <summary>
/// Social-follow goods: the good's page is opened in the browser, and coming back to the game (the
/// next resume of the app) grants the good; nothing checks that the player really followed. A second
/// request while one is pending replaces it. Without a network nothing is opened.
/// </summary>
public sealed class UnlockWithInstagramService : ZeltoUnlockService
{
    private readonly World _world;
    private readonly ServiceLocator.LazyDependency<ZeltoShopGoods> _catalogue = new();
    private IGood? itemToUnlock;
    private Action<bool>? unlockCallback;

    public UnlockWithInstagramService(IUserProfileModel userProfileModel) : base(userProfileModel)
    {
        _world = World.Current ?? throw new InvalidOperationException("The social-follow service is made inside a world.");
        StatisticsManager.OnApplicationPaused += HandlePaused;
    }

    /// <summary>The good waiting for the player to come back, if any.</summary>
    public IGood? PendingItem => itemToUnlock;

    public override bool Unlock(IGood item, bool isForce, Action<bool>? callback)
    {
        if (item.Value is not InstagramCurrency) return false;
        if (!_world.App.InternetReachable)
        {
            unlockCallback?.Invoke(false);
            return false;
        }
        var entry = _catalogue.Get().Find(item.InventoryId);
        if (entry != null)
        {
            if (IsWebAddress(entry.additionalInfo))
            {
                _world.App.OpenUrl(entry.additionalInfo);
                itemToUnlock = item;
                unlockCallback = callback;
            }
            else _world.Log.Error($"The social page of {entry} is not a web address ('{entry.additionalInfo}'); nothing is opened.");
        }
        return true;
    }

    private void HandlePaused(bool paused)
    {
        if (paused || itemToUnlock == null) return;
        var item = itemToUnlock;
        var callback = unlockCallback;
        itemToUnlock = null;
        unlockCallback = null;
        UnlockInternal(item);
        callback?.Invoke(true);
    }

    /// <summary>Only an absolute http or https address goes to the browser: the catalogue is a file anyone can edit.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(uri.Host);
}
