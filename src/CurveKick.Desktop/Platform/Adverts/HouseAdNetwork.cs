using CurveKick.Engine;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform.Adverts;

/// <summary>
/// The desktop's advert network: our own house adverts for our games. Rewarded adverts and
/// interstitials play full screen with a countdown (a rewarded one may be closed at any time and
/// rewards only when played to its end; an interstitial may be closed after a few seconds); the
/// banner is a strip at the bottom of the picture. Whether a load finds an advert and how long it
/// takes are data (<see cref="HouseAdSettings"/>), so every "no advert" path can be met. It runs on the
/// world's unscaled clock through <see cref="HouseAdPlayer"/> and answers on the main thread.
/// </summary>
internal sealed class HouseAdNetwork : IAdNetwork
{
    private enum SlotState { Empty, Loading, Ready }

    private enum LoadResult { Pending, Filled, Failed }

    private sealed class Slot
    {
        public SlotState State;
        public float Timer;
        public bool WillFill;
    }

    public const string NO_FILL = "no fill";
    public const string NO_CONNECTION = "no connection";
    public const string NOT_LOADED = "no advert loaded";

    private readonly World _world;
    private readonly HouseAdSettings _settings;
    private readonly Random _random;
    private readonly Slot _rewarded = new(), _interstitial = new(), _banner = new();
    private AdUnits _units;
    private bool _consent;
    private bool _paused;
    private bool _debug;
    private int _creative;
    private float _bannerAge;

    public HouseAdNetwork(World world, HouseAdSettings settings)
    {
        _world = world;
        _settings = settings;
        _random = new Random(settings.seed);
        if (_settings.creatives.Count == 0) _settings.creatives.Add(new HouseCreative { id = "curvekick", title = "CurveKick", tagline = "Bend it. Score it." });
    }

    /// <summary>The full-screen advert showing, if any.</summary>
    public HouseAdvert? Showing { get; private set; }
    /// <summary>The banner is loaded and displayed.</summary>
    public bool BannerVisible { get; private set; }
    public HouseCreative BannerCreative => _settings.creatives[_creative % _settings.creatives.Count];
    public bool Consent => _consent;
    public int RewardedPlayed { get; private set; }
    public int InterstitialsPlayed { get; private set; }

    public event Action? RewardedGranted;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action<string>? RewardedShowFailed;
    public event Action? RewardedClosed;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;

    public void Initialize(string appKey, AdUnits units)
    {
        _units = units;
        if (appKey.Length != 8 || !appKey.All(Uri.IsHexDigit))
            _world.Log.Warning($"House adverts: the application key '{appKey}' is not 8 hexadecimal digits.");
        if ((units & AdUnits.Rewarded) != 0) Load(_rewarded, _settings.rewarded);
        if (_world.FindObjectOfType<HouseAdPlayer>() == null)
            new GameObject(_world, "House Adverts").AddComponent(new HouseAdPlayer { Network = this });
    }

    public void ValidateIntegration() =>
        _world.Log.Info($"House adverts: {_units}; fill rewarded {_settings.rewarded.fillRate:0.##}, interstitial {_settings.interstitial.fillRate:0.##}, banner {_settings.banner.fillRate:0.##}; {_settings.creatives.Count} creatives.");

    public void TrackNetworkState(bool track) { }
    public void SetConsent(bool consent) => _consent = consent;
    public void SetDebugOutput(bool on) => _debug = on;
    public void SetPaused(bool paused) => _paused = paused;

    public bool IsRewardedAvailable => _rewarded.State == SlotState.Ready && Showing == null;
    public bool IsInterstitialReady => _interstitial.State == SlotState.Ready && Showing == null;

    public void ShowRewarded(string placement)
    {
        if (!IsRewardedAvailable) { RewardedShowFailed?.Invoke(NOT_LOADED); return; }
        _rewarded.State = SlotState.Empty;
        Showing = new HouseAdvert(HouseAdKind.Rewarded, NextCreative(), placement, _settings.rewardedSeconds, 0f, _consent);
        RewardedPlayed++;
        Debug($"rewarded advert '{Showing.Creative.id}' for {placement}");
        RewardedAvailabilityChanged?.Invoke(false);
    }

    public void LoadInterstitial()
    {
        if (_interstitial.State == SlotState.Empty) Load(_interstitial, _settings.interstitial);
    }

