namespace CurveKick.Game.Shop;

/// <summary>
/// The shop service: the goods as shop items, and purchase. Every screen that uses it pairs its own
/// <see cref="Open"/> and <see cref="Close"/>.
/// </summary>
public interface IShop
{
    /// <summary>One item per catalogue entry, in catalogue order.</summary>
    IReadOnlyList<IShopItem> Goods { get; }
    event Action? OnShowRoomUpdated;
    void Open();
    void Close();
    /// <summary>Unlocks the item as its currency says (<paramref name="isForce"/>: without paying); the outcome comes through the callback, true only on success.</summary>
    void Purchase(IShopItem item, Action<bool>? callback, bool isForce);
    /// <summary>A new list of the items of one tab, in order.</summary>
    List<IShopItem> GetCategoryGoods(int categoryId);
    /// <summary>The current item with this id, or null (items are rebuilt on every change: look them up again).</summary>
    IShopItem? Find(string inventoryId);
}
