using CurveKick.Game.Shop;
using System.Globalization;
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The screen before each level, over the field: the level starts with a drag on the field. Its
/// buttons open the shop, the map, the missions, the challenge, the no-adverts offer and the
/// settings fan (vibration, sound, delete-my-data e-mail and, once consent was given, the consent
/// popup). A button whose window the game does not have yet stays hidden.
/// </summary>
public sealed class MenuScreen : BaseScreen
{
    /// <summary>The shop button was pressed.</summary>
    public static event Action? OnOpenShop { add => onOpenShop.Add(value); remove => onOpenShop.Remove(value); }
    private static readonly WorldEvent<Action> onOpenShop = new();

    public GameObject? alertForMissionObject;
    public GameObject? pumpkinPlaceAlertObject;
    public Button? restoreButton;
    public Button? soundButton;
    public Button? shopButton;
    public Button? adsButton;
    public Button? challengeButton;
    public Button? vibroButton;
    public Button? gdprButton;
    public Button? messageButton;
    public Button? settingsButton;
    public Button? mapButton;
    public Button? missionsButton;
    public Image? adsNotificationImage;
    public Image? challengeNotificationImage;
    public Image? soundImage;
    public Image? settingsImage;
    public Image? vibroImage;
    public string? soundOnSprite;
    public string? soundOffSprite;
    public string? settingsInSprite;
    public string? settingsOutSprite;
    public string? vibroOnSprite;
    public string? vibroOffSprite;
    public GameObject? NewAvailableForPurchase;
    public List<SettingButton> settingButtons = new();
    /// <summary>Step between the fanned-out settings buttons.</summary>
    public Vector2 offset2 = new(0f, 150f);
    public int minLevelsForStartChallenges = 4;
    /// <summary>Seconds of stagger per settings button.</summary>
    public float animtime = 0.1f;

    [NonSerialized] private bool inSettings;
    [NonSerialized] private bool isWaitAds;
    [NonSerialized] private bool isOfferTime;
    [NonSerialized] private readonly List<SettingButton> settingButtonsTemp = new();
    [NonSerialized] private RectTransform? rectTransform;

    public bool InSettings => inSettings;
    public bool IsOfferTime => isOfferTime;
    /// <summary>The buttons of the open fan, in the order they came out.</summary>
    public IReadOnlyList<SettingButton> OpenSettingButtons => settingButtonsTemp;

    protected override void OnEnable() => Services.Purchases.IAPManager.OnIAPPurchaseCompleted += HandlePurchaseCompleted;

    protected override void OnDisable() => Services.Purchases.IAPManager.OnIAPPurchaseCompleted -= HandlePurchaseCompleted;

    // Either no-adverts product bought: nothing is left to buy here.
    private void HandlePurchaseCompleted(Services.Purchases.IAPType type, bool success)
    {
        if (!success) return;
        adsButton?.GameObject.SetActive(false);
        restoreButton?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var stats = StatisticsManager.HasInstance ? StatisticsManager.Instance : null;
        var popups = PopupManager.Of(World);
        var manager = LevelManager.Of(World);
        int completed = stats?.LastCompletedLevel ?? 0;

        // Missions and the map need their windows; missions start only after a few levels (the
        // popup would be empty before), the map after a few more.
        missionsButton?.GameObject.SetActive(popups != null && popups.HasTemplate(PopupType.Mission)
                                             && MissionManager.Of(World) is { IsMissionsAvailable: true });
        mapButton?.GameObject.SetActive(manager is { IsMapAvailable: true } && completed >= manager.MinLevelsForMap);
        mapButton?.onClick.AddListener(() => LevelManager.Of(World)?.CreateMap());

        isOfferTime = IsOfferRunning(stats);
        if (adsNotificationImage != null) adsNotificationImage.GameObject.SetActive(isOfferTime);
        // The no-adverts purchase needs the store; the button stays hidden without one.
        adsButton?.GameObject.SetActive(stats is { IsNoAds: false } && NoAdsPurchase.IsAvailable(World));
        adsButton?.onClick.AddListener(HandleAdsButton);
        // Restore has nothing to do on its own: it stays out of the way.
        restoreButton?.GameObject.SetActive(false);

        settingsButton?.onClick.AddListener(ToggleSettings);
        rectTransform = settingsButton?.GetComponent<RectTransform>();
        missionsButton?.onClick.AddListener(() =>
        {
            PopupManager.Of(World)?.ShowMissions();
            RefreshMissionBadges();
        });
        gdprButton?.onClick.AddListener(() =>
        {
            AnalyticsManager.LogEvent(EventName.GDPR_BUTTON, null, false, true);
            PopupManager.Of(World)?.ShowGdpr("menu");
        });
        messageButton?.onClick.AddListener(SendDeleteDataMail);

        int challenges = ChallengeReward.For(World).challengeRewardInfos.Count;
        bool challengeShown = manager != null && popups != null && popups.HasTemplate(PopupType.ChallengeWelcome)
                              && manager.LastCompletedChallenge < challenges && completed >= minLevelsForStartChallenges - 1;
        challengeButton?.GameObject.SetActive(challengeShown);
        if (challengeNotificationImage != null) challengeNotificationImage.GameObject.SetActive(challengeShown && stats is { IsFirstChallenge: true });
        challengeButton?.onClick.AddListener(() => PopupManager.Of(World)?.ShowChallengeWelcomePopup());

        RefreshSwitchSprites();
        vibroButton?.onClick.AddListener(() =>
        {
            AnalyticsManager.LogEvent(Message.VIBRO_BUTTON, null, false, true);
            FeedbackSwitches.Vibration = !FeedbackSwitches.Vibration;
            RefreshSwitchSprites();
        });
        // The shop window comes with the shop; until then its button stays hidden.
        shopButton?.GameObject.SetActive(UiManager.Of(World) is { } ui && ui.HasScreen(ScreenType.Shop));
        shopButton?.onClick.AddListener(() => onOpenShop.In(World)?.Invoke());
        soundButton?.onClick.AddListener(() =>
        {
            AnalyticsManager.LogEvent(EventName.SOUND_BUTTON, null, false, true);
            FeedbackSwitches.Sound = !FeedbackSwitches.Sound;
            RefreshSwitchSprites();
        });

        foreach (var b in settingButtons) b?.GameObject.SetActive(false);
        gdprButton?.GameObject.SetActive(false);
    }

