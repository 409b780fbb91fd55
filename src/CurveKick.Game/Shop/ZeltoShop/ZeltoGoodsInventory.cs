/*
 * Builds the list of goods from the catalogue, marking each one locked when the profile does not
 * own it. Initialize loads the list and then follows the profile's inventory event; each such
 * event reloads before OnInventoryUpdated is raised, so listeners read fresh flags. Dispose only
 * ends the subscription and leaves the last list readable.
 */
using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>The catalogue as goods of the current profile: price objects and locked flags, rebuilt when owned items change.</summary>
public sealed class ZeltoGoodsInventory : IGoodsInventory
{
    private readonly IUserProfileModel _userModel;
    private readonly ZeltoShopGoods _zeltoShopGoods;

    public ZeltoGoodsInventory(IUserProfileModel userModel, ZeltoShopGoods zeltoShopGoods)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _zeltoShopGoods = zeltoShopGoods ?? throw new ArgumentNullException(nameof(zeltoShopGoods));
    }

    public List<IGood> Inventory { get; private set; } = new();

    public event Action? OnInventoryUpdated;

    /// <summary>
    /// Each call adds one subscription and needs its own Dispose. This first load raises no event.
    /// </summary>
    public void Initialize()
    {
        Load();
        _userModel.OnInventoryUpdated += HandleProfileInventoryUpdated;
    }

    public void Dispose() => _userModel.OnInventoryUpdated -= HandleProfileInventoryUpdated;

    private void HandleProfileInventoryUpdated()
    {
        Load();
        OnInventoryUpdated?.Invoke();
    }

    private void Load()
    {
        var goods = _zeltoShopGoods.Goods;
        var list = new List<IGood>(goods.Count);
        foreach (var entry in goods)
        {
            // Name, icon and template stay unset here; ZeltoShop takes them from the catalogue
            // entry.
            list.Add(new ZeltoShopItem.Builder
            {
                InventoryType = entry.InventoryType,
                InventoryId = entry.InventoryId,
                Category = entry.Category,
                Value = entry.PriceObject(),
                IsLocked = !_userModel.HasItem(entry),
            }.Build());
        }
        Inventory = list;
    }
}
