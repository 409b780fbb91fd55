using CurveKick.Game.Feedback;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Purchases;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Services.Ads;

/// <summary>
/// Shows adverts through the platform's advert network: rewarded adverts the player asks for in
/// exchange for a reward (<see cref="ShowRewardedVideo"/>), interstitials between levels and a banner
/// at the bottom of the picture (when, the <see cref="AdsChecker"/> decides). What the network
/// reports is only recorded; each result is delivered on the main thread in the next frame: the
/// analytics event and, for a rewarded advert, the requester's callback, exactly once per request
/// and true only when the advert was watched to the end. The game is frozen while a rewarded advert
/// plays. The banner stays hidden while a shop or the world map is open, and goes for good with
/// either no-adverts purchase.
/// </summary>
public sealed class AdvertisingManager : Component
{
    public const string PLACEMENT_GAME = "game";
    /// <summary>Grace after a rewarded advert closed in which a late "rewarded" still counts.</summary>
    public const float CLOSE_GRACE_SECONDS = 0.4f;
    private const string CONSENT_KEY = "GDPR_Accept";

    private static readonly WorldLocal<AdvertisingManager> instance = new();

    /// <summary>An interstitial or rewarded advert actually started.</summary>
    public static event Action? OnAdsShow { add => onAdsShow.Add(value); remove => onAdsShow.Remove(value); }
    private static readonly WorldEvent<Action> onAdsShow = new();
    /// <summary>The network's rewarded availability changed.</summary>
    public static event Action<bool>? OnRewardedAvailable { add => onRewardedAvailable.Add(value); remove => onRewardedAvailable.Remove(value); }
    private static readonly WorldEvent<Action<bool>> onRewardedAvailable = new();

    public static AdvertisingManager? Instance => instance.Current;

    /// <summary>Names the game to the advert network (8 hexadecimal digits).</summary>
    public string appKey = "4C0FFEE7";

    // Rewarded.
    private RewardedState rewardedState = RewardedState.None;
    private Action<bool>? rewardedCallback;
    private string placement = "";
    private string rewardError = "";
    private bool isRewardCallbackAvailable;
    private bool isSuccesses;
    private bool isNeedClosed;
    private bool isRewardShowSuccesses;
    private bool isRewardedAvailable;
    private readonly List<object> rewardedObjects = new();
    private bool isRewardedShowing;
    // Interstitial.
    private InterstitialState interstitialState = InterstitialState.none;
    private string interError = "";
    private bool isInterstitialCallbackAvailable;
    // Banner.
    private BannerState bannerState = BannerState.none;
    private string bannerError = "";
    private bool isBannerCallbackAvailable;
    private bool isNeedShowBanner;
    private bool isInShop;
    private bool isInMap;
    private bool isFirstBannerLoad;

    private IAdNetwork network = null!;
    private int mainThread;
    private Action closeGrace = null!;

    /// <summary>A rewarded advert was started and its result is not delivered yet.</summary>
    public bool IsRewardedShowing => isRewardedShowing;
    /// <summary>The network has a rewarded advert to show now.</summary>
    public bool IsRewardedAvailable => network.IsRewardedAvailable;
    /// <summary>The availability the network reported last.</summary>
    public bool LastReportedRewardedAvailability => isRewardedAvailable;
    /// <summary>The last rewarded request started an advert (false: it failed at once).</summary>
    public bool IsRewardShowSuccesses => isRewardShowSuccesses;
    public RewardedState RewardedState => rewardedState;
    public InterstitialState InterstitialState => interstitialState;
    public BannerState BannerState => bannerState;
    /// <summary>The banner is wanted (it shows unless a shop or the map is open).</summary>
    public bool IsBannerWanted => isNeedShowBanner;
    public IAdNetwork Network => network;

    protected override void Awake()
    {
        instance.Set(World, this);
        mainThread = Environment.CurrentManagedThreadId;
        isFirstBannerLoad = true;
        rewardedObjects.Clear();
        closeGrace = CloseGraceOver;
        network = PlatformServices.For(World).AdNetwork ?? new NoAdNetwork();
        network.Initialize(appKey, AdUnits.Rewarded | AdUnits.Interstitial | AdUnits.Banner);
        network.ValidateIntegration();
        network.TrackNetworkState(true);
        // Only what the player agreed to is passed on; the consent popup passes a change (SetConsent).
        network.SetConsent(World.Settings.GetInt(CONSENT_KEY, 0) == 1);
        network.SetDebugOutput(World.App.IsDevelopmentBuild);
        network.RewardedGranted += HandleRewarded;
        network.RewardedShowFailed += HandleRewardedFailed;
        network.RewardedClosed += HandleRewardedClosed;
        network.RewardedAvailabilityChanged += HandleRewardedAvailability;
        network.InterstitialLoadFailed += HandleInterstitialFailed;
        network.InterstitialClosed += HandleInterstitialClosed;
        network.BannerLoaded += HandleBannerLoaded;
        network.BannerLoadFailed += HandleBannerFailed;
        network.LoadInterstitial();
        IAPManager.OnIAPPurchaseCompleted += HandlePurchaseCompleted;
    }