    public override void Show(object? screenInfo)
    {
        base.Show(screenInfo);
        if (NewAvailableForPurchase != null) NewAvailableForPurchase.SetActive(false);
        RefreshMissionBadges();
    }

    public override void Hide(Action? onComplete)
    {
        base.Hide(onComplete);
        TouchManager.EnableInput(this);
    }

    /// <summary>Back folds the settings fan away.</summary>
    public override bool Back()
    {
        if (!inSettings) return false;
        CloseSettings();
        return true;
    }

    private void RefreshMissionBadges()
    {
        // The mission alerts come with the missions; both stay hidden until then.
        alertForMissionObject?.SetActive(false);
        pumpkinPlaceAlertObject?.SetActive(false);
    }

    private void RefreshSwitchSprites()
    {
        if (vibroImage != null) vibroImage.sprite = FeedbackSwitches.Vibration ? vibroOnSprite : vibroOffSprite;
        if (soundImage != null) soundImage.sprite = FeedbackSwitches.Sound ? soundOnSprite : soundOffSprite;
    }

    // At least one whole hour of the no-adverts offer is left.
    private bool IsOfferRunning(StatisticsManager? stats)
    {
        if (stats == null || string.IsNullOrEmpty(stats.EndOfferTime)) return false;
        if (!long.TryParse(stats.EndOfferTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return false;
        DateTime end;
        try { end = DateTime.FromFileTime(ticks); }
        catch (ArgumentOutOfRangeException) { return false; }
        return (GameClock.Now - new DateTimeOffset(end)).Hours < 0;
    }

    private void HandleAdsButton()
    {
        var stats = StatisticsManager.HasInstance ? StatisticsManager.Instance : null;
        if (isOfferTime)
        {
            if (stats != null) stats.OfferPopupPlacement = Message.PLACEMENT_MENU_SCREEN;
            PopupManager.Of(World)?.ShowOfferPopup(null);
            return;
        }
        if (!World.App.InternetReachable || isWaitAds) return;
        isWaitAds = true;
        World.Tweens.DelayedCall(1f, () => isWaitAds = false).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        NoAdsPurchase.Buy(World);
    }

    // ---------- the settings fan ----------

    private void ToggleSettings()
    {
        if (!inSettings) OpenSettings();
        else CloseSettings();
    }

    private void OpenSettings()
    {
        settingButtonsTemp.Clear();
        AddFirst(SettingsButtonType.Vibro);
        AddFirst(SettingsButtonType.Sound);
        AddFirst(SettingsButtonType.Message);
        if (Settings.Store.GetInt(PopupManager.GDPR_ACCEPT, 0) == 1)
        {
            AddFirst(SettingsButtonType.GDPR);
            gdprButton?.GameObject.SetActive(true);
        }
        if (settingsImage != null) settingsImage.sprite = settingsInSprite;
        inSettings = true;
        var origin = rectTransform?.AnchoredPosition ?? Vector2.Zero;
        for (int k = 0; k < settingButtonsTemp.Count; k++) settingButtonsTemp[k].Show(animtime * k, origin, offset2, k);
    }

    private void CloseSettings()
    {
        if (settingsImage != null) settingsImage.sprite = settingsOutSprite;
        inSettings = false;
        int n = settingButtonsTemp.Count;
        for (int i = 0; i < n; i++) settingButtonsTemp[n - 1 - i].Hide(animtime * i);
    }

    private void AddFirst(SettingsButtonType type)
    {
        foreach (var b in settingButtons)
            if (b != null && b.settingsButtonType == type) { settingButtonsTemp.Add(b); return; }
    }

    // ---------- delete my data ----------

    private void SendDeleteDataMail()
    {
        var address = LinkSettings.For(World).supportEmail;
        World.App.OpenUrl(DeleteDataMail(address));
    }

    /// <summary>The "mailto:" link of the delete-my-data e-mail: the support address, the subject and the device's details.</summary>
    public static string DeleteDataMail(string address)
    {
        const string subject = "Fennick!";
        var body = "\n\n\nDevice: " + AnalyticsManager.DeviceModel + "\nAndroid version: " + AnalyticsManager.OsVersion
                   + "\nApp version: " + AnalyticsManager.AppVersion + "\nRegion: " + AnalyticsManager.CountryCode
                   + "\nAdvertising ID: " + AnalyticsManager.AdvertisingId + "\n";
        return "mailto:" + address + "?subject=" + Escape(subject) + "&body=" + Escape(body);
    }

    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("+", "%20");
}
