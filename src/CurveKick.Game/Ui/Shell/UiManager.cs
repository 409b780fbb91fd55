using System.Numerics;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The one screen controller of the game scene: exactly one screen is shown at a time, and this
/// decides from the level's and the screens' events which comes next, with what and after what
/// wait. Around the screens it owns the lasting widgets: the coin bar, the key bar, the level
/// progress bars, the skip button, the cross-promotion panel and the special event's intro; and it
/// flies coin rewards into the coin bar. It sits with the popup manager on the interface's root
/// (content "ui/shell").
/// </summary>
public partial class UiManager : Component
{
    private static readonly WorldLocal<UiManager> instance = new();

    /// <summary>The interface took in a new level (after the level manager's announcement); the bars build their marks on it.</summary>
    public static event Action<List<Stage>>? OnUiForCreatedLevelCreated { add => onUiForCreatedLevelCreated.Add(value); remove => onUiForCreatedLevelCreated.Remove(value); }
    private static readonly WorldEvent<Action<List<Stage>>> onUiForCreatedLevelCreated = new();
    /// <summary>One coin of a coin flight reached the coin bar.</summary>
    public static event Action? OnCoinEndFlying { add => onCoinEndFlying.Add(value); remove => onCoinEndFlying.Remove(value); }
    private static readonly WorldEvent<Action> onCoinEndFlying = new();
    /// <summary>The skip advert was watched: the level is skipped.</summary>
    public static event Action? OnSkip { add => onSkip.Add(value); remove => onSkip.Remove(value); }
    private static readonly WorldEvent<Action> onSkip = new();
    /// <summary>A screen was put on the screen (the interface trace and autoplay follow it).</summary>
    public static event Action<ScreenType>? OnScreenShown { add => onScreenShown.Add(value); remove => onScreenShown.Remove(value); }
    private static readonly WorldEvent<Action<ScreenType>> onScreenShown = new();

    public static UiManager? Instance => instance.Current;
    public static UiManager? Of(World world) => instance.Of(world);

    // Editor values.
    /// <summary>Screens on which the coin bar is shown.</summary>
    public List<ScreenType> needShowCoinsScreenTypes = new();
    /// <summary>The coin a coin flight uses unless the payer gives its own.</summary>
    public CoinAnimation? animationCoinPrefab;
    /// <summary>Reference canvas of tablet-like screens (at most 1.45 tall per unit of width).</summary>
    public Vector2 ipadReferenceResolution = new(1536f, 2048f);
    public CanvasScaler? scaler;
    /// <summary>The screens' templates (content paths) by type; a type missing here has no screen yet.</summary>
    public Dictionary<ScreenType, string> allScreensPrefabs = new();
    public Transform? screenTransform;
    public Transform? keyBarTransform;
    public Transform? coinBarTransform;
    /// <summary>Where the cross-promotion panel goes.</summary>
    public Transform? crossPromoTransform;
    /// <summary>The flying coins' layer (covers the canvas).</summary>
    public RectTransform? coinFlightTransform;
    public Button? skipButton;
    public float skipLevelScaleSize = 1.5f;
    public int levelsCountForSkipButtonSize = 3;
    public List<LevelStageBarInfo> levelStageBarInfos = new();
    public KeyBar? keysBarPrefab;
    public CoinBar? coinBarPrefab;
    public float timeToShowDead = 1f;
    public float timeToShowEnd = 1f;
    public float timeToHideHalloweenAnimation = 2.5f;
    public List<BaseAnimation> halloweenAnimations = new();

