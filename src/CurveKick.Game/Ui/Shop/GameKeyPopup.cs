/*
 * Runs one key chest from the first look at the rewards to the closing button. Awake builds the
 * chest and starts a timed chain: rewards face up, covered, shuffled, then OnMixAnimationEnded
 * lets the cells take taps. Each tap reaches RewardButton_OnRewarded, which asks the chest for the
 * real reward and shows it. CheckOnAvailable switches the screen between playing and out of keys,
 * following the chest's key count. The list activeButtons holds the cells not yet opened, and its
 * length also tells the first extra-keys offer from the second.
 */
using System.Numerics;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Shop;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// The key chest: nine rewards shown, covered and shuffled, then one opened per key (the chest's
/// rules are <see cref="GameKeyChest"/>'s). Coins fly into the coin bar; a skin is worn at once.
/// With the keys spent, the player may take three more for an advert (twice a chest) or go on.
/// </summary>
public sealed class GameKeyPopup : ShopPopup
{
    public const string IS_FIRST_KEY_REWARD = GameKeyChest.IS_FIRST_KEY_REWARD;
    public const string NOT_CHEAT_CHESTS_COUNT = GameKeyChest.NOT_CHEAT_CHESTS_COUNT;
    public const string MIX_CHEST_TRIGGER = "Mix";

    /// <summary>A cell was opened.</summary>
    public static event Action? OnChestButton { add => onChestButton.Add(value); remove => onChestButton.Remove(value); }
    private static readonly WorldEvent<Action> onChestButton = new();
    /// <summary>The chest was closed with its next button.</summary>
    public static event Action? OnClaimChest { add => onClaimChest.Add(value); remove => onClaimChest.Remove(value); }
    private static readonly WorldEvent<Action> onClaimChest = new();
    /// <summary>The last key of the chest was used.</summary>
    public static event Action? OnAllKeySpend { add => onAllKeySpend.Add(value); remove => onAllKeySpend.Remove(value); }
    private static readonly WorldEvent<Action> onAllKeySpend = new();

    /// <summary>
    /// Copied into the chest when Awake builds it, so a later change here does not reach that
    /// chest.
    /// </summary>
    public int countForCheatChest = 2;
    public float timeBeforeAnimation = 0.5f;
    public List<GameKeyRewardButton> rewardButtons = new();
    public string gameKeyReward = GameKeyReward.DefaultPath;
    /// <summary>Seconds the rewards stay face up before they are covered.</summary>
    public float showRewardTime = 1.2f;
    /// <summary>Seconds the cells take to shuffle.</summary>
    public float mixTime = 0.8f;
    public Button? nextButton;
    public Button? moreKeysButton;
    public List<Image> keysList = new();
    public string fullKeySprite = "icons/key";
    public string unfullKeySprite = "icons/key_outline";

    [NonSerialized] private GameKeyChest chest = null!;
    /// <summary>
    /// Starts as a copy of rewardButtons and loses a cell with each opening. The full list keeps
    /// its order, because a cell's index there is what the chest is asked about.
    /// </summary>
    [NonSerialized] private readonly List<GameKeyRewardButton> activeButtons = new();
    /// <summary>
    /// Two separate objects, so the first and the second advert request are made under different
    /// owners.
    /// </summary>
    [NonSerialized] private readonly object firstRefillOwner = new();
    [NonSerialized] private readonly object secondRefillOwner = new();
    /// <summary>
    /// Turns true when the shuffle ends and stays true; spent keys are caught by the key count and
    /// by disabling the cells.
    /// </summary>
    [NonSerialized] private bool isOpenable;

    public GameKeyChest Chest => chest;
    /// <summary>The cells take taps (the shuffle is over and keys are left).</summary>
    public bool IsOpenable => isOpenable;

