namespace CurveKick.Game.Profile;

/// <summary>
/// An owned item as it comes out of the store: only its id is kept, so it is a <see cref="InventoryType.Human"/>
/// item with no other data.
/// </summary>
public sealed record InventoryItem(InventoryType InventoryType, string InventoryId) : IInventoryItem
{
    public static InventoryItem FromStoredId(string inventoryId) => new(InventoryType.Human, inventoryId);
}
