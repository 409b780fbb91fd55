namespace CurveKick.Game.Gameplay;

/// <summary>The world map, opened from the menu once enough levels are completed.</summary>
public partial class LevelManager
{
    /// <summary>The game has a world map to open (it comes with its own scene).</summary>
    public bool IsMapAvailable => false;

    /// <summary>Opens the world map (the menu's map button).</summary>
    public void CreateMap() => World.Log.Warning("The world map is not part of the game yet.");
}
