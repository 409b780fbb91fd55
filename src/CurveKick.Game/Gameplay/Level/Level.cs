using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Generation;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The referee of the level being played. The level manager hands it the stages; it builds the ball
/// and the footballer, decides when a shot is allowed, turns drags into aiming and kicks, watches
/// the ball for a stop or for leaving the field, moves the ball on after each goal, and reports the
/// level as lost or completed with the coins it is worth. One level lives as long as the game scene
/// and is reused for every level.
/// </summary>
public partial class Level : Component
{
    /// <summary>Tween id of the check that a kicked ball has left play after five seconds.</summary>
    public const string BALL_CHECKER_ID = "ball_checker";
    /// <summary>Seconds after a kick before a ball still in play counts as out of play.</summary>
    public const float BALL_CHECK_DELAY = 5f;

    /// <summary>The stage with this index (from 0) was completed.</summary>
    public static event Action<int>? OnStageCompleted { add => onStageCompleted.Add(value); remove => onStageCompleted.Remove(value); }
    private static readonly WorldEvent<Action<int>> onStageCompleted = new();
    /// <summary>The ball was put on the next stage (or a stage was reset) and waits for a shot.</summary>
    public static event Action? OnNextStageReady { add => onNextStageReady.Add(value); remove => onNextStageReady.Remove(value); }
    private static readonly WorldEvent<Action> onNextStageReady = new();
    /// <summary>The first aiming of a level (or the first after an aiming was given up).</summary>
    public static event Action? OnGameStart { add => onGameStart.Add(value); remove => onGameStart.Remove(value); }
    private static readonly WorldEvent<Action> onGameStart = new();
    /// <summary>A ball was built for the level.</summary>
    public static event Action<Ball>? OnBallCreated { add => onBallCreated.Add(value); remove => onBallCreated.Remove(value); }
    private static readonly WorldEvent<Action<Ball>> onBallCreated = new();
    public static event Action? OnLevelLosed { add => onLevelLosed.Add(value); remove => onLevelLosed.Remove(value); }
    private static readonly WorldEvent<Action> onLevelLosed = new();
    /// <summary>An aiming was given up before the level's first kick.</summary>
    public static event Action? OnMenuAimingStopped { add => onMenuAimingStopped.Add(value); remove => onMenuAimingStopped.Remove(value); }
    private static readonly WorldEvent<Action> onMenuAimingStopped = new();
    /// <summary>The ball left play in a challenge level; the challenge stage decides.</summary>
    public static event Action? OnBallOutOfBorder { add => onBallOutOfBorder.Add(value); remove => onBallOutOfBorder.Remove(value); }
    private static readonly WorldEvent<Action> onBallOutOfBorder = new();

    /// <summary>The level was completed: its type and the coins it is worth.</summary>
    [field: NonSerialized] public event Action<LevelType, int>? OnLevelComplete;

    // Editor values.
    public PlayerAnimation? playerAnimationPrefab;
    /// <summary>The ball is out of play below this height…</summary>
    public float minYPosition = -2f;
    /// <summary>…or outside [minXPosition, maxXPosition] across the field.</summary>
    public float minXPosition = -14f;
    public float maxXPosition = 14f;
    /// <summary>Seconds between a goal and the ball's move to the next stage.</summary>
    public float delayForNexStage = 1.2f;
    public Aim? aim;
    public int levelCoinsReward = 20;
    public int specialLevelCoinsReward = 50;
    /// <summary>Effect presets of the ball's trails, for a ball template that brings none of its own.</summary>
    public string ballTrailEffect = "ball_trail";
    public string ballFireTrailEffect = "fire_trail";

    private readonly List<Stage> currentStages = new();
    private Ball? ball;
    private PlayerAnimation? playerAnimation;
    private bool isShotAvailable;
    private bool isStageCompleted;
    private bool isAimingStarted;
    private int rewardedCoinsCount;
    private bool isPlayerOnBegin;
    private bool isCameraReady;
    private int stageIndex;
    private bool isGameStarted;
    private bool isBallNotInGame;
    private LevelType currentLevelType;
    private readonly string ballChekerId = BALL_CHECKER_ID;
    private IUserProfileModel? subscribedProfile;
    private BallPhysics? subscribedBallPhysics;

    // Cached so that the kick and the run-back allocate nothing per shot.
    private readonly Action runBackHandler;
    private BezieCurve? pendingCurve;
    private readonly Action hitHandler;
    private readonly Action ballCheckHandler;

    public Level()
    {
        runBackHandler = HandleRunBack;
        hitHandler = HandleHit;
        ballCheckHandler = HandleBallCheck;
    }

