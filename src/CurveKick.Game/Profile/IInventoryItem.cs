namespace CurveKick.Game.Profile;

/// <summary>Something the player can own. Ownership is decided by <see cref="InventoryId"/> alone.</summary>
public interface IInventoryItem
{
    InventoryType InventoryType { get; }
    string InventoryId { get; }
}
