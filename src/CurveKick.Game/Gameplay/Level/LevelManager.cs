using CurveKick.Game.Generation;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The game's flow controller and the one place that knows which level is being played. It has the
/// generator build each new level's stages (the fixed level list stands in when the generator has
/// nothing to build, e.g. while templates are missing), hands them to the <see cref="Level"/>,
/// announces the new level, keeps the current stage number, and reacts to the end of a level:
/// counting progress and handing over to the interface, whose end screens pay the coins; on the
/// player's choice on those screens it builds the next level (through the after-level popups),
/// restarts, revives or skips.
/// </summary>
public partial class LevelManager : Component
{
    public const string HUMAN_BUY_TRY_COUNT_PREFIX = "human_buy_try_count_";
    /// <summary>Content path of the fixed list of levels played until the generator builds them.</summary>
    public const string FIXED_LEVELS_PATH = "levels/levels";

    private static readonly WorldLocal<LevelManager> instance = new();

    /// <summary>Raised after a level and its ball exist.</summary>
    public static event Action<List<Stage>>? OnLevelCreated { add => onLevelCreated.Add(value); remove => onLevelCreated.Remove(value); }
    private static readonly WorldEvent<Action<List<Stage>>> onLevelCreated = new();
    /// <summary>Raised before a new level is built.</summary>
    public static event Action? OnLevelDestroyed { add => onLevelDestroyed.Add(value); remove => onLevelDestroyed.Remove(value); }
    private static readonly WorldEvent<Action> onLevelDestroyed = new();

    /// <summary>The level manager of the current world.</summary>
    public static LevelManager? Instance => instance.Current;

    /// <summary>The level manager of <paramref name="world"/>.</summary>
    public static LevelManager? Of(World world) => instance.Of(world);

    // Editor values.
    public GameObject? usualLightPrefab;
    public GameObject? halloweenLightPrefab;
    public int minLevelsForMap = 3;
    public Level? level;
    /// <summary>Builds the levels; without one the fixed level list is played.</summary>
    public Generator? generator;
    public int minLevelsForGift = 3;
    public int minLevelsBetweenHumanPopup = 3;
    public int minSessionCountForOffer = 2;
    public int minLevelCountOnThisSessionForOffer = 2;
    public int minLevelForOffer = 5;
    public int minHoursForOffer = 24;
    /// <summary>Stages of the levels, in play order; read from <see cref="FIXED_LEVELS_PATH"/> when left empty.</summary>
    public FixedLevelList? fixedLevels;

    private GameObject? currentLight;
    private Transform? stagesRoot;
    private readonly List<Stage> stages = new();
    private readonly List<string> stagePaths = new();
    internal int currentStageNumber;
    internal int currentStagesCount;
    internal LevelType currentLevelType;
    internal ChallengeType currentChallengeType;
    internal bool isSpecialLevel;
    internal int levelsCountForPrize = 3;
    private Ball? ball;
    internal int leftLevelsCountForHumanPopup;
    private bool isRebornedLevel;
    private Camera? mainCamera;
    private Level? subscribedLevel;
    /// <summary>The current stages were built by <see cref="generator"/> (else by the manager from the fixed list).</summary>
    private bool stagesFromGenerator;

    public int MinLevelsForMap => minLevelsForMap;
    /// <summary>0-based number of the stage being played.</summary>
    public int CurrentStageNumber => currentStageNumber;
    /// <summary>Number of stages of the current ordinary or bonus level.</summary>
    public int CurrentStagesCount => currentStagesCount;
    public LevelType CurrentLevelType => currentLevelType;
    public ChallengeType CurrentChallengeType => currentChallengeType;
    /// <summary>The current level belongs to the seasonal special event.</summary>
    public bool IsSpecialLevel => isSpecialLevel;
    public bool IsRebornedLevel => isRebornedLevel;
    public Ball? Ball => ball;
    public Level? Level => level;
    public Camera? MainCamera => mainCamera;
    /// <summary>The stages of the current level, in play order.</summary>
    public IReadOnlyList<Stage> Stages => stages;
    /// <summary>Template paths of the current level's stages, in play order.</summary>
    public IReadOnlyList<string> StagePaths => stagePaths;
    /// <summary>The current level was built from the fixed level list because the generator could not build it.</summary>
    public bool IsFallbackLevel => !stagesFromGenerator;

    public int HumanPopupDisplayCount
    {
        get => Settings.Store.GetInt("HumanPopupDisplayCount", 0);
        set => Settings.Store.SetInt("HumanPopupDisplayCount", value);
    }