    public int LevelCoinsReward => levelCoinsReward;
    public IReadOnlyList<Stage> CurrentStages => currentStages;
    public Ball? Ball => ball;
    public PlayerAnimation? PlayerAnimation => playerAnimation;
    public bool IsShotAvailable => isShotAvailable;
    public bool IsStageCompleted => isStageCompleted;
    public int StageIndex => stageIndex;
    public int RewardedCoinsCount => rewardedCoinsCount;
    public bool IsGameStarted => isGameStarted;
    public LevelType CurrentLevelType => currentLevelType;

    /// <summary>Scenery of the first stage.</summary>
    public StageType LevelLocationType => currentStages.Count > 0 ? currentStages[0].Type : StageType.Field;
    public bool IsBonusLevel => currentLevelType == LevelType.Bonus;
    public bool IsChallengeLevel => currentLevelType == LevelType.Challenge;

    /// <summary>The ball plays the level's last stage.</summary>
    public bool IsLastStage => LevelManager.Instance is { } m && m.CurrentStagesCount == m.CurrentStageNumber + 1;

    /// <summary>
    /// Progress through the level, 0…1: every stage but the last counts 1/n; the last takes what is
    /// left, so a completed level reads exactly 1.
    /// </summary>
    public float CurrentLevelProgress
    {
        get
        {
            int n = currentStages.Count;
            if (n == 0) return 0f;
            int i = Math.Clamp(stageIndex, 0, n - 1);
            float a = 1f / n;
            float w = i == n - 1 ? 1f - a * (n - 1) : a;
            float p = w * currentStages[i].StageProgress;
            return i == 0 ? p : p + a * i;
        }
    }

    protected override void Awake()
    {
        BezieControll.OnBallDrag += HandleBallDrag;
        BezieControll.OnShot += HandleShot;
        CameraFollower.OnCameraStateChanged += HandleCameraStateChanged;
        Stage.OnStageCompleted += HandleStageCompleted;
        Stage.OnStageLose += HandleStageLose;
        Stage.OnCoinsCollected += HandleCoinsCollected;
        BonusStage.OnNeedResetLevel += HandleNeedResetLevel;
        ChallengeStage.OnNeedResetLevel += HandleNeedResetLevel;
        Generator.OnStageReset += StageReset;
        subscribedProfile = Profile;
        if (subscribedProfile != null) subscribedProfile.OnBallSkinUpdated += HandleBallSkinUpdated;
    }

    protected override void OnDestroy()
    {
        BezieControll.OnBallDrag -= HandleBallDrag;
        BezieControll.OnShot -= HandleShot;
        CameraFollower.OnCameraStateChanged -= HandleCameraStateChanged;
        Stage.OnStageCompleted -= HandleStageCompleted;
        Stage.OnStageLose -= HandleStageLose;
        Stage.OnCoinsCollected -= HandleCoinsCollected;
        BonusStage.OnNeedResetLevel -= HandleNeedResetLevel;
        ChallengeStage.OnNeedResetLevel -= HandleNeedResetLevel;
        Generator.OnStageReset -= StageReset;
        if (subscribedProfile != null) subscribedProfile.OnBallSkinUpdated -= HandleBallSkinUpdated;
        subscribedProfile = null;
        UnsubscribeBall();
        World.Tweens.Kill(this);
        World.Tweens.Kill(ballChekerId);
    }

    // ---------- level start and end ----------

    /// <summary>Starts a level on <paramref name="stages"/> (the previous one was cleared with <see cref="ClearLevel"/>).</summary>
    public void SetNewStages(List<Stage> stages, LevelType levelType)
    {
        ArgumentNullException.ThrowIfNull(stages);
        if (stages.Count == 0) throw new ArgumentException("A level needs at least one stage.", nameof(stages));
        currentStages.Clear();
        currentStages.AddRange(stages);
        currentLevelType = levelType;
        isGameStarted = false;
        isPlayerOnBegin = false;
        isCameraReady = false;
        isAimingStarted = false;

        if (levelType == LevelType.Challenge)
            LogEvent(EventName.CHALLENGE_LEVEL_START, new CustomParameter(ParameterName.CHALLENGE_LEVEL_NUMBER, LastCompletedChallenge + 1));

        stageIndex = 0;
        CreateBall(BallTemplate(), 0, isForce: true);

        if (playerAnimationPrefab != null)
        {
            playerAnimation = World.Instantiate(playerAnimationPrefab, Transform);
            if (ball != null) playerAnimation.ChangeBallPosition(ball.Transform.Position);
            if (levelType is LevelType.Bonus or LevelType.Challenge) playerAnimation.SetRunAfterHit(runBackHandler);
        }

        rewardedCoinsCount = 0;
        isShotAvailable = true;
        isStageCompleted = false;
    }

