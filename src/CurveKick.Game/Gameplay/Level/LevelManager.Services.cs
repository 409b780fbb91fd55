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
    // The dead screen's continue button, as the revive advert's requester.
    private readonly object reviveOwner = new();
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

    // Stands in for the interface manager's loss screens. A loss before stage MinStageForRevive − 1
    // goes straight to the restart (the interstitial checker hears it at once); a later one, and any
    // loss in a challenge, offers the revive advert: watched to its end it revives the level, closed
    // early or missing it restarts it.
    private void LostScreen()
    {
        bool challenge = currentLevelType == LevelType.Challenge;
        if (!challenge && currentStageNumber < RemoteConfigManager.Of(World).CurrentConfig.MinStageForRevive - 1)
        {
            UiManager.RaiseRestart(World);
            World.Tweens.Sequence().AppendInterval(endScreenDelay).AppendCallback(DeadScreenRestart).SetId(this);
            return;
        }
        World.Tweens.Sequence().AppendInterval(endScreenDelay).AppendCallback(() =>
        {
            var ads = AdvertisingManager.Instance;
            if (ads == null) { DeadScreenRestart(); return; }
            var placement = challenge ? AnalyticsKeys.Message.PLACEMENT_CHALLENGE_REBORN : AnalyticsKeys.Message.PLACEMENT_REBORN;
            ads.ShowRewardedVideo(placement, reviveOwner, revived =>
            {
                if (IsDestroyed) return;
                if (revived) DeadScreen.RaiseReborn();
                else DeadScreenRestart();
            });
        }).SetId(this);
    }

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
