using CurveKick.Game.Platform;

namespace CurveKick.Game.Gameplay;

/// <summary>The level manager's state and events that statistics and analytics read.</summary>
public partial class LevelManager
{
    public const string LAST_COMPLETED_CHALLENGE = "LastCompletedChallenge";

    /// <summary>A level of the given type was completed.</summary>
    public static event Action<LevelType>? OnLevelCompleted { add => onLevelCompleted.Add(value); remove => onLevelCompleted.Remove(value); }
    private static readonly WorldEvent<Action<LevelType>> onLevelCompleted = new();

    /// <summary>Challenge levels completed; also the index of the next challenge.</summary>
    public int LastCompletedChallenge
    {
        get => Settings.Store.GetInt(LAST_COMPLETED_CHALLENGE, 0);
        set => Settings.Store.SetInt(LAST_COMPLETED_CHALLENGE, value);
    }

    internal static void RaiseLevelCompleted(LevelType levelType) => onLevelCompleted.Current?.Invoke(levelType);
}