    /// <summary>Destroys the ball and the footballer of the level that ended.</summary>
    public void ClearLevel()
    {
        UnsubscribeBall();
        if (ball != null) World.Destroy(ball.GameObject);
        ball = null;
        if (playerAnimation != null) World.Destroy(playerAnimation.GameObject);
        playerAnimation = null;
        // A goal's pending move to the next stage or a kicked ball's check belongs to the old level.
        World.Tweens.Kill(this);
        World.Tweens.Kill(ballChekerId);
        aim?.DisableAim();
    }

    /// <summary>Puts the ball back for another try after a revive (the manager had the stage rebuilt).</summary>
    public void LevelReborned()
    {
        var manager = LevelManager.Instance;
        if (ball != null) foreach (var s in currentStages) s.SetBall(ball);
        bool fromFirst = manager != null && manager.CurrentLevelType == LevelType.Challenge
                         && manager.CurrentChallengeType is ChallengeType.AimShoot or ChallengeType.HumanShoot;
        int number = manager?.CurrentStageNumber ?? stageIndex;
        var stage = fromFirst ? currentStages[0] : currentStages[Math.Clamp(number, 0, currentStages.Count - 1)];
        SetBallOnNewStage(stage);
        MovePlayerToBall();
        isShotAvailable = true;
        isStageCompleted = false;
    }

    /// <summary>The stage being played was rebuilt from its template (revive).</summary>
    public void StageReset(Stage newStage)
    {
        ArgumentNullException.ThrowIfNull(newStage);
        int number = LevelManager.Instance?.CurrentStageNumber ?? stageIndex;
        if (number < 0 || number >= currentStages.Count) return;
        currentStages[number] = newStage;
    }

    // ---------- the ball ----------

    private Ball? BallTemplate() => LevelManager.Instance?.Content?.GetBall();

    private void CreateBall(Ball? ballPrefab, int index, bool isForce)
    {
        if (!isForce && !isShotAvailable) return;
        if (ballPrefab == null) { World.Log.Error("Level: no ball template to build the ball from."); return; }
        UnsubscribeBall();
        if (ball != null) World.Destroy(ball.GameObject);

        ball = World.Instantiate(ballPrefab, Transform);
        if (ball.trail == null && ball.fireTrail == null && ball.trailBuilder == null)
        {
            var effects = StageFactory.For(World);
            ball.trail = effects.Effect(ballTrailEffect);
            ball.fireTrail = effects.Effect(ballFireTrailEffect);
            if (ball.trail != null) ball.ChangeTrail(false);
        }
        foreach (var s in currentStages) s.SetBall(ball);
        if (StatisticsManager.HasInstance) ball.OnBallOnNewStage += StatisticsManager.Instance.HandleBallOnNewStage;
        SetBallOnNewStage(currentStages[Math.Clamp(index, 0, currentStages.Count - 1)]);

        onBallCreated.In(World)?.Invoke(ball);
        aim?.SetBallTransform(ball.Transform);
        subscribedBallPhysics = ball.BallPhysics;
        subscribedBallPhysics.OnBallStopped += HandleBallStopped;
    }

    private void UnsubscribeBall()
    {
        if (subscribedBallPhysics != null) subscribedBallPhysics.OnBallStopped -= HandleBallStopped;
        subscribedBallPhysics = null;
        if (ball != null && StatisticsManager.HasInstance) ball.OnBallOnNewStage -= StatisticsManager.Instance.HandleBallOnNewStage;
    }

    private void SetBallOnNewStage(Stage stage)
    {
        isBallNotInGame = false;
        ball?.SetBallOnNewStage(stage, IsLastStage);
        World.Tweens.Kill(ballChekerId);
    }

    private void MovePlayerToBall()
    {
        if (playerAnimation != null && ball != null) playerAnimation.ChangeBallPosition(ball.Transform.Position);
    }

    private void HandleBallSkinUpdated(string skinId)
    {
        // Rebuilt only while the ball waits for a shot; a ball in play is kept (taking it away would
        // leave the shot without a ball), and the next ball built wears the new skin.
        if (ball == null || !isShotAvailable) return;
        CreateBall(BallTemplate(), stageIndex, isForce: false);
    }

    // ---------- aiming and kicking ----------