    [NonSerialized] private StagesBar? currentBar;
    [NonSerialized] private KeyBar? keyBar;
    [NonSerialized] private CoinBar? coinBar;
    [NonSerialized] private bool isNeedSkip;
    [NonSerialized] private bool isNeedStageBar;
    [NonSerialized] private int loseLevelCount;
    [NonSerialized] private BaseScreen? currentScreen;
    [NonSerialized] private BaseScreen? hidingScreen;
    [NonSerialized] private bool hasPending;
    [NonSerialized] private ScreenType pendingType;
    [NonSerialized] private object? pendingInfo;
    [NonSerialized] private bool isHalloween;
    [NonSerialized] private readonly Action continueShow;
    [NonSerialized] private readonly HashSet<ScreenType> reportedMissing = new();

    /// <summary>The owner of the skip advert's request: a new one each time the button is shown.</summary>
    [NonSerialized] private object skipTemp = new();

    public UiManager() { continueShow = ContinueShow; }

    /// <summary>The screen on the screen now (or showing), if any.</summary>
    public BaseScreen? CurrentScreen => currentScreen;
    /// <summary>The screen shown or about to be shown.</summary>
    public ScreenType CurrentScreenType => hasPending ? pendingType : currentScreen?.screenType ?? ScreenType.None;
    public StagesBar? CurrentBar => currentBar;
    public KeyBar? KeyBar => keyBar;
    public CoinBar? CoinBar => coinBar;
    public bool IsNeedSkip => isNeedSkip;
    public int LoseLevelCount => loseLevelCount;
    /// <summary>The game screen may show the challenge's tutorial picture (once after each visit of the menu).</summary>
    public bool IsChallengeTutorialAvailable { get; set; }
    /// <summary>The skip button is on the screen.</summary>
    public bool IsSkipShown => skipButton != null && skipButton.GameObject.ActiveSelf;
    /// <summary>The owner token of the skip advert now.</summary>
    public object SkipOwner => skipTemp;

    /// <summary>Where the coins of a flight land (the coin bar's coin), in canvas units.</summary>
    public Vector2 CoinPosition => coinBar?.CoinPosition ?? Vector2.Zero;

    protected override void Awake()
    {
        instance.Set(World, this);
        LevelManager.OnLevelCreated += HandleLevelCreated;
        Level.OnLevelLosed += HandleLevelLosed;
        Level.OnGameStart += HandleGameStart;
        Level.OnMenuAimingStopped += HandleMenuAimingStopped;
        DeadScreen.OnRestart += HandleDeadRestart;
        DeadScreen.OnReborn += HandleReborn;
        RestartScreen.OnRestartNew += HandleRestartNew;
        EndScreen.OnNextLevel += HandleNextLevel;
        GameScreen.OnChallengeClose += HandleChallengeClose;
        ChallengeWelcomePopup.OnChallengeStart += HandleChallengeStart;
        GDPRPopup.OnGDPRPopupActiveStateChanged += HandleGdprState;
        PopupManager.OnPopupShow += HandlePopupShow;
        BasePopup.OnPopupHide += HandlePopupHide;
        MenuScreen.OnOpenShop += HandleOpenShop;
        DebugScreen.OnSetLevel += HandleDebugSetLevel;
        DebugScreen.OnClose += HandleDebugClose;
        TouchManager.OnDebug += HandleDebug;
        UiSystem.For(World).BackPressed += HandleBack;
        SubscribeShop();

        if (keysBarPrefab != null) keyBar = World.Instantiate(keysBarPrefab, keyBarTransform ?? Transform);
        if (coinBarPrefab != null) coinBar = World.Instantiate(coinBarPrefab, coinBarTransform ?? Transform);
        // The canvas picks the tablet reference on tablet-like screens itself, also after a resize.
        if (scaler != null) scaler.tabletReferenceResolution = ipadReferenceResolution;
    }

