namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>
/// The shop: the inventory's goods with the catalogue's pictures, templates and names, and purchase
/// through the unlock manager. Each screen pairs its own Open and Close; every Open adds a
/// subscription and every Close removes one, so while several screens are open a change lists the
/// shop several times, which is harmless.
/// </summary>
public sealed class ZeltoShop : IShop
{
    private readonly IGoodsInventory _inventory;
    private readonly IUnlockManager _unlockManager;
    private readonly ZeltoShopGoods _zeltoShopGoods;
    private readonly List<IShopItem> _goods = new();

    public ZeltoShop(IGoodsInventory inventory, IUnlockManager unlockManager, ZeltoShopGoods zeltoShopGoods)
    {
        _inventory = inventory ?? throw new ArgumentNullException(nameof(inventory));
        _unlockManager = unlockManager ?? throw new ArgumentNullException(nameof(unlockManager));
        _zeltoShopGoods = zeltoShopGoods ?? throw new ArgumentNullException(nameof(zeltoShopGoods));
    }

    public IReadOnlyList<IShopItem> Goods => _goods;

    public event Action? OnShowRoomUpdated;

    /// <summary>How many screens have the shop open.</summary>
    public int OpenCount { get; private set; }

    public void Open()
    {
        _inventory.Initialize();
        List();
        _inventory.OnInventoryUpdated += List;
        OpenCount++;
    }

    public void Close()
    {
        _inventory.Dispose();
        _inventory.OnInventoryUpdated -= List;
        if (OpenCount > 0) OpenCount--;
    }

    private void List()
    {
        _goods.Clear();
        var inventory = _inventory.Inventory;
        foreach (var entry in _zeltoShopGoods.Goods)
        {
            IGood? good = null;
            foreach (var g in inventory)
                if (g.InventoryId == entry.InventoryId) { good = g; break; }
            if (good == null) continue;
            _goods.Add(new ZeltoShopItem(good.InventoryType, good.InventoryId, entry.Name, (ZeltoShopCategory)good.CategoryId, good.Value,
                good.IsLocked, entry.IconSprite, entry.SkinPrefab));
        }
        OnShowRoomUpdated?.Invoke();
    }

    public void Purchase(IShopItem item, Action<bool>? callback, bool isForce)
    {
        ArgumentNullException.ThrowIfNull(item);
        IGood? good = null;
        foreach (var g in _inventory.Inventory)
            if (g.InventoryId == item.InventoryId) { good = item as IGood ?? g; break; }
        // Before any screen opened the shop the inventory is empty; a catalogue good still goes through.
        if (good == null && item is IGood own && _zeltoShopGoods.Find(item.InventoryId) != null) good = own;
        if (good == null)
        {
            // An item the catalogue does not hold (left out as damaged): nothing to unlock.
            callback?.Invoke(false);
            return;
        }
        _unlockManager.Unlock(good, isForce, callback);
    }

    public List<IShopItem> GetCategoryGoods(int categoryId)
    {
        var list = new List<IShopItem>();
        foreach (var item in _goods)
            if (item.CategoryId == categoryId) list.Add(item);
        return list;
    }

    /// <summary>The current item with this id, or null (items are rebuilt on every change).</summary>
    public IShopItem? Find(string inventoryId)
    {
        foreach (var item in _goods)
            if (item.InventoryId == inventoryId) return item;
        return null;
    }
}
