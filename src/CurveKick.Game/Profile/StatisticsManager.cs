using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Profile;

/// <summary>
/// Progress counters and flags in the settings store (read and written on every access), attempts
/// and revives per level, challenge and session, the active time of a session, and the session start
/// and end reports. A session runs from one launch to the next (its end is reported at the next
/// launch, with the seconds saved at its last pause) or until a resume after a pause longer than
/// <see cref="PauseDuration"/>, which ends it and starts a new one at once. Real time comes from
/// <see cref="GameClock"/>.
/// </summary>
public sealed class StatisticsManager : Component
{
    public const string LAST_COMPLETED_LEVEL = "LastCompletedLevel";
    public const string IS_FIRST_GIFT = "is_first_gift";
    public const string IS_FIRST_CHALLENGE = "IsFirstChallenge";
    public const string IS_NO_ADS = "No_ADS";
    public const string END_OFFER_TIME = "EndOfferTime";
    public const string CURRENT_STAGE_NAME = "CurrentStageName";
    public const string CURRENT_STAGE_NUMBER = "CurrentStageNumber";
    public const string LEVEL_ATTEMPTS_COUNT = "LevelAttemptsCount";
    public const string LEVEL_REVIVES_COUNT = "LevelRevivesCount";
    public const string SESSION_ATTEMPTS_COUNT = "SessionAttemptsCount";
    public const string SESSION_REVIVES_COUNT = "SessionRevivesCount";
    public const string CHALLENGE_LEVEL_ATTEMPTS_COUNT = "ChallengeLevelAttemptsCount";
    public const string CHALLENGE_LEVEL_REVIVES_COUNT = "ChallengeLevelRevivesCount";
    public const string LST_SEC_IN_GAME = "LastSecsInGame";
    public const string SESSION_ID = "SessionId";
    public const string BONUS_LEVEL_NUMBER = "BonusLevelNumber";
    public const string FIRST_GAME_START = "First_Game_Start";

    private static readonly WorldLocal<StatisticsManager> instance = new();

    private DateTimeOffset openTime;
    private DateTimeOffset? pauseTime;
    private int lastTime;
    private int secInSession;
    private float pauseDuration = 120f;
    private bool isOpen;
    private bool isFirstOpen;
    private bool subscribed;

    /// <summary>Raised after every write of <see cref="LastCompletedLevel"/>.</summary>
    public static event Action? OnCompletedLevelsChanged { add => onCompletedLevelsChanged.Add(value); remove => onCompletedLevelsChanged.Remove(value); }
    private static readonly WorldEvent<Action> onCompletedLevelsChanged = new();

    /// <summary>Raised on every pause (true) and resume (false) of the app, after this component's own handling.</summary>
    public static event Action<bool>? OnApplicationPaused { add => onApplicationPaused.Add(value); remove => onApplicationPaused.Remove(value); }
    private static readonly WorldEvent<Action<bool>> onApplicationPaused = new();

    /// <summary>The statistics of the current world.</summary>
    public static StatisticsManager Instance =>
        instance.Current ?? throw new InvalidOperationException("No StatisticsManager has been created.");

    public static bool HasInstance => instance.Current != null;

    private static ISettingsStore Store => Settings.Store;

    // Stored values.

    public int LastCompletedLevel
    {
        get => StoredValues.Level(Store.GetInt(LAST_COMPLETED_LEVEL, 0));
        set
        {
            Store.SetInt(LAST_COMPLETED_LEVEL, StoredValues.Level(value));
            onCompletedLevelsChanged.In(World)?.Invoke();
        }
    }

    /// <summary>True until the first gift was given. Setting it, to any value, records the gift.</summary>
    public bool IsFirstGift
    {
        get => !Store.HasKey(IS_FIRST_GIFT);
        set => Store.SetInt(IS_FIRST_GIFT, 1);
    }

    /// <summary>True until the first challenge was started. Setting it, to any value, records that.</summary>
    public bool IsFirstChallenge
    {
        get => !Store.HasKey(IS_FIRST_CHALLENGE);
        set => Store.SetInt(IS_FIRST_CHALLENGE, 1);
    }

    /// <summary>True once the no-adverts purchase was made. Setting it, to any value, records the purchase.</summary>
    public bool IsNoAds
    {
        get => Store.HasKey(IS_NO_ADS);
        set => Store.SetInt(IS_NO_ADS, 1);
    }

    public string EndOfferTime
    {
        get => Store.GetString(END_OFFER_TIME, "");
        set => Store.SetString(END_OFFER_TIME, value);
    }