    protected override void OnDestroy()
    {
        network.RewardedGranted -= HandleRewarded;
        network.RewardedShowFailed -= HandleRewardedFailed;
        network.RewardedClosed -= HandleRewardedClosed;
        network.RewardedAvailabilityChanged -= HandleRewardedAvailability;
        network.InterstitialLoadFailed -= HandleInterstitialFailed;
        network.InterstitialClosed -= HandleInterstitialClosed;
        network.BannerLoaded -= HandleBannerLoaded;
        network.BannerLoadFailed -= HandleBannerFailed;
        IAPManager.OnIAPPurchaseCompleted -= HandlePurchaseCompleted;
        World.Tweens.Kill(this);
        if (isRewardedShowing) World.Time.TimeScale = 1f;
        instance.Release(World, this);
    }

    protected override void OnApplicationPause(bool paused) => network.SetPaused(paused);

    /// <summary>Passes the player's consent on to the network (the consent popup calls this).</summary>
    public void SetConsent(bool consent) => network.SetConsent(consent);

    // ---------- rewarded ----------

    /// <summary>
    /// Asks for a rewarded advert for <paramref name="who"/>. <paramref name="callback"/> is called
    /// exactly once: with true when the advert was watched to the end, with false when it was closed
    /// early, failed, or could not be shown (then at once, inside this call). A request while another
    /// rewarded advert is showing fails at once and leaves the one showing alone.
    /// </summary>
    public void ShowRewardedVideo(string placement, object who, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isRewardedShowing)
        {
            World.Log.Debug($"Rewarded advert for '{placement}' asked for while '{this.placement}' is showing; refused.");
            callback(false);
            return;
        }
        StopSounds();
        World.Tweens.Kill(this);
        isSuccesses = false;
        bool firstRequest = !rewardedObjects.Contains(who);
        if (firstRequest) rewardedObjects.Add(who);
        this.placement = placement;
        AdRequest(placement, Message.REWARDED);

