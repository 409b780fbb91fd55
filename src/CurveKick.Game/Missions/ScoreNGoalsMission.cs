using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Missions;

/// <summary>Score N goals: every goal announced by any goal counts one.</summary>
public sealed class ScoreNGoalsMission : BaseMission
{
    protected override void Start() => FootballGoal.OnAnnouncerGoal += HandleGoal;

    protected override void OnDestroy() => FootballGoal.OnAnnouncerGoal -= HandleGoal;

    private void HandleGoal() => Advance(1f);
}