    protected override void Awake()
    {
        instance.Set(World, this);
        mainCamera = World.FindObjectOfType<Camera>();
        leftLevelsCountForHumanPopup = 0;
        World.Time.TargetFrameRate = 60;

        Level.OnStageCompleted += HandleStageCompleted;
        Level.OnBallCreated += HandleBallCreated;
        Level.OnLevelLosed += HandleLevelLosed;
        DeadScreen.OnReborn += HandleReborn;
        SubscribeScreens();
        SubscribeMap();
        SubscribeLevel();
        SubscribeServices();
    }

    protected override void Start()
    {
        if (!Settings.Store.HasKey(SHOW_RATE_US)) isNeedShowRateUs = true;
        ReportPromotedOpening();
        if (level == null) return;
        if (startWithChallenge) StartChallenge();
        else CreateNewLevel();
    }

    protected override void OnDestroy()
    {
        Level.OnStageCompleted -= HandleStageCompleted;
        Level.OnBallCreated -= HandleBallCreated;
        Level.OnLevelLosed -= HandleLevelLosed;
        DeadScreen.OnReborn -= HandleReborn;
        UnsubscribeScreens();
        UnsubscribeMap();
        UnsubscribeServices();
        if (subscribedLevel != null) subscribedLevel.OnLevelComplete -= HandleLevelComplete;
        subscribedLevel = null;
        World.Tweens.Kill(this);
        instance.Release(World, this);
    }

    private void SubscribeLevel()
    {
        if (level == null || level == subscribedLevel) return;
        if (subscribedLevel != null) subscribedLevel.OnLevelComplete -= HandleLevelComplete;
        subscribedLevel = level;
        level.OnLevelComplete += HandleLevelComplete;
    }

    // ---------- building levels ----------

    /// <summary>Builds the next ordinary (or bonus) level and starts it.</summary>
    public void CreateNewLevel()
    {
        if (level == null) throw new InvalidOperationException("The level manager has no level to play in.");
        SubscribeLevel();
        World.Tweens.Kill(this);
        if (currentLight != null) World.Destroy(currentLight);
        currentLight = null;

        isRebornedLevel = false;
        DestroyStages();
        level.ClearLevel();
        currentStageNumber = 0;
        currentStagesCount = 0;
        currentChallengeType = ChallengeType.None;
        onLevelDestroyed.In(World)?.Invoke();

        if (!TryGenerateLevel(LastCompletedLevel, out currentLevelType))
            BuildStages(LastCompletedLevel, out currentLevelType);
        currentStagesCount = stages.Count;
        if (stages.Count == 0)
        {
            // Nothing left to stand in: say so rather than show an empty field.
            World.Log.Error($"level {LastCompletedLevel + 1}: no level can be built, the level files are damaged or missing");
            PlayerNotices.For(World).Show(CONTENT_NOTICE, NoticeKind.Error,
                "No level can be played: the game's level files are damaged or missing. Reinstall the game.");
            return;
        }

        isSpecialLevel = stages[0].IsForSpecialEventStage;
        currentStagesType = stages[0].Type;
        var light = isSpecialLevel && halloweenLightPrefab != null ? halloweenLightPrefab : usualLightPrefab;
        if (light != null) currentLight = World.Instantiate(light, Transform);

        level.SetNewStages(stages, currentLevelType);

        if (currentLevelType == LevelType.Bonus)
            AnalyticsManager.LogEvent(Message.BONUS_LEVEL_START,
                new[] { new CustomParameter(ParameterName.BONUS_LEVEL_NUMBER, StatisticsManager.HasInstance ? StatisticsManager.Instance.BonusLevelNumber : 1) },
                false, true);
        else
            AnalyticsManager.LogEvent(EventName.LEVEL_START, null, false, true);

        World.Log.Info($"level {LastCompletedLevel + 1} started: {currentLevelType}, {string.Join(", ", stagePaths)}");
        onLevelCreated.In(World)?.Invoke(stages);
    }

