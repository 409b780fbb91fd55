using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.RemoteConfig;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Services.Ads;

/// <summary>
/// Decides when an interstitial or the banner may show, from the remote thresholds, the completed
/// levels, the play time since the last advert and the no-adverts purchase. An interstitial is tried
/// shortly after a completed level and at once after a loss that goes straight to the restart: the
/// first of a run once <c>MinTimeInterstitialForStart</c> seconds have been played, later ones after
/// <c>MinTimeBetweenAds</c> seconds and <c>MinGameBetweenAds</c> new levels. Play time runs on the
/// game's clock, so it stands still while a rewarded advert has frozen the game; any advert that
/// starts, rewarded ones too, restarts it.
/// </summary>
public sealed class AdsChecker : Component
{
    /// <summary>Seconds after a completed level before an interstitial is tried.</summary>
    public float timeToShowEnd = 0.5f;

    private float currentTime;
    private int gameNumber;
    private bool isStartTime;
    private RemoteConfigManager? waitingForConfig;
    private Action tryShow = null!;

    /// <summary>Seconds of play since the last advert started (or since the start).</summary>
    public float CurrentTime => currentTime;
    /// <summary>Levels created since the last interstitial.</summary>
    public int GameNumber => gameNumber;
    /// <summary>No advert has started yet in this run.</summary>
    public bool IsStartTime => isStartTime;

    protected override void Awake()
    {
        tryShow = TryShowAds;
        AdvertisingManager.OnAdsShow += HandleAdsShow;
        LevelManager.OnLevelCompleted += HandleLevelCompleted;
        LevelManager.OnLevelCreated += HandleLevelCreated;
        UiManager.OnRestart += TryShowAds;
        isStartTime = true;
        gameNumber = 0;
    }

    protected override void Start()
    {
        if (RemoteConfigManager.IsInitialized) { HandleRemoteConfig(); return; }
        waitingForConfig = RemoteConfigManager.Instance;
        waitingForConfig.OnInitialized += HandleRemoteConfig;
    }

    protected override void OnDestroy()
    {
        AdvertisingManager.OnAdsShow -= HandleAdsShow;
        LevelManager.OnLevelCompleted -= HandleLevelCompleted;
        LevelManager.OnLevelCreated -= HandleLevelCreated;
        UiManager.OnRestart -= TryShowAds;
        if (waitingForConfig != null) waitingForConfig.OnInitialized -= HandleRemoteConfig;
        waitingForConfig = null;
        World.Tweens.Kill(this);
    }

    protected override void Update() => currentTime += World.Time.DeltaTime;

    private void HandleAdsShow()
    {
        isStartTime = false;
        currentTime = 0f;
    }

    private void HandleLevelCompleted(LevelType type) =>
        World.Tweens.Sequence().AppendInterval(timeToShowEnd).AppendCallback(tryShow).SetId(this);

    private void HandleLevelCreated(List<Stage> stages) => gameNumber += 1;

    private void HandleRemoteConfig()
    {
        if (waitingForConfig != null) waitingForConfig.OnInitialized -= HandleRemoteConfig;
        waitingForConfig = null;
        var config = RemoteConfigManager.Of(World).CurrentConfig;
        if (CompletedLevels >= config.MinLevelForBanner && !IsNoAds) AdvertisingManager.Instance?.ShowBanner();
    }

    /// <summary>Shows an interstitial if the pacing allows it now, and the banner from its level.</summary>
    public void TryShowAds()
    {
        if (IsNoAds) return;
        var ads = AdvertisingManager.Instance;
        if (ads == null) return;
        var config = RemoteConfigManager.Of(World).CurrentConfig;
        int level = CompletedLevels + 1;
        if (level >= config.MinLevelsForInterstitial)
        {
            if (isStartTime)
            {
                if (currentTime >= config.MinTimeInterstitialForStart)
                {
                    ads.ShowInterstitial();
                    isStartTime = false;
                    currentTime = 0f;
                }
            }
            else if (currentTime >= config.MinTimeBetweenAds && gameNumber >= config.MinGameBetweenAds)
            {
                ads.ShowInterstitial();
                currentTime = 0f;
                gameNumber = 0;
            }
        }
        if (level >= config.MinLevelForBanner) ads.ShowBanner();
    }

    private static int CompletedLevels => StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0;
    private static bool IsNoAds => StatisticsManager.HasInstance && StatisticsManager.Instance.IsNoAds;
}
