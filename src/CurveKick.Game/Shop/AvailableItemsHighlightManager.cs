using CurveKick.Game.Platform;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>
/// Remembers which affordable locked coin goods the player has already seen, so the menu marks the
/// shop only for goods that became affordable since (each good at most once). The seen ids are
/// stored joined with ","; ids never leave the list.
/// </summary>
public sealed class AvailableItemsHighlightManager
{
    public const string VIEWED_AVAILABLE_ITEMS_INVENTORY_IDS = "viewed_available_items_inventory_ids";

    private readonly IUserProfileModel _userProfileModel;

    public AvailableItemsHighlightManager(IUserProfileModel userProfileModel) =>
        _userProfileModel = userProfileModel ?? throw new ArgumentNullException(nameof(userProfileModel));

    /// <summary>The ids already seen.</summary>
    public IReadOnlyList<string> ViewedIds
    {
        get
        {
            var stored = Settings.Store.GetString(VIEWED_AVAILABLE_ITEMS_INVENTORY_IDS, "");
            return stored.Length == 0 ? Array.Empty<string>() : stored.Split(',');
        }
    }

    public bool HasAvailableItems(IEnumerable<IShopItem> items)
    {
        float coins = Coins;
        var seen = ViewedIds;
        foreach (var item in items)
            if (item.IsLocked && !Contains(seen, item.InventoryId) && coins >= item.Cost) return true;
        return false;
    }

    public void CommitViewedItems(IEnumerable<IShopItem> items)
    {
        float coins = Coins;
        var seen = new List<string>(ViewedIds);
        foreach (var item in items)
            if (coins >= item.Cost && !Contains(seen, item.InventoryId) && item.IsLocked) seen.Add(item.InventoryId);
        Settings.Store.SetString(VIEWED_AVAILABLE_ITEMS_INVENTORY_IDS, string.Join(",", seen));
    }

    private float Coins => _userProfileModel.GetWallet<CoinCurrency>()?.Amount ?? 0f;

    private static bool Contains(IReadOnlyList<string> ids, string id)
    {
        for (int i = 0; i < ids.Count; i++) if (string.Equals(ids[i], id, StringComparison.Ordinal)) return true;
        return false;
    }
}
