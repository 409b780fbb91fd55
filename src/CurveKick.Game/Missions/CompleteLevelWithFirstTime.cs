/*
 * Counts a completed game level only if no revive happened since it was created. A flag carries
 * this between events: level creation sets it, a revive clears it, and completion reads it.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Missions;

/// <summary>Complete N levels at the first try: a game level counts only when it was won without a revive.</summary>
public sealed class CompleteLevelWithFirstTime : BaseMission
{
    public bool canCompleteMission;

    protected override void Start()
    {
        // The mission can start while a level is already running, whose creation event it has
        // missed, so the flag is taken from the current level.
        canCompleteMission = IsGameLevel;
        LevelManager.OnLevelCreated += HandleLevelCreated;
        LevelManager.OnLevelCompleted += HandleLevelCompleted;
        DeadScreen.OnReborn += HandleReborn;
    }

    protected override void OnDestroy()
    {
        LevelManager.OnLevelCreated -= HandleLevelCreated;
        LevelManager.OnLevelCompleted -= HandleLevelCompleted;
        DeadScreen.OnReborn -= HandleReborn;
    }

    private static bool IsGameLevel => LevelManager.Instance is { CurrentLevelType: LevelType.Game };

    private void HandleLevelCreated(List<Stage> stages) => canCompleteMission = IsGameLevel;

    /// <summary>
    /// Stays false until the next level is created.
    /// </summary>
    private void HandleReborn() => canCompleteMission = false;

    private void HandleLevelCompleted(LevelType levelType)
    {
        if (levelType == LevelType.Game && canCompleteMission) Advance(1f);
    }
}
