namespace CurveKick.Game.Profile;

/// <summary>The wallet (one entry per currency type; lookups take the first) and the owned items.</summary>
public interface IUserInventory
{
    List<ICurrency> Currencies { get; set; }
    /// <summary>Owned items in order of acquisition.</summary>
    List<IInventoryItem> Items { get; set; }
}
