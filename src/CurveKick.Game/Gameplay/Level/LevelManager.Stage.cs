namespace CurveKick.Game.Gameplay;

/// <summary>What the stages take from the level manager.</summary>
public partial class LevelManager
{
    /// <summary>Template of the game key that a stage hangs in its first goal.</summary>
    public GameKey? gameKeyPrefab;

    public GameKey? GameKeyPrefab => gameKeyPrefab;
}
