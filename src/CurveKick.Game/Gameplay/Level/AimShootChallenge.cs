namespace CurveKick.Game.Gameplay;

/// <summary>
/// Hit the target discs one after the other: only the next disc is shown, every shot must hit at least
/// one disc, and the stage is won when all are hit. A shot may hit several in a row.
/// </summary>
public class AimShootChallenge : ChallengeStage
{
    /// <summary>A disc was hit; the remaining count changed.</summary>
    public static event Action? OnAimTargetsCountChanged { add => onAimTargetsCountChanged.Add(value); remove => onAimTargetsCountChanged.Remove(value); }
    private static readonly WorldEvent<Action> onAimTargetsCountChanged = new();

    /// <summary>The discs in the order they must be hit.</summary>
    public List<TargetCircle> targetList = new();

    private int targetsCount;
    private int currentTargetsCount;
    private bool isCollisionInTarget;

    public int TargetsCount => targetsCount;
    public int CurrentTargetsCount => currentTargetsCount;

    /// <summary>Index of the disc to hit next.</summary>
    private int CurrentIndex => targetsCount - currentTargetsCount;

    protected override void Awake()
    {
        ChallengeType = ChallengeType.AimShoot;
        base.Awake();
        targetsCount = currentTargetsCount = targetList.Count;
        foreach (var target in targetList)
        {
            if (target == null) continue;
            target.OnTargetCollision += TargetCircle_OnTargetCollision;
            target.Hide();
        }
    }

    protected override void Start()
    {
        if (currentTargetsCount > 0) targetList[CurrentIndex]?.Show();
        isCollisionInTarget = false;
    }

    private void TargetCircle_OnTargetCollision()
    {
        if (currentTargetsCount <= 0) return;
        targetList[CurrentIndex]?.Hide();
        currentTargetsCount -= 1;
        if (currentTargetsCount > 0) targetList[CurrentIndex]?.Show();
        isCollisionInTarget = true;
        onAimTargetsCountChanged.In(World)?.Invoke();
        StageProgress = (targetsCount - currentTargetsCount) / (float)targetsCount;
        ShowEmojiOnTarget();
    }

    protected override void CheckStageOnComplete()
    {
        if (!isShot) return;
        isShot = false;
        if (currentTargetsCount <= 0) StageCompleted();
        else if (!isCollisionInTarget) StageLose();
        else
        {
            TryResetLevel();
            isCollisionInTarget = false;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var target in targetList)
            if (target != null) target.OnTargetCollision -= TargetCircle_OnTargetCollision;
        base.OnDestroy();
    }
}