    /// <summary>
    /// Has the generator build level <paramref name="levelNumber"/>. False, with nothing left standing,
    /// when there is no generator or it cannot build the level (a template it names is missing or
    /// broken); the caller then plays the fixed list's level so the game goes on.
    /// </summary>
    private bool TryGenerateLevel(int levelNumber, out LevelType levelType)
    {
        levelType = LevelType.None;
        if (generator == null || generator.IsDestroyed) return false;
        generator.TemplateSource ??= StageFactory.For(World);
        List<Stage> built;
        try { built = generator.GenerateAndInstantiateLevel(levelNumber, out levelType); }
        catch (Exception e) when (IsContentFault(e))
        {
            ReportUnbuildable(e);
            generator.ResetGenerator();
            World.Log.Warning($"level {levelNumber + 1}: the generator cannot build it, the fixed level list's level is played");
            return false;
        }
        if (built.Count == 0 || levelType is not (LevelType.Game or LevelType.Bonus))
        {
            generator.ResetGenerator();
            World.Log.Warning($"level {levelNumber + 1}: the generator has nothing to build, the fixed level list's level is played");
            return false;
        }
        TakeGeneratedStages(built);
        return true;
    }

    private void TakeGeneratedStages(List<Stage> built)
    {
        foreach (var stage in built)
        {
            stages.Add(stage);
            stagePaths.Add(generator!.PathOf(stage) ?? stage.GameObject.Name);
        }
        stagesFromGenerator = true;
    }

    /// <summary>Key of the notice that tells the player a level file could not be used.</summary>
    public const string CONTENT_NOTICE = "content";

    /// <summary>A fault of a content file (missing, unreadable or malformed), as opposed to a programming error.</summary>
    internal static bool IsContentFault(Exception e) =>
        e is FileNotFoundException or DirectoryNotFoundException or InvalidDataException or InvalidOperationException
            or FormatException or System.Text.Json.JsonException or Engine.Resources.ContentException;

    private void ReportUnbuildable(Exception e)
    {
        string? file = e switch
        {
            Engine.Resources.ContentException c => c.File,
            FileNotFoundException { FileName: { } f } => Path.GetRelativePath(World.Resources.ContentRoot, f).Replace('\\', '/'),
            _ => null,
        };
        if (e is FileNotFoundException && file != null)
            World.Log.Warning("Missing stage template: " + file);
        else
            World.Log.Warning("Stage template cannot be built: " + e.Message);
        PlayerNotices.For(World).Show(CONTENT_NOTICE, NoticeKind.Warning,
            file != null
                ? $"A level file is damaged or missing ({file}); another level is played in its place."
                : "A level file is damaged or missing; another level is played in its place.",
            ContentNoticeSeconds);
    }

    /// <summary>How long the player is told that a level was played in another's place.</summary>
    public const double ContentNoticeSeconds = 12;

    /// <summary>
    /// The fixed level for a completed-level count: the list repeats from its start. A stage whose
    /// template cannot be built is left out, as a missing one is; a level with no stage that can be
    /// built gives way to the next level of the list. No stage at all only when none of the list
    /// can be built.
    /// </summary>
    private void BuildStages(int levelNumber, out LevelType levelType)
    {
        stagesFromGenerator = false;
        var list = fixedLevels ??= World.Resources.LoadJson<FixedLevelList>(FIXED_LEVELS_PATH);
        levelType = LevelType.None;
        stagesRoot ??= CreateStagesRoot();
        int count = Math.Max(1, list.levels.Count);
        for (int tried = 0; tried < count && stages.Count == 0; tried++)
        {
            var entry = list.LevelFor(levelNumber + tried);
            levelType = entry.type;
            float z = 0f;
            foreach (var path in entry.stages)
            {
                Stage stage;
                try { stage = InstantiateStage(path, z); }
                catch (Exception e) when (IsContentFault(e))
                {
                    ReportUnbuildable(e);
                    continue;
                }
                stages.Add(stage);
                stagePaths.Add(path);
                z += stage.ZSize;
            }
        }
    }

    private Transform CreateStagesRoot()
    {
        var root = new GameObject(World, "Stages", GameObject.Scene);
        root.Transform.SetParent(Transform, false);
        return root.Transform;
    }

    /// <summary>Plays <paramref name="prototype"/> wherever a level names <paramref name="path"/> (tools and tests).</summary>
    public void AddStageTemplate(string path, GameObject prototype) => StageFactory.For(World).Add(path, prototype);

    private Stage InstantiateStage(string path, float z) =>
        StageFactory.For(World).Instantiate(path, stagesRoot, new System.Numerics.Vector3(0f, 0f, z));

    private void DestroyStages()
    {
        if (generator != null && !generator.IsDestroyed) generator.ResetGenerator();
        if (!stagesFromGenerator)
            foreach (var s in stages) if (!s.IsDestroyed) World.Destroy(s.GameObject);
        stagesFromGenerator = false;
        stages.Clear();
        stagePaths.Clear();
    }

