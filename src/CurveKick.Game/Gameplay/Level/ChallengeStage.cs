using System.Numerics;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Base of the challenge stages, judged per shot: a shot from this stage is judged when the ball stops
/// or leaves play (completed, lost, or the ball comes back after a short pause). A goal does not by
/// itself complete a challenge stage; each kind sets its own rule.
/// </summary>
public class ChallengeStage : Stage
{
    /// <summary>Pause before the ball is put back for the next shot.</summary>
    public const float RESET_DELAY = 0.5f;

    /// <summary>Shots left changed by this much (−1 per shot, +1 per revive).</summary>
    public static event Action<int>? OnShotsCountChanged { add => onShotsCountChanged.Add(value); remove => onShotsCountChanged.Remove(value); }
    private static readonly WorldEvent<Action<int>> onShotsCountChanged = new();
    /// <summary>The ball has to be put back on this stage for the next shot.</summary>
    public static event Action<Stage>? OnNeedResetLevel { add => onNeedResetLevel.Add(value); remove => onNeedResetLevel.Remove(value); }
    private static readonly WorldEvent<Action<Stage>> onNeedResetLevel = new();

    /// <summary>Shots left on this stage.</summary>
    public int shotCount = 1;

    /// <summary>A shot from this stage is in play and not yet judged.</summary>
    protected bool isShot;
    private BallPhysics? stoppedSource;
    private Action? raiseNeedReset;

    public int ShotCount => shotCount;
    public bool IsShot => isShot;
    /// <summary>The kind of challenge; each kind sets it when it is created.</summary>
    public ChallengeType ChallengeType { get; protected set; }

    protected override void Awake()
    {
        base.Awake();
        Ball.OnShot += Ball_OnShot;
        DeadScreen.OnReborn += DeadScreen_OnReborn;
        Level.OnBallOutOfBorder += BallOutOfBorder;
    }

    public override void SetBall(Ball ball)
    {
        base.SetBall(ball);
        if (stoppedSource != null) stoppedSource.OnBallStopped -= BallPhysics_OnBallStopped;
        stoppedSource = ball.BallPhysics;
        stoppedSource.OnBallStopped += BallPhysics_OnBallStopped;
    }

    protected override void OnBallOnNewStage(Stage stage)
    {
        base.OnBallOnNewStage(stage);
        isShot = false;
    }

    private void Ball_OnShot()
    {
        if (!isBallOnThisStage) return; // not our ball
        isStageEnd = false; // each shot is judged anew
        isShot = true;
        shotCount -= 1;
        onShotsCountChanged.In(World)?.Invoke(-1);
    }

    /// <summary>The ball came to rest.</summary>
    protected virtual void BallPhysics_OnBallStopped()
    {
        // A shot is judged once: a ball that leaves play and then comes to rest, or is reported out
        // more than once, has nothing left to judge.
        if (!isBallOnThisStage || !isShot) return;
        CheckStageOnComplete();
        isShot = false;
    }

    /// <summary>The ball left the field: judged like a stop. The stage hears the level's out-of-play report itself.</summary>
    public void BallOutOfBorder() => BallPhysics_OnBallStopped();

    private void DeadScreen_OnReborn()
    {
        shotCount += 1;
        // A usual sequence goes on from where the level puts the ball on revive.
        if (ChallengeType != ChallengeType.UsualSequence) TryResetLevel();
        onShotsCountChanged.In(World)?.Invoke(1);
    }

    /// <summary>Puts the ball back on this stage after <see cref="RESET_DELAY"/>.</summary>
    protected void TryResetLevel()
    {
        raiseNeedReset ??= () => onNeedResetLevel.In(World)?.Invoke(this);
        World.Tweens.Sequence().AppendInterval(RESET_DELAY).AppendCallback(raiseNeedReset).SetId(this);
    }

    /// <summary>Judges the shot that just ended; each kind decides.</summary>
    protected virtual void CheckStageOnComplete() { }

    protected override void FootballGoals_OnGoal(Vector3 position) { }

    protected override void OnDestroy()
    {
        Ball.OnShot -= Ball_OnShot;
        DeadScreen.OnReborn -= DeadScreen_OnReborn;
        Level.OnBallOutOfBorder -= BallOutOfBorder;
        if (stoppedSource != null) stoppedSource.OnBallStopped -= BallPhysics_OnBallStopped;
        stoppedSource = null;
        base.OnDestroy(); // kills the tweens with this stage as id
    }
}
