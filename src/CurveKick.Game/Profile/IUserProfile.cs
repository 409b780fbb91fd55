namespace CurveKick.Game.Profile;

/// <summary>The one local player's profile record.</summary>
public interface IUserProfile
{
    IUserData Data { get; set; }
    IUserStats Stats { get; set; }
    IUserInventory Inventory { get; set; }
}