        bool reachable = World.App.InternetReachable;
        if (reachable && network.IsRewardedAvailable)
        {
            rewardedCallback = callback;
            isRewardCallbackAvailable = false;
            isRewardShowSuccesses = true;
            isRewardedShowing = true;
            World.Time.TimeScale = 0f;
            network.ShowRewarded(placement);
            onAdsShow.In(World)?.Invoke();
            return;
        }
        isRewardShowSuccesses = false;
        if (!reachable && firstRequest)
        {
            rewardedState = RewardedState.Failed;
            rewardError = Message.INTERNET_ERROR;
            rewardedCallback = null;
            isRewardCallbackAvailable = true;
        }
        callback(false);
    }

    private void HandleRewarded() => OnMain(() =>
    {
        if (isRewardCallbackAvailable) return;
        isSuccesses = true;
        rewardedState = RewardedState.Success;
        isRewardCallbackAvailable = true;
    });

    private void HandleRewardedFailed(string error) => OnMain(() =>
    {
        rewardedState = RewardedState.Failed;
        rewardError = error;
        World.Tweens.Kill(this);
        if (isRewardCallbackAvailable) return;
        isSuccesses = false;
        isRewardCallbackAvailable = true;
    });

    private void HandleRewardedClosed() => OnMain(() => isNeedClosed = true);

    private void HandleRewardedAvailability(bool available) => OnMain(() =>
    {
        isRewardedAvailable = available;
        onRewardedAvailable.In(World)?.Invoke(available);
    });

    private void CloseGraceOver()
    {
        if (isRewardCallbackAvailable || isSuccesses) return;
        rewardedState = RewardedState.Closed;
        isRewardCallbackAvailable = true;
    }

    // ---------- interstitial ----------

    /// <summary>Shows an interstitial when the network has one ready; otherwise asks it to load one.</summary>
    public void ShowInterstitial()
    {
        isInterstitialCallbackAvailable = false;
        StopSounds();
        AdRequest(PLACEMENT_GAME, Message.INTER);
        if (network.IsInterstitialReady)
        {
            network.ShowInterstitial(PLACEMENT_GAME);
            onAdsShow.In(World)?.Invoke();
            interstitialState = InterstitialState.Success;
            isInterstitialCallbackAvailable = true;
        }
        else if (World.App.InternetReachable) network.LoadInterstitial();
        else
        {
            interstitialState = InterstitialState.Failed;
            interError = Message.INTERNET_ERROR;
            isInterstitialCallbackAvailable = true;
        }
    }

    private void HandleInterstitialFailed(string error) => OnMain(() =>
    {
        interstitialState = InterstitialState.Failed;
        interError = error;
        isInterstitialCallbackAvailable = true;
    });

    private void HandleInterstitialClosed() => OnMain(network.LoadInterstitial);

    // ---------- banner ----------

    /// <summary>Wants the banner: the first call loads it, and it shows once loaded.</summary>
    public void ShowBanner()
    {
        AdRequest(PLACEMENT_GAME, Message.BANNER);
        if (!isFirstBannerLoad) return;
        isNeedShowBanner = true;
        isBannerCallbackAvailable = false;
        network.LoadBanner();
    }

    private void HandleBannerLoaded() => OnMain(() =>
    {
        isFirstBannerLoad = false;
        if (!isNeedShowBanner || isInShop || isInMap)
        {
            network.HideBanner();
            return;
        }
        network.DisplayBanner();
        bannerState = BannerState.Success;
        isBannerCallbackAvailable = true;
    });

    private void HandleBannerFailed(string error) => OnMain(() =>
    {
        bannerError = error;
        bannerState = BannerState.Failed;
        isBannerCallbackAvailable = true;
    });

    /// <summary>A shop window opened: the banner hides.</summary>
    public void ShopOpened()
    {
        network.HideBanner();
        isInShop = true;
    }

    /// <summary>The shop window closed: the banner comes back if it is wanted.</summary>
    public void ShopClosed()
    {
        isInShop = false;
        if (isNeedShowBanner && !isInMap && !isFirstBannerLoad) network.DisplayBanner();
    }

    /// <summary>The world map opened: the banner hides.</summary>
    public void MapOpened()
    {
        isInMap = true;
        network.HideBanner();
    }

    /// <summary>The world map closed: the banner comes back if it is wanted.</summary>
    public void MapClosed()
    {
        isInMap = false;
        if (isNeedShowBanner && !isInShop && !isFirstBannerLoad) network.DisplayBanner();
    }

    // Paying to remove the adverts removes the banner there and then, whichever product it was.
    private void HandlePurchaseCompleted(IAPType type, bool success)
    {
        if (!success) return;
        network.HideBanner();
        isNeedShowBanner = false;
    }

    // ---------- each frame ----------

    protected override void Update()
    {
        if (isNeedClosed)
        {
            isNeedClosed = false;
            World.Time.TimeScale = 1f;
            World.Tweens.Sequence().AppendInterval(CLOSE_GRACE_SECONDS).AppendCallback(closeGrace)
                .SetUpdate(Engine.Tweening.TweenUpdate.Unscaled).SetId(this);
        }
        if (isRewardCallbackAvailable) DeliverRewarded();
        if (isInterstitialCallbackAvailable)
        {
            isInterstitialCallbackAvailable = false;
            if (interstitialState == InterstitialState.Success) AnalyticsManager.LogEvent(EventName.INTERSTITIAL_FINISHED, null, false, true);
            else if (interstitialState == InterstitialState.Failed) AnalyticsManager.LogEvent(EventName.INTERSTITIAL_FAILED, Error(interError), false, true);
        }
        if (isBannerCallbackAvailable)
        {
            isBannerCallbackAvailable = false;
            if (bannerState == BannerState.Success) AnalyticsManager.LogEvent(EventName.BANNER_SHOW, null, false, true);
            else if (bannerState == BannerState.Failed) AnalyticsManager.LogEvent(EventName.BANNER_FAILED, Error(bannerError), false, true);
        }
    }

    private void DeliverRewarded()
    {
        isRewardCallbackAvailable = false;
        World.Time.TimeScale = 1f;
        var place = new CustomParameter(ParameterName.PLACEMENT, placement);
        switch (rewardedState)
        {
            case RewardedState.Failed:
                AnalyticsManager.LogEvent(EventName.REWARDED_FAILED, new[] { place, new CustomParameter(ParameterName.ERROR, rewardError) }, false, true);
                break;
            case RewardedState.Success:
                AnalyticsManager.LogEvent(EventName.REWARDED_SHOW, new[] { place }, false, true);
                break;
            case RewardedState.Closed:
                AnalyticsManager.LogEvent(EventName.REWARDED_CLOSED, new[] { place }, false, true);
                break;
            default:
                World.Log.Debug("chtoto strannoe");
                break;
        }
        rewardedState = RewardedState.None;
        var callback = rewardedCallback;
        rewardedCallback = null;
        isRewardedShowing = false;
        callback?.Invoke(isSuccesses);
    }

    // The game's two sound channels fall silent before an advert's own sound.
    private static void StopSounds()
    {
        if (SoundManger.Instance is not { } sound) return;
        sound.Stop(false);
        sound.Stop(true);
    }

    private static CustomParameter[] Error(string error) => new[] { new CustomParameter(ParameterName.ERROR, error) };

    private static void AdRequest(string placement, string type) =>
        AnalyticsManager.LogEvent(EventName.AD_REQUEST, new[]
        {
            new CustomParameter(ParameterName.PLACEMENT, placement),
            new CustomParameter(ParameterName.AD_TYPE, type),
        }, false, true);

    // The network may answer on another thread: the answer is recorded on the main thread.
    private void OnMain(Action record)
    {
        if (Environment.CurrentManagedThreadId == mainThread) record();
        else World.Defer(() => { if (!IsDestroyed) record(); });
    }
}
