/*
 * Carries the values of one good in a form that serves both as an inventory good and as a shop
 * item. The constructor sets everything and nothing can be reassigned later, so a changed lock
 * state needs a new item. Builder is the settable counterpart, and its Build passes the current
 * values to that constructor.
 */
using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>One good of the shop for the current profile (rebuilt on every change of owned items).</summary>
public sealed class ZeltoShopItem : IZeltoShopItem
{
    public ZeltoShopItem(InventoryType inventoryType, string inventoryId, string name, ZeltoShopCategory category, ICurrency? value,
        bool isLocked, string icon, GameObject? skinPrefab)
    {
        InventoryType = inventoryType;
        InventoryId = inventoryId;
        Name = name;
        Category = category;
        Value = value;
        IsLocked = isLocked;
        Icon = icon;
        SkinPrefab = skinPrefab;
    }

    public InventoryType InventoryType { get; }
    public string InventoryId { get; }
    /// <summary>
    /// The enum's numbers are the category ids, so Legendary gives 3, and ZeltoShop casts the
    /// number back.
    /// </summary>
    public int CategoryId => (int)Category;
    public ICurrency? Value { get; }
    /// <summary>
    /// A missing price also reads as 0; only Value tells it from a price of zero.
    /// </summary>
    public float Cost => Value?.Amount ?? 0f;
    public ZeltoShopCategory Category { get; }
    public string Icon { get; }
    public GameObject? SkinPrefab { get; }
    public string Name { get; }
    public bool IsLocked { get; }

    public override string ToString() => $"{InventoryType} item '{InventoryId}'{(IsLocked ? " (locked)" : "")}";

    /// <summary>Collects an item's values; unset ones stay at their zero values.</summary>
    public sealed class Builder : IZeltoShopItem
    {
        public InventoryType InventoryType { get; set; }
        public string InventoryId { get; set; } = "";
        public ZeltoShopCategory Category { get; set; }
        public int CategoryId => (int)Category;
        public ICurrency? Value { get; set; }
        public float Cost => Value?.Amount ?? 0f;
        public string Icon { get; set; } = "";
        public GameObject? SkinPrefab { get; set; }
        public string Name { get; set; } = "";
        /// <summary>
        /// Unset means unlocked, so a good that is not owned must set this.
        /// </summary>
        public bool IsLocked { get; set; }

        /// <summary>
        /// Each call makes a new item, but items from one builder share the same price object.
        /// </summary>
        public ZeltoShopItem Build() => new(InventoryType, InventoryId, Name, Category, Value, IsLocked, Icon, SkinPrefab);
    }
}