    public void ShowInterstitial(string placement)
    {
        if (!IsInterstitialReady) return;
        _interstitial.State = SlotState.Empty;
        Showing = new HouseAdvert(HouseAdKind.Interstitial, NextCreative(), placement, _settings.interstitialSeconds,
            _settings.interstitialCloseAfterSeconds, _consent);
        InterstitialsPlayed++;
        Debug($"interstitial '{Showing.Creative.id}'");
    }

    public void LoadBanner()
    {
        if (_banner.State == SlotState.Empty) Load(_banner, _settings.banner);
        else if (_banner.State == SlotState.Ready) BannerLoaded?.Invoke();
    }

    public void DisplayBanner() => BannerVisible = _banner.State == SlotState.Ready;
    public void HideBanner() => BannerVisible = false;

    /// <summary>The player's close button (or the end card's continue). An interstitial closes only once it may.</summary>
    public void Close()
    {
        var ad = Showing;
        if (ad == null || !ad.CanClose) return;
        Showing = null;
        Debug($"{ad.Kind} closed after {ad.Elapsed:0.0} s{(ad.RewardEarned ? ", rewarded" : "")}");
        if (ad.Kind == HouseAdKind.Rewarded)
        {
            RewardedClosed?.Invoke();
            Load(_rewarded, _settings.rewarded);
        }
        else InterstitialClosed?.Invoke();
    }

    /// <summary>The advert showing could not be put on the screen: it ends unseen and, if rewarded, gives nothing.</summary>
    public void Abort(string error)
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        _world.Log.Warning($"House adverts: the {ad.Kind} advert '{ad.Creative.id}' could not be shown: {error}");
        if (ad.Kind == HouseAdKind.Rewarded)
        {
            RewardedShowFailed?.Invoke(error);
            Load(_rewarded, _settings.rewarded);
        }
        else InterstitialClosed?.Invoke();
    }

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Tick(float seconds)
    {
        if (_paused) return;
        if (Advance(_rewarded, _settings.rewarded, seconds) == LoadResult.Filled) RewardedAvailabilityChanged?.Invoke(true);
        if (Advance(_interstitial, _settings.interstitial, seconds) == LoadResult.Failed) InterstitialLoadFailed?.Invoke(FailureReason());
        switch (Advance(_banner, _settings.banner, seconds))
        {
            case LoadResult.Filled: BannerLoaded?.Invoke(); break;
            case LoadResult.Failed: BannerLoadFailed?.Invoke(FailureReason()); break;
        }
        if (BannerVisible && _settings.bannerRotateSeconds > 0f && (_bannerAge += seconds) >= _settings.bannerRotateSeconds)
        {
            _bannerAge = 0f;
            _creative++;
        }

        var ad = Showing;
        if (ad == null) return;
        ad.Elapsed += seconds;
        if (ad.Kind == HouseAdKind.Rewarded)
        {
            if (!ad.RewardEarned && ad.Elapsed >= ad.Duration)
            {
                ad.RewardEarned = true;
                RewardedGranted?.Invoke();
            }
            if (ad.RewardEarned && ad.Elapsed >= ad.Duration + _settings.rewardedEndSeconds) Close();
        }
        else if (ad.Elapsed >= ad.Duration) Close();
    }

    private void Load(Slot slot, HouseAdFill fill)
    {
        slot.State = SlotState.Loading;
        slot.Timer = Math.Max(0f, fill.loadSeconds);
        // Decided at the load, so the outcome does not hang on how the frames fall.
        slot.WillFill = _world.App.InternetReachable && _random.NextDouble() < fill.fillRate;
    }

    private LoadResult Advance(Slot slot, HouseAdFill fill, float seconds)
    {
        if (slot.State != SlotState.Loading) return LoadResult.Pending;
        slot.Timer -= seconds;
        if (slot.Timer > 0f) return LoadResult.Pending;
        if (slot.WillFill)
        {
            slot.State = SlotState.Ready;
            return LoadResult.Filled;
        }
        slot.State = SlotState.Empty;
        if (slot == _rewarded)
        {
            // A rewarded advert is kept loaded: try again a little later.
            Load(slot, fill);
            slot.Timer = Math.Max(slot.Timer, fill.retrySeconds);
        }
        return LoadResult.Failed;
    }

    private string FailureReason() => _world.App.InternetReachable ? NO_FILL : NO_CONNECTION;

    private HouseCreative NextCreative() => _settings.creatives[_creative++ % _settings.creatives.Count];

    private void Debug(string line)
    {
        if (_debug) _world.Log.Debug("House adverts: " + line);
    }
}
