/*
 * Runs the end screen on which an advert can multiply the coin reward. Awake wires both advert
 * buttons to one handler and keeps the next button transparent and disabled until a delayed
 * sequence brings it in. A fully watched advert scales the reward held in the shared rewardInfo
 * and then calls NextLevel itself, while an unwatched one hands the buttons back.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The end screen after a bonus level (or a special-event level): the reward can be multiplied
/// (×5, ×3 after a special-event level) by watching an advert; the plain next button fades in
/// after a moment.
/// </summary>
public sealed class BonusEndScreen : EndScreen
{
    public CanvasGroup? nextLevelButtonCanvasGroup;
    public float delayForShowNextLevelButton = 2f;
    public AnimationInfo showNexLevelAnimationInfo = new() { duration = 0.3f };
    public Button? adsX5Button;
    public Button? cubokButton;
    public AnimationInfo hideAdsButtonAnimationInfo = new() { duration = 0.2f };
    public Text? coinMultiplierText;

    /// <summary>
    /// Falls back to 5 while endScreenInfo is null; otherwise the info object decides.
    /// </summary>
    public int CoinMultiplier => endScreenInfo?.coinMultiplier ?? 5;

    protected override void Awake()
    {
        base.Awake();
        AnalyticsManager.LogEvent(Message.OFFER_BONUS_LEVEL_X5_SHOW, null, false, true);
        adsX5Button?.onClick.AddListener(WatchMultiplier);
        cubokButton?.onClick.AddListener(WatchMultiplier);
        // Before the base's own listener, added when the screen starts: the skip is logged first.
        nextLevelButton?.onClick.AddListener(() => AnalyticsManager.LogEvent(Message.OFFER_BONUS_LEVEL_X5_SKIP, null, false, true));
        if (nextLevelButtonCanvasGroup != null) nextLevelButtonCanvasGroup.alpha = 0f;
        if (nextLevelButton != null) nextLevelButton.Interactable = false;
        // With the default timings the button takes taps at 2 s and is fully opaque at 2.3 s. Both
        // tweens carry this screen as their id, so killing that id stops them together.
        World.Tweens.Sequence()
            .AppendInterval(delayForShowNextLevelButton)
            .AppendCallback(() =>
            {
                if (nextLevelButton != null) nextLevelButton.Interactable = true;
                nextLevelButtonCanvasGroup?.TweenFade(1f, showNexLevelAnimationInfo.duration).SetEase(showNexLevelAnimationInfo.curve).SetId(this);
            })
            .SetId(this);
    }

    public override void Show(object? screenInfo)
    {
        base.Show(screenInfo);
        coinMultiplierText?.SetNumber(CoinMultiplier);
    }

    private void WatchMultiplier()
    {
        SetButtons(false);
        RewardedVideo.Show(World, Message.PLACEMENT_BONUS_MULTIPLIER, (object?)adsX5Button ?? this, watched =>
        {
            // The advert can end after the screen is gone, so nothing here may touch its widgets
            // then.
            if (IsDestroyed) return;
            if (!watched) { SetButtons(true); return; }
            if (adsX5Button != null) adsX5Button.Interactable = false;
            if (cubokButton != null) cubokButton.Interactable = false;
            // The pulse tweens the same scale under its own id, so it has to be stopped separately
            // or it would fight the shrink to zero.
            if (adsX5Button?.GetComponent<LoopScaleButtonAnimation>() is { } pulse) pulse.StopAnimation();
            adsX5Button?.GetComponent<RectTransform>()?.TweenScale(0f, hideAdsButtonAnimationInfo.duration).SetEase(hideAdsButtonAnimationInfo.curve).SetId(this);
            // Scaled in place before NextLevel runs: 40 coins at ×5 become 200, and the label
            // shows the same number.
            rewardInfo.coinsCount *= CoinMultiplier;
            coinsRewardText?.SetNumber(rewardInfo.coinsCount);
            nextLevelButton?.GameObject.SetActive(false);
            AnalyticsManager.LogEvent(Message.OFFER_BONUS_LEVEL_X5_DONE, null, false, true);
            NextLevel();
        });
    }

    private void SetButtons(bool on)
    {
        if (cubokButton != null) cubokButton.Interactable = on;
        if (adsX5Button != null) adsX5Button.Interactable = on;
        if (nextLevelButton != null) nextLevelButton.Interactable = on;
    }

    public override void NextLevel()
    {
        // Locks all three buttons first, so a second tap cannot start another advert or advance
        // twice.
        SetButtons(false);
        base.NextLevel();
    }
}
