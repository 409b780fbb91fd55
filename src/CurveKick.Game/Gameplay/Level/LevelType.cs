namespace CurveKick.Game.Gameplay.Level;

/// <summary>Kind of the current level.</summary>
public enum LevelType
{
    None = 0,
    Game = 1,
    Bonus = 2,
    Challenge = 3,
}
