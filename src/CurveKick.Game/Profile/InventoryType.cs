namespace CurveKick.Game.Profile;

/// <summary>Kind of a shop good or owned item.</summary>
public enum InventoryType
{
    Human = 0,
    Ball = 1,
    None = 2,
}
