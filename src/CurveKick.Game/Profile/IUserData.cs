namespace CurveKick.Game.Profile;

/// <summary>The player's name and selected skins.</summary>
public interface IUserData
{
    string Name { get; set; }
    /// <summary>Inventory id of the selected human skin.</summary>
    string SkinId { get; set; }
    /// <summary>Inventory id of the selected ball skin.</summary>
    string BallId { get; set; }
}
