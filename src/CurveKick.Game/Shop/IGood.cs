using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop;

/// <summary>A catalogue good as the profile sees it: its tab, its price and whether it is still locked.</summary>
public interface IGood : IInventoryItem
{
    int CategoryId { get; }
    /// <summary>The price: its concrete currency type says how the good is unlocked.</summary>
    ICurrency? Value { get; }
    bool IsLocked { get; }
}
