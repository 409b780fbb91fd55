/*
 * Stands in for an advert network with two sides. The game calls the interface members, which
 * mostly count or store the request, while the test calls methods such as Grant and Close, which
 * raise the events the game listens to. Only a banner load answers by itself; after any other
 * request nothing follows until the test raises an event.
 */
using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests.Services;

/// <summary>An advert network whose adverts the test plays: it records what it was asked and answers when told.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// The test owns this flag and InterstitialReady: showing an advert does not use them up, so
    /// both stay true until set to false.
    /// </summary>
    public bool RewardedAvailable { get; set; } = true;
    public bool InterstitialReady { get; set; } = true;
    /// <summary>A banner load answers at once: loaded, or failed with "no fill".</summary>
    public bool BannerFills { get; set; } = true;
    /// <summary>
    /// Null until SetConsent is called, which tells "never passed on" apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }
    public bool BannerVisible { get; private set; }
    public int RewardedShown { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int InterstitialLoads { get; private set; }
    public int BannerLoads { get; private set; }

    public void Initialize(string appKey, AdUnits units) { }
    public void ValidateIntegration() { }
    public void TrackNetworkState(bool track) { }
    public void SetConsent(bool consent) => Consent = consent;
    public void SetDebugOutput(bool on) { }
    public bool IsRewardedAvailable => RewardedAvailable;
    public void ShowRewarded(string placement) => RewardedShown++;
    public void LoadInterstitial() => InterstitialLoads++;
    public bool IsInterstitialReady => InterstitialReady;
    public void ShowInterstitial(string placement) => InterstitialsShown++;

    /// <summary>
    /// The answer is raised inside this call, after the count goes up, so a handler already sees
    /// the new count and runs before the caller continues.
    /// </summary>
    public void LoadBanner()
    {
        BannerLoads++;
        if (BannerFills) BannerLoaded?.Invoke();
        else BannerLoadFailed?.Invoke("no fill");
    }

    public void DisplayBanner() => BannerVisible = true;
    public void HideBanner() => BannerVisible = false;
    public void SetPaused(bool paused) { }

    /// <summary>
    /// Grant and Close are separate so a test can pick their order or leave one out, such as
    /// closing without a reward; neither checks that an advert was shown.
    /// </summary>
    public void Grant() => RewardedGranted?.Invoke();
    public void Close() => RewardedClosed?.Invoke();
    public void FailShow(string error) => RewardedShowFailed?.Invoke(error);
    public void CloseInterstitial() => InterstitialClosed?.Invoke();
    public void FailInterstitialLoad(string error) => InterstitialLoadFailed?.Invoke(error);
    /// <summary>
    /// Raises the event only; RewardedAvailable keeps its value, so set it as well when the code
    /// under test also polls it.
    /// </summary>
    public void Availability(bool available) => RewardedAvailabilityChanged?.Invoke(available);

    public event Action? RewardedGranted;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action<string>? RewardedShowFailed;
    public event Action? RewardedClosed;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
}
