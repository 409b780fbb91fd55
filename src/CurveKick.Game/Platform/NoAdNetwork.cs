namespace CurveKick.Game.Platform;

/// <summary>
/// The advert network of a world that was given none (tests, the solver's worlds): no advert is ever
/// available and loads never answer, so a rewarded request fails at once and nothing else happens.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public void Initialize(string appKey, AdUnits units) { }
    public void ValidateIntegration() { }
    public void TrackNetworkState(bool track) { }
    public void SetConsent(bool consent) { }
    public void SetDebugOutput(bool on) { }
    public bool IsRewardedAvailable => false;
    public void ShowRewarded(string placement) { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady => false;
    public void ShowInterstitial(string placement) { }
    public void LoadBanner() { }
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void SetPaused(bool paused) { }

    public event Action? RewardedGranted { add { } remove { } }
    public event Action<bool>? RewardedAvailabilityChanged { add { } remove { } }
    public event Action<string>? RewardedShowFailed { add { } remove { } }
    public event Action? RewardedClosed { add { } remove { } }
    public event Action<string>? InterstitialLoadFailed { add { } remove { } }
    public event Action? InterstitialClosed { add { } remove { } }
    public event Action? BannerLoaded { add { } remove { } }
    public event Action<string>? BannerLoadFailed { add { } remove { } }
}