    protected override void Start()
    {
        HideSkipButton();
        skipButton?.onClick.AddListener(HandleSkipClicked);
        BuildCrossPromo();
        crossPromoView?.Hide();
        foreach (var a in halloweenAnimations) a?.GameObject.SetActive(false);
        HideCurrentAndShow(ScreenType.Menu, null);
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        LevelManager.OnLevelCreated -= HandleLevelCreated;
        Level.OnLevelLosed -= HandleLevelLosed;
        Level.OnGameStart -= HandleGameStart;
        Level.OnMenuAimingStopped -= HandleMenuAimingStopped;
        DeadScreen.OnRestart -= HandleDeadRestart;
        DeadScreen.OnReborn -= HandleReborn;
        RestartScreen.OnRestartNew -= HandleRestartNew;
        EndScreen.OnNextLevel -= HandleNextLevel;
        GameScreen.OnChallengeClose -= HandleChallengeClose;
        ChallengeWelcomePopup.OnChallengeStart -= HandleChallengeStart;
        GDPRPopup.OnGDPRPopupActiveStateChanged -= HandleGdprState;
        PopupManager.OnPopupShow -= HandlePopupShow;
        BasePopup.OnPopupHide -= HandlePopupHide;
        MenuScreen.OnOpenShop -= HandleOpenShop;
        DebugScreen.OnSetLevel -= HandleDebugSetLevel;
        DebugScreen.OnClose -= HandleDebugClose;
        TouchManager.OnDebug -= HandleDebug;
        UiSystem.For(World).BackPressed -= HandleBack;
        UnsubscribeShop();
        instance.Release(World, this);
    }

    // ---------- screens ----------

    /// <summary>
    /// The one way to change screens: the current one hides (its hide animations run first), then
    /// the new one is made from its template and shown with <paramref name="screenInfo"/>. Asking
    /// for the screen already shown changes nothing at all.
    /// </summary>
    public void HideCurrentAndShow(ScreenType type, object? screenInfo)
    {
        if ((currentScreen != null || hasPending) && CurrentScreenType == type) return;
        if (type == ScreenType.Menu) IsChallengeTutorialAvailable = true;
        if (needShowCoinsScreenTypes.Contains(type)) NeedShowCoinBar();
        else NeedHideCoinBar();
        pendingType = type;
        pendingInfo = screenInfo;
        hasPending = true;
        var old = currentScreen;
        currentScreen = null;
        if (old != null && !old.IsDestroyed)
        {
            hidingScreen = old;
            old.Hide(continueShow);
        }
        // A screen still hiding from an earlier change shows the latest one asked for when it is gone.
        else if (hidingScreen == null || hidingScreen.IsDestroyed) ContinueShow();
    }

    /// <summary>The debug component's and the review flags' way in: a screen with no information.</summary>
    public void SHOW_TEST_SCREEN(ScreenType type) => HideCurrentAndShow(type, null);

    private void ContinueShow()
    {
        hidingScreen = null;
        if (!hasPending) return;
        hasPending = false;
        var type = pendingType;
        var info = pendingInfo;
        pendingInfo = null;
        if (type == ScreenType.None) return;
        var screen = Make(type);
        if (screen == null) return;
        currentScreen = screen;
        screen.Show(info);
        onScreenShown.In(World)?.Invoke(type);
    }

    /// <summary>Whether <paramref name="type"/> has a screen template.</summary>
    public bool HasScreen(ScreenType type) =>
        allScreensPrefabs.TryGetValue(type, out var path) && !string.IsNullOrEmpty(path) && World.Resources.Exists(path + ".json");

    private BaseScreen? Make(ScreenType type)
    {
        if (!allScreensPrefabs.TryGetValue(type, out var path) || string.IsNullOrEmpty(path))
        {
            if (reportedMissing.Add(type)) World.Log.Warning($"The {type} screen has no template yet; no screen is shown.");
            return null;
        }
        GameObject copy;
        try { copy = World.Resources.Instantiate(path, screenTransform ?? Transform); }
        catch (Exception e) when (e is ContentException or FileNotFoundException or DirectoryNotFoundException or InvalidDataException)
        {
            if (reportedMissing.Add(type)) World.Log.Error($"The {type} screen cannot be shown: {e.Message}");
            return null;
        }
        var screen = copy.GetComponent<BaseScreen>();
        if (screen != null && screen.screenType == type) return screen;
        World.Destroy(copy);
        if (reportedMissing.Add(type)) World.Log.Error($"The template {path} is not a {type} screen; no screen is shown.");
        return null;
    }

