using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>A stage of a chain where every stage must be won with one shot on goal; a miss loses.</summary>
public class UsualSequenceChallenge : ChallengeStage
{
    private bool isGoal;

    public bool IsGoal => isGoal;

    protected override void Awake()
    {
        ChallengeType = ChallengeType.UsualSequence;
        base.Awake();
    }

    /// <summary>Won the moment the ball enters the goal.</summary>
    protected override void FootballGoals_OnGoal(Vector3 position)
    {
        if (isGoal) return;
        isGoal = true;
        CheckStageOnComplete();
    }

    protected override void CheckStageOnComplete()
    {
        if (!isShot) return;
        isShot = false;
        if (isGoal) StageCompleted();
        else StageLose();
    }
}
