namespace CurveKick.Game.Shop;

/// <summary>The catalogue's goods with their price objects and locked flags for the current profile.</summary>
public interface IGoodsInventory
{
    /// <summary>One good per catalogue entry, in catalogue order.</summary>
    List<IGood> Inventory { get; }
    event Action? OnInventoryUpdated;
    void Initialize();
    void Dispose();
}