    // ---------- the level's course ----------

    /// <summary>A level was completed: after a moment its end screen comes (it pays the coins).</summary>
    public void LevelCompleted(LevelType levelType, int coinsCount)
    {
        HideSkipButton();
        SetSkipScale(1f);
        loseLevelCount = 0;
        isNeedSkip = false;
        bool special = LevelManager.Of(World) is { IsSpecialLevel: true };
        World.Tweens.DelayedCall(timeToShowEnd, () =>
        {
            keyBar?.Show();
            if (levelType == LevelType.Bonus || special)
                HideCurrentAndShow(ScreenType.BonusEnd, new EndScreenInfo { coinsCount = coinsCount, coinMultiplier = levelType == LevelType.Bonus ? 5 : 3 });
            else if (levelType == LevelType.Challenge)
                HideCurrentAndShow(ScreenType.ChallengeEnd, new EndScreenInfo { coinsCount = coinsCount });
            else
                HideCurrentAndShow(ScreenType.End, new EndScreenInfo { coinsCount = coinsCount });
        }).SetId(this);
        HideCurrentBar();
    }

    private void HandleLevelLosed()
    {
        HideSkipButton();
        loseLevelCount += 1;
        if (loseLevelCount >= levelsCountForSkipButtonSize) SetSkipScale(skipLevelScaleSize);
        isNeedSkip = false;
        var manager = LevelManager.Of(World);
        if (manager is not { CurrentLevelType: LevelType.Challenge })
        {
            keyBar?.Show();
            int stage = manager?.CurrentStageNumber ?? 0;
            if (stage < RewardedVideo.MinStageForRevive(World) - 1)
            {
                RaiseRestart(World);
                HideCurrentAndShow(ScreenType.Restart, null);
            }
            else World.Tweens.DelayedCall(timeToShowDead, () => HideCurrentAndShow(ScreenType.Dead, null)).SetId(this);
            return;
        }
        World.Tweens.DelayedCall(timeToShowDead, () =>
        {
            HideCurrentAndShow(ScreenType.Dead, null);
            keyBar?.Show();
        }).SetId(this);
    }

    private void HandleLevelCreated(List<Stage> stages)
    {
        var manager = LevelManager.Of(World);
        ShowStageBar(manager?.CurrentLevelType ?? LevelType.Game, manager?.CurrentChallengeType ?? ChallengeType.None);
        bool special = manager is { IsSpecialLevel: true };
        if (special && !isHalloween && halloweenAnimations.Count > 0)
        {
            foreach (var a in halloweenAnimations) a?.Show();
            TouchManager.DisableInput(this);
            World.Tweens.DelayedCall(timeToHideHalloweenAnimation, () =>
            {
                foreach (var a in halloweenAnimations) a?.Hide();
                TouchManager.EnableInput(this);
            }).SetId(this);
        }
        isHalloween = special;
        onUiForCreatedLevelCreated.In(World)?.Invoke(stages);
    }

    private void HandleGameStart() => HideCurrentAndShow(ScreenType.Game, null);

    private void HandleMenuAimingStopped()
    {
        HideCurrentAndShow(ScreenType.Menu, null);
        keyBar?.Hide();
        NeedHideCoinBar();
    }

    private void HandleDeadRestart()
    {
        if (LevelManager.Of(World) is { CurrentLevelType: LevelType.Challenge })
        {
            HandleChallengeStart();
            return;
        }
        HandleRestartNew();
    }

    private void HandleRestartNew()
    {
        keyBar?.Hide();
        HideCurrentAndShow(ScreenType.Menu, null);
        if (StatisticsManager.HasInstance && StatisticsManager.Instance.LastCompletedLevel >= 3)
        {
            skipTemp = new object();
            ShowSkipButton();
            isNeedSkip = true;
        }
    }