    public string CurrentStageName
    {
        get => Store.GetString(CURRENT_STAGE_NAME, "no");
        set => Store.SetString(CURRENT_STAGE_NAME, value);
    }

    public int CurrentStageNumber
    {
        get => StoredValues.Count(Store.GetInt(CURRENT_STAGE_NUMBER, 1), 1);
        set => Store.SetInt(CURRENT_STAGE_NUMBER, value);
    }

    public int LevelAttemptsCount
    {
        get => StoredValues.Count(Store.GetInt(LEVEL_ATTEMPTS_COUNT, 1), 1);
        set => Store.SetInt(LEVEL_ATTEMPTS_COUNT, value);
    }

    public int LevelRevivesCount
    {
        get => StoredValues.Count(Store.GetInt(LEVEL_REVIVES_COUNT, 0));
        set => Store.SetInt(LEVEL_REVIVES_COUNT, value);
    }

    public int SessionAttemptsCount
    {
        get => StoredValues.Count(Store.GetInt(SESSION_ATTEMPTS_COUNT, 0));
        set => Store.SetInt(SESSION_ATTEMPTS_COUNT, value);
    }

    public int SessionRevivesCount
    {
        get => StoredValues.Count(Store.GetInt(SESSION_REVIVES_COUNT, 0));
        set => Store.SetInt(SESSION_REVIVES_COUNT, value);
    }

    public int ChallengeLevelAttemptsCount
    {
        get => StoredValues.Count(Store.GetInt(CHALLENGE_LEVEL_ATTEMPTS_COUNT, 0));
        set => Store.SetInt(CHALLENGE_LEVEL_ATTEMPTS_COUNT, value);
    }

    public int ChallengeLevelRevivesCount
    {
        get => StoredValues.Count(Store.GetInt(CHALLENGE_LEVEL_REVIVES_COUNT, 0));
        set => Store.SetInt(CHALLENGE_LEVEL_REVIVES_COUNT, value);
    }

    /// <summary>Active seconds of the session, saved at every pause.</summary>
    public int LastSecInGame
    {
        get => StoredValues.Count(Store.GetInt(LST_SEC_IN_GAME, 0));
        set => Store.SetInt(LST_SEC_IN_GAME, value);
    }

    public int SessionId
    {
        get => StoredValues.Count(Store.GetInt(SESSION_ID, 1), 1);
        set => Store.SetInt(SESSION_ID, value);
    }

    public int BonusLevelNumber
    {
        get => StoredValues.Count(Store.GetInt(BONUS_LEVEL_NUMBER, 1), 1);
        set => Store.SetInt(BONUS_LEVEL_NUMBER, value);
    }

    // Run-time values.

    /// <summary>True when this launch was the very first one.</summary>
    public bool IsFirstOpen => isFirstOpen;

    /// <summary>Debug switch: while set every shop good counts as owned.</summary>
    public bool IsAllCharacterOpen { get; set; }

    /// <summary>Ordinary levels (not challenges) completed since launch.</summary>
    public int LevelCountOnThisSession { get; private set; }

    /// <summary>Coins of the offer being shown.</summary>
    public int CoinsForOffer { get; set; }

    /// <summary>Where the offer popup was opened from.</summary>
    public string OfferPopupPlacement { get; set; } = "";

    public IUserProfileModel UserProfileModel { get; private set; } = null!;

    /// <summary>Longest pause, in seconds, after which a resume continues the session.</summary>
    public float PauseDuration
    {
        get => pauseDuration;
        set => pauseDuration = value;
    }

    /// <summary>Active seconds of this session: time since it opened, rounded half to even, less the paused time.</summary>
    public int SecInSession
    {
        get
        {
            secInSession = RoundSeconds(GameClock.Now - openTime) - lastTime;
            return secInSession;
        }
    }

    protected override void Awake()
    {
        if (!Store.HasKey(FIRST_GAME_START))
        {
            Store.SetInt(FIRST_GAME_START, 1);
            isFirstOpen = true;
        }
        isOpen = true;
        instance.Set(World, this);
        openTime = GameClock.Now;
        LevelCountOnThisSession = 0;
        UserProfileModel = ServiceLocator.Instance.Get<IUserProfileModel>();
        OfferPopupPlacement = "";

        Level.OnLevelLosed += HandleLevelLost;
        Level.OnStageCompleted += HandleStageCompleted;
        LevelManager.OnLevelCompleted += HandleLevelCompleted;
        DeadScreen.OnReborn += HandleReborn;
        subscribed = true;
    }

