/*
 * Advances the mission by one for each completed level of the game type; with a goal of 4, each
 * adds 0.25 to the stored progress.
 */
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Missions;

/// <summary>Complete N levels: every completed game level counts one.</summary>
public sealed class CompleteNLevelsMission : BaseMission
{
    protected override void Start() => LevelManager.OnLevelCompleted += HandleLevelCompleted;

    protected override void OnDestroy() => LevelManager.OnLevelCompleted -= HandleLevelCompleted;

    private void HandleLevelCompleted(LevelType levelType)
    {
        if (levelType == LevelType.Game) Advance(1f);
    }
}