    private void HandleReborn()
    {
        keyBar?.Hide();
        HideCurrentAndShow(ScreenType.Game, null);
    }

    private void HandleNextLevel()
    {
        keyBar?.Hide();
        HideCurrentAndShow(ScreenType.Menu, null);
        HideSkipButton();
        isNeedSkip = false;
    }

    private void HandleChallengeClose() => HideCurrentAndShow(ScreenType.Menu, null);

    private void HandleChallengeStart()
    {
        HideCurrentAndShow(ScreenType.Game, null);
        HideSkipButton();
        NeedHideCoinBar();
        keyBar?.Hide();
    }

    private void HandleOpenShop()
    {
        HideCurrentBar();
        HideSkipButton();
        HideCurrentAndShow(ScreenType.Shop, new ShopWindowInfo { isHumanShop = true });
    }

    /// <summary>Back from the shop window: the bar, the skip button when it belongs, and the menu.</summary>
    public void ShopBackClicked()
    {
        ShowStageBar(CurrentLevelType, ChallengeType.None);
        if (isNeedSkip)
        {
            skipTemp = new object();
            ShowSkipButton();
        }
        HideCurrentAndShow(ScreenType.Menu, null);
    }

    // The shop window's back button; the shop's own file subscribes it.
    partial void SubscribeShop();
    partial void UnsubscribeShop();

    private void HandleDebugSetLevel(int level) => HideCurrentAndShow(ScreenType.Menu, null);

    private void HandleDebugClose()
    {
        HideCurrentAndShow(ScreenType.Menu, null);
        keyBar?.Hide();
        NeedHideCoinBar();
    }

    private void HandleDebug()
    {
        HideCurrentAndShow(ScreenType.Debug, null);
        keyBar?.Show();
        NeedShowCoinBar();
    }

    // Escape: the top popup first, else the screen (nothing happens while input is blocked, or while
    // the world map stands over the game: the map takes the key itself).
    private void HandleBack()
    {
        if (!World.Input.Enabled || LevelManager.Of(World) is { IsMapOpenOrLoading: true }) return;
        var top = PopupManager.Of(World)?.TopPopup;
        if (top != null) { top.Back(); return; }
        if (currentScreen is { IsShown: true } screen) screen.Back();
    }

    private LevelType CurrentLevelType => LevelManager.Of(World)?.CurrentLevelType ?? LevelType.Game;

    // ---------- popups and the bars ----------

    private void HandleGdprState(bool isOpen)
    {
        if (isOpen)
        {
            NeedHideCoinBar();
            currentBar?.Hide(false);
        }
        else
        {
            NeedShowCoinBar();
            ShowStageBar(CurrentLevelType, ChallengeType.None);
        }
    }

    private void HandlePopupShow()
    {
        isNeedStageBar = currentBar != null && !currentBar.IsHided;
        currentBar?.Hide(false);
    }

    private void HandlePopupHide()
    {
        if (isNeedStageBar && CurrentLevelType != LevelType.Challenge) ShowStageBar(CurrentLevelType, ChallengeType.None);
    }

    /// <summary>Shows the bar of the level kind (a challenge's by its kind too); the bar shown before hides.</summary>
    public void ShowStageBar(LevelType levelType, ChallengeType challengeType)
    {
        LevelStageBarInfo? found = null;
        foreach (var info in levelStageBarInfos)
        {
            if (info.levelType != levelType) continue;
            if (levelType == LevelType.Challenge && info.challengeType != challengeType) continue;
            found = info;
            break;
        }
        currentBar?.Hide(false);
        if (found?.stageBarPrefab is not { } bar) return;
        currentBar = bar;
        bar.SubscribeOnEvents();
        bar.Show();
    }