    protected override void Awake()
    {
        base.Awake();
        ShopPictures.Register(World);
        var shop = Shop;
        var profile = StatisticsManager.Instance.UserProfileModel;
        chest = new GameKeyChest(shop, profile, GameKeyReward.Load(World, gameKeyReward), World.Random, Platform.Settings.Store)
        {
            countForCheatChest = countForCheatChest,
        };
        foreach (var cell in rewardButtons)
        {
            // Cells start covered and untappable, and stay untappable until the shuffle has ended.
            cell.OnRewarded += RewardButton_OnRewarded;
            cell.SetEnabled(false);
            cell.HideReward(false);
        }
        nextButton?.onClick.AddListener(NextButton_OnClick);
        moreKeysButton?.onClick.AddListener(MoreKeysButton_OnClick);
        nextButton?.GameObject.SetActive(false);
        moreKeysButton?.GameObject.SetActive(false);
        moreKeysButton?.Transform.Find("Label")?.GameObject.GetComponent<Text>()?.SetNumber(GameKeyChest.KEYS);
        activeButtons.Clear();
        activeButtons.AddRange(rewardButtons);
        chest.Begin();
        Deal(show: true);
        ShowKeys(GameKeyChest.KEYS);
        // With the default times the rewards show for 1.2 s, stay covered for 0.5 s and shuffle
        // for 0.8 s, so taps open about 2.5 s after Awake.
        World.Tweens.Sequence()
            .AppendInterval(showRewardTime)
            .AppendCallback(() => Deal(show: false))
            .AppendInterval(timeBeforeAnimation)
            .AppendCallback(Mix)
            .SetId(this);
    }

    // The dealt rewards are for show; a cell's reward is drawn when it is opened.
    private void Deal(bool show)
    {
        // Runs twice, once to show and once to cover, and each run deals again. The rewards stored
        // in the cells are therefore replaced as they are covered.
        chest.Deal();
        for (int i = 0; i < rewardButtons.Count; i++)
        {
            var r = chest.ShownReward(i);
            // A cell without a dealt reward is left as it is.
            if (r == null) continue;
            rewardButtons[i].SetReward(r);
            if (show) rewardButtons[i].ShowReward(false);
            else rewardButtons[i].HideReward(true);
        }
    }