    private void HandleBallDrag(bool isAvailable, BezieCurve curve)
    {
        if (onGameStart.In(World) is { } gameStart && !isAimingStarted)
        {
            gameStart.Invoke();
            isAimingStarted = true;
        }
        if (!isShotAvailable || ball == null) return;
        if (isAvailable)
        {
            aim?.UpdateAim(curve);
            playerAnimation?.AimingUpdate();
        }
        else aim?.DisableAim();
    }

    private void HandleShot(bool isAvailable, BezieCurve curve)
    {
        if (!isShotAvailable || ball == null) return;
        if (isAvailable)
        {
            // The kick comes at the end of the run-up; a drag begun meanwhile must not reshape it.
            pendingCurve = curve.Copy();
            isGameStarted = true;
            isShotAvailable = false;
            aim?.DisableAim();
            if (playerAnimation != null) playerAnimation.StartMoveAnimation(hitHandler);
            else HandleHit();
        }
        else
        {
            aim?.DisableAim();
            isAimingStarted = false;
            if (!isGameStarted) onMenuAimingStopped.In(World)?.Invoke();
        }
    }

    // The footballer's foot meets the ball.
    private void HandleHit()
    {
        var curve = pendingCurve;
        pendingCurve = null;
        if (ball == null || ball.IsDestroyed || curve == null) return;
        ball.Shot(curve);
        World.Tweens.Kill(ballChekerId);
        World.Tweens.Sequence().AppendInterval(BALL_CHECK_DELAY).AppendCallback(ballCheckHandler).SetId(ballChekerId);
    }

    private void HandleBallCheck()
    {
        if (!isBallNotInGame && !isStageCompleted) BallOutBorders();
    }

    // ---------- watching the ball ----------

    protected override void Update()
    {
        if (ball == null || isStageCompleted) return;
        var p = ball.Transform.Position;
        if (p.Y < minYPosition || p.X < minXPosition || p.X > maxXPosition) BallOutBorders();
    }

    private void BallOutBorders()
    {
        switch (currentLevelType)
        {
            case LevelType.Challenge:
                // The challenge stage the ball plays hears this and judges it like a stop.
                onBallOutOfBorder.In(World)?.Invoke();
                break;
            case LevelType.Bonus:
                if (currentStages.Count > 0 && currentStages[0] is BonusStage bonus) bonus.CheckStage();
                else World.Log.Error("Bonus stage not FIRST");
                break;
            default:
                LoseLevel();
                break;
        }
        isBallNotInGame = true;
    }

    private void HandleBallStopped()
    {
        if (!isStageCompleted)
        {
            switch (currentLevelType)
            {
                case LevelType.Game:
                    LoseLevel();
                    break;
                case LevelType.Challenge:
                    var type = LevelManager.Instance?.CurrentChallengeType ?? ChallengeType.None;
                    if (type is not (ChallengeType.HumanShoot or ChallengeType.AimShoot)) LoseLevel();
                    break;
            }
        }
        isBallNotInGame = true;
    }

    private void HandleStageLose(Stage stage)
    {
        if (!currentStages.Contains(stage)) return;
        LoseLevel();
    }

    private void LoseLevel()
    {
        onLevelLosed.In(World)?.Invoke();
        // Coins picked up in a lost level still count.
        if (rewardedCoinsCount > 0) CreditCoins(rewardedCoinsCount);
        rewardedCoinsCount = 0;
        isStageCompleted = true;
        World.Tweens.Kill(ballChekerId);

        var manager = LevelManager.Instance;
        int stageNumber = (manager?.CurrentStageNumber ?? stageIndex) + 1;
        var stageName = new CustomParameter(ParameterName.STAGES_NAME, CurrentStageName);
        if (currentLevelType == LevelType.Challenge)
            LogEvent(EventName.CHALLENGE_LEVEL_FAILED,
                new CustomParameter(ParameterName.STAGES_NUMBER, stageNumber), stageName,
                new CustomParameter(ParameterName.CHALLENGE_LEVEL_NUMBER, LastCompletedChallenge + 1));
        else
            LogEvent(EventName.LEVEL_END, new CustomParameter(ParameterName.STAGES_NUMBER, stageNumber), stageName);
    }

    // ---------- stages ----------

    private void HandleStageCompleted(Stage stage)
    {
        int index = currentStages.IndexOf(stage);
        if (index < 0) return;
        stageIndex = Math.Min(index + 1, currentStages.Count - 1);
        isShotAvailable = false;
        onStageCompleted.In(World)?.Invoke(index);
        isStageCompleted = true;
        World.Tweens.Kill(ballChekerId);

        World.Tweens.Sequence()
            .AppendInterval(delayForNexStage)
            .AppendCallback(() => NextStage(index))
            .SetId(this);
    }

