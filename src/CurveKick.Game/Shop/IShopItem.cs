using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>A good as the shop shows it. Items are rebuilt on every change: look one up again by id after a change.</summary>
public interface IShopItem : IInventoryItem
{
    /// <summary>Sprite id of the shop picture.</summary>
    string Icon { get; }
    /// <summary>The template worn when the skin is selected.</summary>
    GameObject? SkinPrefab { get; }
    bool IsLocked { get; }
    int CategoryId { get; }
    /// <summary>The price's amount.</summary>
    float Cost { get; }
    /// <summary>Display and analytics name.</summary>
    string Name { get; }
}