    protected override void Start()
    {
        if (!isFirstOpen) LogSessionEnd(true);
        AnalyticsManager.LogEvent(Message.SESSION_START, null, false, true);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Level.OnLevelLosed -= HandleLevelLost;
            Level.OnStageCompleted -= HandleStageCompleted;
            LevelManager.OnLevelCompleted -= HandleLevelCompleted;
            DeadScreen.OnReborn -= HandleReborn;
            subscribed = false;
        }
        instance.Release(World, this);
    }

    /// <summary>
    /// Reports the end of a session with its counters, then starts the counters of the next one.
    /// With <paramref name="isStart"/> the report carries the seconds saved at the session's last pause.
    /// </summary>
    public void LogSessionEnd(bool isStart)
    {
        var parameters = new List<CustomParameter>
        {
            new(ParameterName.LAST_LEVEL_ATTEMPTS_COUNT, LevelAttemptsCount),
            new(ParameterName.LAST_LEVEL_REVIVES_COUNT, LevelRevivesCount),
            new(ParameterName.SESSION_REVIVES_COUNT, SessionRevivesCount),
            new(ParameterName.SESSION_ATTEMPTS_COUNT, SessionAttemptsCount),
            new(ParameterName.LAST_CHALLENGE_REVIVES_COUNT, ChallengeLevelRevivesCount),
            new(ParameterName.LAST_CHALLENGE_ATTEMPTS_COUNT, ChallengeLevelAttemptsCount),
            new(ParameterName.STAGES_NUMBER, CurrentStageNumber),
            new(ParameterName.STAGES_NAME, CurrentStageName),
        };
        if (isStart) parameters.Add(new CustomParameter(ParameterName.SECS_IN_GAME, LastSecInGame));
        AnalyticsManager.LogEvent(EventName.SESSION_END, parameters, isStart, true);

        SessionId += 1;
        LevelAttemptsCount = 1;
        LevelRevivesCount = 0;
        ChallengeLevelAttemptsCount = 0;
        ChallengeLevelRevivesCount = 0;
        SessionRevivesCount = 0;
        SessionAttemptsCount = 1;
        // The saved seconds belong to the session just reported; a session that ends without a pause must not report them again.
        LastSecInGame = 0;
        lastTime = 0;
        secInSession = 0;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Paused();
        else Resumed();
    }

    private void Paused()
    {
        pauseTime = GameClock.Now;
        LastSecInGame = SecInSession;
        onApplicationPaused.In(World)?.Invoke(true);
    }

    private void Resumed()
    {
        Time.TimeScale = 1f;
        // Only a recorded pause counts: a resume that comes without one (the one right after start-up) adds nothing.
        if (pauseTime is { } pausedAt)
        {
            pauseTime = null;
            var pause = GameClock.Now - pausedAt;
            if (pause.TotalSeconds > pauseDuration) StartNewSession();
            else lastTime += RoundSeconds(pause);
        }
        isOpen = false;
        onApplicationPaused.In(World)?.Invoke(false);
    }

    // A long pause ends the session with the active seconds saved when it began, and a new session opens now.
    private void StartNewSession()
    {
        isFirstOpen = false;
        LogSessionEnd(true);
        openTime = GameClock.Now;
        AnalyticsManager.LogEvent(Message.SESSION_START, null, false, true);
    }

    /// <summary>True until the first resume of this launch.</summary>
    internal bool IsOpen => isOpen;

    private static int RoundSeconds(TimeSpan span) => (int)Math.Round(span.TotalSeconds, MidpointRounding.ToEven);

    private static bool IsChallenge => LevelManager.Instance is { CurrentLevelType: LevelType.Challenge };

    private void HandleLevelLost()
    {
        // A challenge's attempts are counted by the level manager when it starts.
        if (IsChallenge) return;
        LevelAttemptsCount += 1;
        SessionAttemptsCount += 1;
    }

    private void HandleStageCompleted(int index) => CurrentStageNumber = index + 1;

    private void HandleLevelCompleted(LevelType levelType)
    {
        if (levelType == LevelType.Challenge)
        {
            ChallengeLevelAttemptsCount = 0;
            ChallengeLevelRevivesCount = 0;
        }
        else
        {
            LevelCountOnThisSession += 1;
        }
    }

    private void HandleReborn()
    {
        if (IsChallenge)
        {
            ChallengeLevelRevivesCount += 1;
            ChallengeLevelAttemptsCount += 1;
        }
        else
        {
            LevelRevivesCount += 1;
        }
        SessionRevivesCount += 1;
    }

    /// <summary>
    /// The ball was placed on a stage: remembers the stage's object name. The level wires it to each new
    /// ball's stage event.
    /// </summary>
    public void HandleBallOnNewStage(Component stage) => CurrentStageName = stage.GameObject.Name;
}
