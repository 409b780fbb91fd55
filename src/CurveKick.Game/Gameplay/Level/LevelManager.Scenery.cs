namespace CurveKick.Game.Gameplay;

/// <summary>The scenery of the current level and whether the world map is shown, which the humans dress by.</summary>
public partial class LevelManager
{
    internal StageType currentStagesType;
    internal bool isMap;

    /// <summary>Scenery of the current level (the type of its first stage).</summary>
    public StageType CurrentStagesType => currentStagesType;

    /// <summary>The world map scene is open.</summary>
    public bool IsMap => isMap;
}