    private void NextStage(int completedIndex)
    {
        if (completedIndex + 1 < currentStages.Count)
        {
            SetBallOnNewStage(currentStages[completedIndex + 1]);
            MovePlayerToBall();
            onNextStageReady.In(World)?.Invoke();
            isStageCompleted = false;
        }
        else CompleteLevel();
    }

    private void CompleteLevel()
    {
        var stats = StatisticsManager.HasInstance ? StatisticsManager.Instance : null;
        switch (currentLevelType)
        {
            case LevelType.Challenge:
                LogEvent(EventName.CHALLENGE_LEVEL_COMPLETED,
                    new CustomParameter(ParameterName.CHALLENGE_LEVEL_NUMBER, LastCompletedChallenge + 1),
                    new CustomParameter(ParameterName.LAST_CHALLENGE_ATTEMPTS_COUNT, stats?.ChallengeLevelAttemptsCount ?? 0),
                    new CustomParameter(ParameterName.LAST_CHALLENGE_REVIVES_COUNT, stats?.ChallengeLevelRevivesCount ?? 0));
                if (stats != null)
                {
                    stats.ChallengeLevelAttemptsCount = 0;
                    stats.ChallengeLevelRevivesCount = 0;
                }
                break;
            case LevelType.Bonus:
                break;
            default:
                LogEvent(EventName.LEVEL_COMPLETED,
                    new CustomParameter(ParameterName.LAST_LEVEL_ATTEMPTS_COUNT, stats?.LevelAttemptsCount ?? 1),
                    new CustomParameter(ParameterName.LAST_LEVEL_REVIVES_COUNT, stats?.LevelRevivesCount ?? 0));
                break;
        }
        if (stats != null)
        {
            stats.LevelAttemptsCount = 1;
            stats.LevelRevivesCount = 0;
        }

        int coins;
        if (currentLevelType == LevelType.Bonus) coins = rewardedCoinsCount;
        else if (LevelManager.Instance is { IsSpecialLevel: true }) coins = specialLevelCoinsReward;
        else coins = rewardedCoinsCount + levelCoinsReward;
        OnLevelComplete?.Invoke(currentLevelType, coins);
    }

    private void HandleCoinsCollected(int count) => rewardedCoinsCount += count;

    private void HandleNeedResetLevel(Stage stage)
    {
        if (!currentStages.Contains(stage)) return;
        SetBallOnNewStage(stage);
        MovePlayerToBall();
        // The footballer now stands at the ball. A quick goal puts him there before his run after the
        // kick has ended, and that run then never calls back: without this the camera's arrival
        // would wait for a run back that does not come, and the level would hang.
        isPlayerOnBegin = true;
        onNextStageReady.In(World)?.Invoke();
        isStageCompleted = false;
    }

    // ---------- when a shot is allowed again ----------

    private void HandleCameraStateChanged(CameraState last, CameraState current)
    {
        if (last != CameraState.PrepareShot || current != CameraState.Follow) return;
        if (currentLevelType != LevelType.Bonus || isPlayerOnBegin) isShotAvailable = true;
        isCameraReady = true;
    }

    private void HandleRunBack()
    {
        if (!isCameraReady) isShotAvailable = true;
        isPlayerOnBegin = true;
    }

    // ---------- helpers ----------

    private static IUserProfileModel? Profile => StatisticsManager.HasInstance ? StatisticsManager.Instance.UserProfileModel : null;

    private static int LastCompletedChallenge => LevelManager.Instance?.LastCompletedChallenge ?? 0;

    private static string CurrentStageName => StatisticsManager.HasInstance ? StatisticsManager.Instance.CurrentStageName : "no";

    private void CreditCoins(int coins)
    {
        var profile = Profile;
        if (profile != null) profile.UpdateWallet<CoinCurrency>(coins);
        else World.Log.Warning($"Level: no profile to credit {coins} coins to.");
    }

    private static void LogEvent(string name, params CustomParameter[] parameters) =>
        AnalyticsManager.LogEvent(name, parameters, false, true);

    internal static void RaiseStageCompleted(int index) => onStageCompleted.Current?.Invoke(index);
    internal static void RaiseLevelLosed() => onLevelLosed.Current?.Invoke();
    internal static void RaiseNextStageReady() => onNextStageReady.Current?.Invoke();
    internal static void RaiseBallCreated(Ball ball) => onBallCreated.Current?.Invoke(ball);
}
