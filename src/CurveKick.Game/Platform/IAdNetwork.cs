namespace CurveKick.Game.Platform;

/// <summary>The kinds of advert a network is started with.</summary>
[Flags]
public enum AdUnits
{
    None = 0,
    Rewarded = 1,
    Interstitial = 2,
    Banner = 4,
}

/// <summary>
/// An advert network: it loads and shows rewarded and interstitial adverts and a banner at the bottom
/// of the picture, and reports back through its events. Events may be raised on any thread; the
/// advertising manager only records them and acts on its next frame.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for <paramref name="units"/>; <paramref name="appKey"/> names the game to it.</summary>
    void Initialize(string appKey, AdUnits units);

    /// <summary>Writes what the network was started with to the log.</summary>
    void ValidateIntegration();

    /// <summary>Follow the network's reachability and load again when it comes back.</summary>
    void TrackNetworkState(bool track);

    /// <summary>Whether the player agreed to adverts chosen for them.</summary>
    void SetConsent(bool consent);

    /// <summary>The network's own debug lines.</summary>
    void SetDebugOutput(bool on);

    bool IsRewardedAvailable { get; }
    void ShowRewarded(string placement);

    void LoadInterstitial();
    bool IsInterstitialReady { get; }
    void ShowInterstitial(string placement);

    /// <summary>Loads a standard banner for the bottom of the picture; <see cref="BannerLoaded"/> follows.</summary>
    void LoadBanner();
    void DisplayBanner();
    void HideBanner();

    /// <summary>The application was paused (true) or resumed.</summary>
    void SetPaused(bool paused);

    /// <summary>The player earned the reward of the rewarded advert showing.</summary>
    event Action? RewardedGranted;
    event Action<bool>? RewardedAvailabilityChanged;
    event Action<string>? RewardedShowFailed;
    event Action? RewardedClosed;
    event Action<string>? InterstitialLoadFailed;
    event Action? InterstitialClosed;
    event Action? BannerLoaded;
    event Action<string>? BannerLoadFailed;
}