    // The covered cells swap places about the chest's middle and come back: the shuffle.
    private void Mix()
    {
        for (int i = 0; i < rewardButtons.Count; i++)
        {
            var rt = rewardButtons[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            var home = rt.AnchoredPosition;
            // The partner is the cell at the opposite end of the list: of nine, 0 pairs with 8 and
            // 3 with 5, while 4 pairs with itself and stays put. Each cell goes 60% of the way to
            // its partner and returns, so cells and indexes still match afterwards.
            var mirror = rewardButtons[rewardButtons.Count - 1 - i].GetComponent<RectTransform>()!.AnchoredPosition;
            World.Tweens.Sequence()
                .Append(rt.TweenAnchorPos(Vector2.Lerp(home, mirror, 0.6f), mixTime * 0.5f).SetEase(Ease.InOutSine))
                .Append(rt.TweenAnchorPos(home, mixTime * 0.5f).SetEase(Ease.InOutSine))
                .SetId(this);
        }
        World.Tweens.DelayedCall(mixTime, OnMixAnimationEnded).SetId(this);
    }

    /// <summary>The shuffle is over: the cells take taps.</summary>
    public void OnMixAnimationEnded()
    {
        TouchManager.EnableInput(this);
        isOpenable = true;
        foreach (var cell in activeButtons) cell.SetEnabled(true);
    }

    private void RewardButton_OnRewarded(GameKeyRewardButton cell)
    {
        if (chest.KeysCount == 0 || !isOpenable) return;
        int index = rewardButtons.IndexOf(cell);
        // Read before Open, which spends the key: a count of 1 here is 0 afterwards.
        bool lastKey = chest.KeysCount == 1;
        var reward = chest.Open(index);
        if (reward == null) return;
        // Replaces the reward dealt for show, and must come before ShowReward, which draws
        // whatever the cell has stored.
        cell.SetReward(reward);
        // With the last key, the out-of-keys screen is left to the coin flight's callback. A skin
        // has no flight, so the end of this method calls CheckOnAvailable directly.
        if (!reward.isSkin)
            ShopCoins.Fly(this, cell.CoinTransform ?? cell.GetComponent<RectTransform>(), reward.coinsCount, lastKey ? CheckOnAvailable : null, null);
        cell.SetEnabled(false);
        cell.ShowReward(true);
        onChestButton.In(World)?.Invoke();
        activeButtons.Remove(cell);
        int left = chest.KeysCount;
        // Icons empty from the end: with three keys, the first opening leaves 2 and outlines the
        // icon at index 2.
        if (left < keysList.Count && keysList[left] != null) keysList[left].sprite = unfullKeySprite;
        if (left == 0 && reward.isSkin) CheckOnAvailable();
    }

    /// <summary>
    /// Acts only on an empty or a full set of keys; a count in between changes nothing. It can be
    /// called back from a coin flight, hence the check that the popup still exists.
    /// </summary>
    private void CheckOnAvailable()
    {
        if (IsDestroyed) return;
        if (chest.KeysCount == 0)
        {
            foreach (var cell in activeButtons) cell.SetEnabled(false);
            nextButton?.GameObject.SetActive(true);
            moreKeysButton?.GameObject.SetActive(chest.CanRefill);
            if (chest.CanRefill && activeButtons.Count > 0)
                AnalyticsManager.LogEvent(activeButtons.Count >= 5 ? Message.OFFER_EXTRA_3_KEYS_SHOW : Message.OFFER_EXTRA_SECOND_3_KEYS_SHOW, null, false, true);
            foreach (var k in keysList) k?.GameObject.SetActive(false);
            onAllKeySpend.In(World)?.Invoke();
        }
        else if (chest.KeysCount == GameKeyChest.KEYS)
        {
            foreach (var cell in activeButtons) cell.SetEnabled(true);
            nextButton?.GameObject.SetActive(false);
            moreKeysButton?.GameObject.SetActive(false);
            ShowKeys(GameKeyChest.KEYS);
        }
    }

    private void ShowKeys(int full)
    {
        // Also brings back icons that CheckOnAvailable hid when the keys ran out.
        for (int i = 0; i < keysList.Count; i++)
        {
            if (keysList[i] == null) continue;
            keysList[i].GameObject.SetActive(true);
            keysList[i].sprite = i < full ? fullKeySprite : unfullKeySprite;
        }
    }

    private void MoreKeysButton_OnClick()
    {
        if (!chest.CanRefill) return;
        // Decided before the advert and captured by the callback, so the placement, the owner and
        // the completion event describe the same offer.
        bool first = activeButtons.Count > 4;
        ShopAdverts.ShowRewardedVideo(first ? Message.PLACEMENT_KEY : Message.PLACEMENT_KEY_SECOND, first ? firstRefillOwner : secondRefillOwner, ok =>
        {
            if (!ok || IsDestroyed) return;
            AnalyticsManager.LogEvent(first ? Message.OFFER_EXTRA_3_KEYS_DONE : Message.OFFER_EXTRA_SECOND_3_KEYS_DONE, null, false, true);
            // The refill has to come first, since CheckOnAvailable reads the new count to leave
            // the out-of-keys screen.
            chest.Refill();
            CheckOnAvailable();
            foreach (var cell in activeButtons) cell.SetEnabled(true);
        });
    }

    private void NextButton_OnClick()
    {
        onClaimChest.In(World)?.Invoke();
        // Leaving with 6 cells unopened counts as skipping the first offer and with 3 as skipping
        // the second; with none left, no skip is logged.
        if (activeButtons.Count > 4) AnalyticsManager.LogEvent(Message.OFFER_EXTRA_3_KEYS_SKIP, null, false, true);
        else if (activeButtons.Count > 0) AnalyticsManager.LogEvent(Message.OFFER_EXTRA_SECOND_3_KEYS_SKIP, null, false, true);
        chest.Close();
        Hide();
    }

}
