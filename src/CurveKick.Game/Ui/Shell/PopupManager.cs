using CurveKick.Engine.Resources;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Purchases;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Opens the modal popups over the current screen, each from its template (a popup type with no
/// template yet opens nothing), above any popup already open; and decides when the consent popup
/// must be shown: when the game is visible (the splash has faded) and when the country becomes
/// known, for players in the listed countries (or whose country is not known yet) who have not
/// confirmed it. While a purchase runs it shows the wait popup.
/// </summary>
public sealed class PopupManager : Component
{
    /// <summary>Settings key: 1 when the player confirmed the consent popup.</summary>
    public const string GDPR_ACCEPT = "GDPR_Accept";

    private static readonly WorldLocal<PopupManager> instance = new();

    /// <summary>Raised at the start of every popup request, shown or not (the stage bar hides).</summary>
    public static event Action? OnPopupShow { add => onPopupShow.Add(value); remove => onPopupShow.Remove(value); }
    private static readonly WorldEvent<Action> onPopupShow = new();

    /// <summary>A popup was put on the screen (true) or began to hide (false); the interface trace and autoplay follow it.</summary>
    public static event Action<PopupType, bool>? OnPopupStateChanged { add => onPopupStateChanged.Add(value); remove => onPopupStateChanged.Remove(value); }
    private static readonly WorldEvent<Action<PopupType, bool>> onPopupStateChanged = new();

    public static PopupManager? Instance => instance.Current;
    public static PopupManager? Of(World world) => instance.Of(world);

    /// <summary>The popups' templates (content paths) by type; a type missing here has no popup yet.</summary>
    public Dictionary<PopupType, string> allPopupsPrefabs = new();
    /// <summary>Parent of the popups made.</summary>
    public Transform? popupTransform;
    /// <summary>Countries (lower-case codes) where consent must be asked for.</summary>
    public List<string> gdprCountryCodeList = new()
    {
        "at", "be", "bg", "hr", "cy", "cz", "dk", "ee", "fi", "fr", "de", "gr", "hu", "ie", "it", "lv", "lt", "lu",
        "mt", "nl", "pl", "pt", "ro", "sk", "si", "es", "se", "gb",
    };

    [NonSerialized] private bool inGDPR;
    [NonSerialized] private readonly List<BasePopup> open = new();
    [NonSerialized] private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>The consent popup was opened in this run.</summary>
    public bool InGDPR => inGDPR;

    /// <summary>Popups on the screen now, the top one last.</summary>
    public IReadOnlyList<BasePopup> OpenPopups { get { Prune(); return open; } }

    /// <summary>The popup on top, if any is open and not yet hiding.</summary>
    public BasePopup? TopPopup
    {
        get
        {
            Prune();
            for (int i = open.Count - 1; i >= 0; i--) if (open[i].IsHideAvailable) return open[i];
            return null;
        }
    }

    protected override void Awake()
    {
        instance.Set(World, this);
        AnalyticsManager.OnGetCountryCode += HandleCountryCode;
        Splashstrap.OnGameSceneLoad += HandleGameSceneLoad;
        IAPManager.OnIAPPurchaseStarted += HandlePurchaseStarted;
    }

    // The consent check runs when the game is visible: after the splash has faded, or now without one.
    protected override void Start()
    {
        if (World.FindObjectOfType<Splashstrap>() is { IsHidden: false }) return;
        CheckConsent(onSceneLoad: true, AnalyticsManager.CountryCode);
    }

    protected override void OnDestroy()
    {
        AnalyticsManager.OnGetCountryCode -= HandleCountryCode;
        Splashstrap.OnGameSceneLoad -= HandleGameSceneLoad;
        IAPManager.OnIAPPurchaseStarted -= HandlePurchaseStarted;
        World.Tweens.Kill(this);
        instance.Release(World, this);
    }

    /// <summary>Whether <paramref name="type"/> has a template to open.</summary>
    public bool HasTemplate(PopupType type) =>
        allPopupsPrefabs.TryGetValue(type, out var path) && !string.IsNullOrEmpty(path) && World.Resources.Exists(path + ".json");

    /// <summary>
    /// Opens the popup of <paramref name="popupType"/> with <paramref name="info"/>;
    /// <paramref name="hidedCallback"/> runs once it has hidden. Null when it has no template (or the
    /// template cannot be built): then nothing is shown and the callback never runs.
    /// </summary>
    public BasePopup? ShowPopup(PopupType popupType, Action? hidedCallback = null, object? info = null)
    {
        onPopupShow.In(World)?.Invoke();
        var popup = Make(popupType);
        if (popup == null) return null;
        open.Add(popup);
        popup.Show(info, hidedCallback);
        onPopupStateChanged.In(World)?.Invoke(popupType, true);
        return popup;
    }

    private BasePopup? Make(PopupType type)
    {
        if (!allPopupsPrefabs.TryGetValue(type, out var path) || string.IsNullOrEmpty(path))
        {
            ReportMissing(type.ToString(), $"The {type} popup has no template yet; nothing is shown.");
            return null;
        }
        GameObject copy;
        try { copy = World.Resources.Instantiate(path, popupTransform ?? Transform); }
        catch (Exception e) when (e is ContentException or FileNotFoundException or DirectoryNotFoundException or InvalidDataException)
        {
            ReportMissing(path, $"The {type} popup cannot be shown: {e.Message}");
            return null;
        }
        var popup = copy.GetComponent<BasePopup>();
        if (popup == null || popup.popupType != type)
        {
            World.Destroy(copy);
            ReportMissing(path, $"The template {path} is not a {type} popup; nothing is shown.");
            return null;
        }
        return popup;
    }

    private void ReportMissing(string key, string message)
    {
        if (reportedMissing.Add(key)) World.Log.Warning(message);
    }

    internal static void RaiseHidden(BasePopup popup) => onPopupStateChanged.In(popup.World)?.Invoke(popup.popupType, false);

    private void Prune()
    {
        for (int i = open.Count - 1; i >= 0; i--) if (open[i].IsDestroyed) open.RemoveAt(i);
    }

    /// <summary>Hides the popup on top; false when none is open (Escape goes back instead).</summary>
    public bool HideTopPopup()
    {
        var top = TopPopup;
        if (top == null) return false;
        top.Hide();
        return true;
    }

    // ---------- shortcuts ----------

    public BasePopup? ShowKeyPopup(Action? onClaimed) => ShowPopup(PopupType.GameKey, onClaimed);
    public BasePopup? ShowGiftPopup(Action? onClaimed, object? prizePopupInfo) => ShowPopup(PopupType.Prize, onClaimed, prizePopupInfo);
    public BasePopup? ShowBuyHumanPopup(object? buyHumanPopupInfo, Action? onClaimed) => ShowPopup(PopupType.BuyHuman, onClaimed, buyHumanPopupInfo);
    public BasePopup? ShowRateUs(Action? onClaimed) => ShowPopup(PopupType.RateUs, onClaimed);
    public BasePopup? ShowOfferPopup(Action? onClaimed) => ShowPopup(PopupType.Offer, onClaimed);
    public BasePopup? ShowChallengeWelcomePopup() => ShowPopup(PopupType.ChallengeWelcome);
    public BasePopup? ShowMissions() => ShowPopup(PopupType.Mission);

    /// <summary>Opens any popup (the debug screen and the review flags).</summary>
    public BasePopup? SHOW_TEST_POPUP(PopupType type) => ShowPopup(type);

    // ---------- consent ----------

    /// <summary>Opens the consent popup; the player has to confirm again (the menu's consent button passes "menu").</summary>
    public BasePopup? ShowGdpr(string? placement)
    {
        if (string.IsNullOrEmpty(placement))
            placement = AnalyticsManager.CountryCode == AnalyticsManager.NOT_AVAILABLE_YET ? "no_internet" : "country";
        AnalyticsManager.LogEvent(EventName.GDPR_POPUP_SHOW, new[] { new CustomParameter(ParameterName.PLACEMENT, placement) }, false, true);
        Settings.Store.SetInt(GDPR_ACCEPT, 0);
        // Until the player confirms again, adverts are not chosen for them.
        AdvertisingManager.Instance?.SetConsent(false);
        var popup = ShowPopup(PopupType.GDPR);
        inGDPR = true;
        return popup;
    }

    private void HandleCountryCode(string code) => CheckConsent(onSceneLoad: false, code);

    private void HandleGameSceneLoad() => CheckConsent(onSceneLoad: true, AnalyticsManager.CountryCode);

    // A purchase runs: the wait popup covers it and closes itself when it ends.
    private void HandlePurchaseStarted(IAPType type) => ShowPopup(PopupType.Wait);

    private void CheckConsent(bool onSceneLoad, string code)
    {
        if (Settings.Store.GetInt(GDPR_ACCEPT, 0) == 1 || inGDPR) return;
        bool listed = gdprCountryCodeList.Contains(code);
        if (listed || (onSceneLoad && code == AnalyticsManager.NOT_AVAILABLE_YET)) ShowGdpr(null);
    }
}
