using System.Numerics;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The one stage of a bonus level: a fixed number of shots, every goal pays a fixed number of coins,
/// and after each shot the ball comes back to its spot until the shots are used up, which completes
/// the level. A bonus level cannot be lost.
/// </summary>
public class BonusStage : Stage
{
    /// <summary>The ball has to be put back on this stage for the next shot.</summary>
    public static event Action<Stage>? OnNeedResetLevel { add => onNeedResetLevel.Add(value); remove => onNeedResetLevel.Remove(value); }
    private static readonly WorldEvent<Action<Stage>> onNeedResetLevel = new();
    /// <summary>A shot of the bonus level started.</summary>
    public static event Action? OnShot { add => onShot.Add(value); remove => onShot.Remove(value); }
    private static readonly WorldEvent<Action> onShot = new();
    /// <summary>A bonus goal: where, and the coins it brought (the goal's and those picked up since the last goal).</summary>
    public static event Action<Vector3, int>? OnBonusGoal { add => onBonusGoal.Add(value); remove => onBonusGoal.Remove(value); }
    private static readonly WorldEvent<Action<Vector3, int>> onBonusGoal = new();

    public int shotsCount = 3;
    public int coinsCountForGoal = 10;

    private int currentShotsCount;
    private int addedCoinsFor1Time;
    private bool isEventSend;
    private BallPhysics? stoppedSource;

    public int ShotsCount => shotsCount;
    public int CurrentShotsCount => currentShotsCount;

    protected override void Awake()
    {
        base.Awake();
        Ball.OnShot += Ball_OnShot;
        currentShotsCount = 0;
        addedCoinsFor1Time = 0;
    }

    public override void SetBall(Ball ball)
    {
        base.SetBall(ball);
        if (stoppedSource != null) stoppedSource.OnBallStopped -= CheckStage;
        stoppedSource = ball.BallPhysics;
        stoppedSource.OnBallStopped += CheckStage;
    }

    // Every kick counts, whichever stage the ball lies on: the level has this one stage.
    private void Ball_OnShot()
    {
        currentShotsCount += 1;
        onShot.In(World)?.Invoke();
    }

    protected override void Coin_OnCoinCollected(Coin coin)
    {
        addedCoinsFor1Time += coin.AddedCoinsCount;
        CoinsCollected(coin.AddedCoinsCount);
        RemoveCoin(coin);
    }

    protected override void FootballGoals_OnGoal(Vector3 position)
    {
        onBonusGoal.In(World)?.Invoke(position, coinsCountForGoal + addedCoinsFor1Time);
        addedCoinsFor1Time = 0;
        // The picked-up coins were counted when picked; the goal's own coins are counted here.
        CoinsCollected(coinsCountForGoal);
        CheckStage();
    }

    /// <summary>
    /// After a goal, a stop or the ball leaving play: with the shots used up the level is complete,
    /// otherwise the ball comes back for the next shot and the goals count again.
    /// </summary>
    public void CheckStage()
    {
        if (currentShotsCount >= shotsCount)
        {
            StageCompleted();
            if (isEventSend) return;
            isEventSend = true;
            var stats = StatisticsManager.HasInstance ? StatisticsManager.Instance : null;
            AnalyticsManager.LogEvent(Message.BONUS_LEVEL_COMPLETED,
                new[] { new CustomParameter(ParameterName.BONUS_LEVEL_NUMBER, stats?.BonusLevelNumber ?? 0) }, false, true);
            if (stats != null) stats.BonusLevelNumber += 1;
            return;
        }
        onNeedResetLevel.In(World)?.Invoke(this);
        foreach (var goal in footballGoals)
            if (goal != null) goal.ResetGoal();
    }

    protected override void OnDestroy()
    {
        Ball.OnShot -= Ball_OnShot;
        if (stoppedSource != null) stoppedSource.OnBallStopped -= CheckStage;
        stoppedSource = null;
        base.OnDestroy();
    }
}
