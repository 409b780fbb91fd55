using System.Globalization;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Notifications;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Services.RemoteConfig;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>The level manager's side of the remote tuning values and the purchases.</summary>
public partial class LevelManager
{
    /// <summary>Coins the no-adverts offer pays on top of its own bonus.</summary>
    public const int OFFER_EXTRA_COINS = 1000;
    /// <summary>Seconds after the first start before the promoted opening is reported.</summary>
    private const float PROMOTED_OPEN_DELAY = 3f;

    private RemoteConfigManager? subscribedRemoteConfig;
    private bool wasFirstLaunchPromoted;
    // Its own tween id: building a level kills the manager's tweens.
    private readonly object promotedOpenTween = new();

    /// <summary>The app was opened through a purchase the store promoted.</summary>
    public bool WasFirstLaunchPromoted => wasFirstLaunchPromoted;

    /// <summary>Levels left until the gift popup may show.</summary>
    public int LevelsCountForPrize => levelsCountForPrize;

    private void SubscribeServices()
    {
        SubscribeRemoteConfig();
        IAPManager.OnIAPPurchaseCompleted += HandlePurchaseCompleted;
        IAPManager.OnPromotionalStart += HandlePromotionalStart;
    }

    private void UnsubscribeServices()
    {
        World.Tweens.Kill(promotedOpenTween);
        UnsubscribeRemoteConfig();
        IAPManager.OnIAPPurchaseCompleted -= HandlePurchaseCompleted;
        IAPManager.OnPromotionalStart -= HandlePromotionalStart;
    }

    // On the first start, an opening through the store's promotion is reported once things settled.
    private void ReportPromotedOpening()
    {
        if (!StatisticsManager.HasInstance || !StatisticsManager.Instance.IsFirstOpen) return;
        World.Tweens.Sequence().AppendInterval(PROMOTED_OPEN_DELAY).AppendCallback(() =>
        {
            if (wasFirstLaunchPromoted) AnalyticsManager.LogEvent(AnalyticsKeys.EventName.OPEN_WITH_PROMOTED, null, false, false);
        }).SetId(promotedOpenTween);
    }

    private void HandlePurchaseCompleted(IAPType type, bool success)
    {
        // A purchase the store delivers again (bought twice, restored) pays nothing more.
        if (!success || type != IAPType.NoADSOffer || IAPManager.Instance is { IsRedelivery: true }) return;
        if (StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(OFFER_EXTRA_COINS);
    }

    private void HandlePromotionalStart() => wasFirstLaunchPromoted = true;

    // The values may be in already (the manager was made later than the fetch ended); else wait for them.
    private void SubscribeRemoteConfig()
    {
        if (RemoteConfigManager.IsInitialized) { HandleRemoteConfig(); return; }
        subscribedRemoteConfig = RemoteConfigManager.Instance;
        subscribedRemoteConfig.OnInitialized += HandleRemoteConfig;
    }

    private void UnsubscribeRemoteConfig()
    {
        if (subscribedRemoteConfig != null) subscribedRemoteConfig.OnInitialized -= HandleRemoteConfig;
        subscribedRemoteConfig = null;
    }

    private void HandleRemoteConfig()
    {
        UnsubscribeRemoteConfig();
        var config = RemoteConfigManager.Of(World).CurrentConfig;
        levelsCountForPrize = config.LevelsBetweenPrize;
        World.Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"MinTimeInter : {config.MinTimeInterstitialForStart} MinTimeeAds: {config.MinTimeBetweenAds} MinGameAds: {config.MinGameBetweenAds} MinLevelBanner: {config.MinLevelForBanner} MinLevelInter: {config.MinLevelsForInterstitial} LevelsPrize: {config.LevelsBetweenPrize} IsEmoji: {config.IsEmoji} IsMapOnStart: {config.IsMapOnStart}"));
        if (!string.IsNullOrEmpty(config.TestGroup))
        {
            AnalyticsManager.LogEvent(AnalyticsKeys.EventName.SEGMENTS, new[] { new CustomParameter(config.TestGroup, "") }, false, false);
            NotificationManager.Instance?.SetPushTag(NotificationManager.PUSH_TAG_TEST_GROUP, config.TestGroup);
        }
    }
}