    /// <summary>Rebuilds stage <paramref name="number"/> from its template in its place (defenders up, coins back).</summary>
    public Stage ResetStage(int number)
    {
        if (number < 0 || number >= stages.Count) throw new ArgumentOutOfRangeException(nameof(number), number, "No such stage in this level.");
        if (stagesFromGenerator)
        {
            // The generator tells the level about the new stage itself.
            var rebuilt = generator!.ResetStage(number)
                          ?? throw new InvalidOperationException($"The generator could not rebuild stage {number}.");
            stages[number] = rebuilt;
            return rebuilt;
        }
        var old = stages[number];
        var position = old.Transform.LocalPosition;
        bool hadKey = old.IsKeyOnStage;
        World.Destroy(old.GameObject);
        var stage = InstantiateStage(stagePaths[number], position.Z);
        stage.Transform.LocalPosition = position;
        if (hadKey) stage.CreateGameKey();
        stages[number] = stage;
        level?.StageReset(stage);
        return stage;
    }

    // ---------- the level's events ----------

    private void HandleStageCompleted(int index)
    {
        currentStageNumber = index + 1;
        World.Log.Info($"stage {index + 1} of {currentStagesCount} completed");
    }

    private void HandleBallCreated(Ball created) => ball = created;

    private void HandleLevelComplete(LevelType levelType, int coinsCount)
    {
        switch (levelType)
        {
            case LevelType.Game:
                if (StatisticsManager.HasInstance) StatisticsManager.Instance.LastCompletedLevel += 1;
                levelsCountForPrize -= 1;
                break;
            case LevelType.Challenge:
                LastCompletedChallenge += 1;
                break;
        }
        leftLevelsCountForHumanPopup -= 1;
        World.Log.Info($"level completed: {levelType}, {coinsCount} coins");
        // The end screen the interface shows pays the coins.
        UiManager.Of(World)?.LevelCompleted(levelType, coinsCount);
        onLevelCompleted.In(World)?.Invoke(levelType);
    }

    private void HandleLevelLosed() =>
        World.Log.Info($"level lost on stage {currentStageNumber + 1} of {currentStagesCount}");

    /// <summary>
    /// The skip advert was watched (or a player who cannot get past the level skips it): the level
    /// counts as completed and pays its fixed reward.
    /// </summary>
    public void SkipLevel()
    {
        if (level == null || level.IsDestroyed) return;
        AnalyticsManager.LogEvent(EventName.LEVEL_SKIP, new[]
        {
            new CustomParameter(ParameterName.STAGES_NUMBER, currentStageNumber + 1),
            new CustomParameter(ParameterName.STAGES_NAME, StatisticsManager.HasInstance ? StatisticsManager.Instance.CurrentStageName : "no"),
        }, false, true);
        if (StatisticsManager.HasInstance)
        {
            StatisticsManager.Instance.LastCompletedLevel += 1;
            StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(level?.LevelCoinsReward ?? 0);
        }
        ClaimReward(false, true);
    }

    // Revive after the rewarded advert: the stage is rebuilt, then the level puts the ball back.
    private void HandleReborn()
    {
        if (level == null || stages.Count == 0) return;
        World.Tweens.Kill(this);
        isRebornedLevel = true;
        bool keepStage = currentLevelType == LevelType.Challenge
                         && currentChallengeType is ChallengeType.HumanShoot or ChallengeType.AimShoot;
        if (!keepStage) ResetStage(Math.Clamp(currentStageNumber, 0, stages.Count - 1));
        level.LevelReborned();
    }

    /// <summary>Level progress as a whole percentage (dead and restart screens).</summary>
    public int CalcProgressPercent() => (int)((level?.CurrentLevelProgress ?? 0f) * 100f);

    public bool IsHumanShowAvailable(string id) => Settings.Store.GetInt(HUMAN_BUY_TRY_COUNT_PREFIX + id, 1) > 0;

    public void SetHumanShowNotAvailable(string id) => Settings.Store.SetInt(HUMAN_BUY_TRY_COUNT_PREFIX + id, 0);

    /// <summary>Debug screen: the next challenge to play.</summary>
    public void SetDebugChallengeNumber(int number) => LastCompletedChallenge = number;

    private static int LastCompletedLevel => StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0;

    internal void RaiseLevelCreated(List<Stage> levelStages) => onLevelCreated.In(World)?.Invoke(levelStages);
}