    public void HideCurrentBar()
    {
        currentBar?.Hide(false);
        currentBar = null;
    }

    // ---------- the coin and key bars ----------

    public void NeedShowCoinBar() => coinBar?.Show();
    public void NeedHideCoinBar() => coinBar?.Hide();

    // ---------- the skip button ----------

    private void ShowSkipButton() => skipButton?.GameObject.SetActive(true);
    private void HideSkipButton() => skipButton?.GameObject.SetActive(false);

    private void SetSkipScale(float scale)
    {
        if (skipButton?.GetComponent<RectTransform>() is { } rt) rt.Scale = new Vector2(scale, scale);
    }

    /// <summary>The skip button's scale now.</summary>
    public float SkipScale => skipButton?.GetComponent<RectTransform>()?.Scale.X ?? 1f;

    private void HandleSkipClicked()
    {
        RewardedVideo.Show(World, Services.Analytics.AnalyticsKeys.Message.PLACEMENT_SKIP, skipTemp, watched =>
        {
            if (!watched || IsDestroyed) return;
            onSkip.In(World)?.Invoke();
            HideCurrentAndShow(ScreenType.Menu, null);
            HideSkipButton();
            isNeedSkip = false;
        });
    }

    // ---------- coin flight ----------

    /// <summary>
    /// Flies <paramref name="reward"/> coins into the coin bar, split over the flight's coins (the
    /// last takes what the others leave: 10 over 3 is 3, 3, 4); each coin pays its share as it lands.
    /// Input is off while the coins pop out. <paramref name="callback"/> runs a moment after the last
    /// coin landed; <paramref name="onStartFly"/> hears each share as its coin leaves.
    /// </summary>
    public void StartCoinAnimation(CoinAnimationInfo coinAnimationInfo, int reward, Action? callback, Action<int>? onStartFly, CoinAnimation? coinPrefab)
    {
        ArgumentNullException.ThrowIfNull(coinAnimationInfo);
        TouchManager.DisableInput(this);
        int n = Math.Max(1, coinAnimationInfo.animationsCoinsCount);
        var template = coinPrefab ?? animationCoinPrefab;
        var layer = coinFlightTransform ?? GetComponent<RectTransform>();
        var pool = PoolManager.Of(World);
        var from = coinAnimationInfo.coinTransform != null ? coinAnimationInfo.coinTransform.CanvasCenter : CoinPosition;
        var coins = new CoinAnimation?[n];
        for (int i = 0; i < n; i++)
        {
            int share = i < n - 1 ? reward / n : reward - reward / n * (n - 1);
            CoinAnimation? coin = template == null || layer == null ? null
                : pool != null ? pool.Pop(template, Vector3.Zero, layer.Transform) : World.Instantiate(template, layer.Transform);
            if (coin == null)
            {
                // No coin to show: the share is paid as if it had landed.
                if (share != 0 && StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(share);
                continue;
            }
            coin.Initialize(from, layer!, coinAnimationInfo, share);
            coins[i] = coin;
        }
        World.Tweens.DelayedCall(coinAnimationInfo.delayForStartFly, () =>
        {
            var to = CoinPosition;
            for (int i = 0; i < n; i++)
            {
                var coin = coins[i];
                bool last = i + 1 == n;
                if (coin == null || coin.IsDestroyed)
                {
                    if (last) Finish();
                    continue;
                }
                coin.StartAnimation(to, onStartFly, () =>
                {
                    onCoinEndFlying.In(World)?.Invoke();
                    coinBar?.CoinCollected();
                    if (last) Finish();
                    if (pool != null) pool.Push(coin.GameObject); else World.Destroy(coin.GameObject);
                });
            }
            // The coins are on their way: the player may go on.
            TouchManager.EnableInput(this);
        }).SetId(this);

        void Finish() => World.Tweens.DelayedCall(coinAnimationInfo.delayAfterAnimation, () => callback?.Invoke()).SetId(this);
    }
}
