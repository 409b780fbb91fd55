/*
 * Settles what a finished challenge pays and hands it to the base end screen through rewardInfo,
 * which both classes share. Start looks up the prize, fills rewardInfo and shows either the skin
 * layout or the coin layout. In the coin layout the player claims the amount as it is or watches
 * an advert that multiplies it first. Both ways end in NextLevel, where the base class adds the
 * skin or flies the coins, so rewardInfo must hold its final values before that call.
 */
using CurveKick.Game.Shop;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The end screen after a challenge: its prize, a skin or coins (which an advert can multiply);
/// the challenge's own prize replaces the coins picked up in it.
/// </summary>
public sealed class ChallengeEndScreen : EndScreen
{
    public Button? claimX5Button;
    /// <summary>The advert button's label: its "{0}" shows the multiplier.</summary>
    public Text? multiplierText;
    public Button? claimButton;
    /// <summary>Its text holds "{0}", filled with the challenges completed.</summary>
    public Text? challengeText;
    public GameObject? persObjects;
    public GameObject? coinObjects;
    public Text? coinAmount;
    public SkinPrizeView? skinView;
    /// <summary>
    /// Feeds both the advert button's label and the multiplication after the advert, so the promise
    /// and the payment agree.
    /// </summary>
    public int coinMultiplier = 3;
    public AnimationInfo hideAdsButtonAnimationInfo = new() { duration = 0.2f };

    /// <summary>
    /// Stays null when the completed count lies outside the prize list.
    /// </summary>
    [NonSerialized] private ChallengeRewardInfo? entry;

    public ChallengeRewardInfo? Prize => entry;

    protected override string SkinPlacement => Message.PLACEMENT_END_CHALLENGE_SCREEN;

    protected override void Start()
    {
        base.Start();
        var manager = LevelManager.Of(World);
        // The count must already include the challenge just finished: the welcome popup announces
        // count + 1, so challenge 3 is announced at 2 and paid here at 3, from list index 2.
        // Without a level manager the first prize is used.
        int done = manager?.LastCompletedChallenge ?? 1;
        challengeText?.SetNumber(done);
        entry = ChallengeReward.For(World).ForCompleted(done);
        if (entry == null) World.Log.Error($"There is no prize for challenge {done} (content/{ChallengeReward.DefaultPath}.json); the challenge's own coins are paid.");
        claimButton?.onClick.AddListener(() =>
        {
            // Logs a skip only when coins are claimed unmultiplied; the advert path calls
            // NextLevel directly and so bypasses this.
            if (rewardInfo is { isSkin: false }) AnalyticsManager.LogEvent(Message.OFFER_CHALLENGE_X3_SKIP, null, false, true);
            NextLevel();
        });
        claimX5Button?.onClick.AddListener(WatchMultiplier);
        multiplierText?.SetNumber(coinMultiplier);

        var good = manager != null ? entry?.GoodIn(manager.Content.ZeltoShopGoods) : null;
        var item = good != null ? ShopPurchases.ItemOf(good) : null;
        if (entry is { IsCoins: false } && item == null)
            World.Log.Error($"The prize of challenge {done} is a {entry.inventoryType} skin of type {entry.goodType}, which the shop does not have; the challenge's own coins are paid.");
        // Both the catalogue entry and its shop item are needed; otherwise the code falls through
        // to the coin layout. In the skin layout the next-level button, wired by base.Start,
        // replaces the two claim buttons.
        if (good != null && item != null)
        {
            rewardInfo.isSkin = true;
            rewardInfo.shopItem = item;
            skinView?.Show(good);
            persObjects?.SetActive(true);
            nextLevelButton?.GameObject.SetActive(true);
            coinObjects?.SetActive(false);
            claimButton?.GameObject.SetActive(false);
            claimX5Button?.GameObject.SetActive(false);
            return;
        }
        // Without a coin prize the count already in rewardInfo stands. With 40 coins picked up and
        // a prize of 100, the screen pays 100, or 300 after an advert at multiplier 3.
        if (entry is { IsCoins: true }) rewardInfo.coinsCount = entry.coinAmount;
        coinObjects?.SetActive(true);
        claimButton?.GameObject.SetActive(true);
        claimX5Button?.GameObject.SetActive(true);
        persObjects?.SetActive(false);
        nextLevelButton?.GameObject.SetActive(false);
        AnalyticsManager.LogEvent(Message.OFFER_CHALLENGE_X3_SHOW, null, false, true);
        coinAmount?.SetNumber(rewardInfo.coinsCount);
        coinsRewardText?.SetNumber(rewardInfo.coinsCount);
    }

    private void WatchMultiplier()
    {
        // Locks the buttons while the advert is pending, so the reward can't be claimed before it
        // is multiplied; an unfinished advert unlocks them again.
        SetButtons(false);
        RewardedVideo.Show(World, Message.PLACEMENT_CHALLENGE_MULTIPLIER, (object?)claimX5Button ?? this, watched =>
        {
            // The answer can arrive after the screen is gone, when there is nothing left to
            // update.
            if (IsDestroyed) return;
            if (!watched) { SetButtons(true); return; }
            if (claimX5Button != null) claimX5Button.Interactable = false;
            if (claimX5Button?.GetComponent<LoopScaleButtonAnimation>() is { } pulse) pulse.StopAnimation();
            claimX5Button?.GetComponent<RectTransform>()?.TweenScale(0f, hideAdsButtonAnimationInfo.duration).SetEase(hideAdsButtonAnimationInfo.curve).SetId(this);
            // Has to precede NextLevel, because the base class reads coinsCount there to start the
            // coin flight.
            rewardInfo.coinsCount *= coinMultiplier;
            coinAmount?.SetNumber(rewardInfo.coinsCount);
            coinsRewardText?.SetNumber(rewardInfo.coinsCount);
            nextLevelButton?.GameObject.SetActive(false);
            claimButton?.GameObject.SetActive(false);
            AnalyticsManager.LogEvent(Message.OFFER_CHALLENGE_X3_DONE, null, false, true);
            NextLevel();
        });
    }

    private void SetButtons(bool on)
    {
        if (claimX5Button != null) claimX5Button.Interactable = on;
        if (nextLevelButton != null) nextLevelButton.Interactable = on;
        if (claimButton != null) claimButton.Interactable = on;
    }

    public override void NextLevel()
    {
        persObjects?.SetActive(false);
        SetButtons(false);
        base.NextLevel();
    }
}
