/*
 * Presents a closed gift and pays out what is inside. Start chooses the reward, Opening gets it
 * released by a purchase, an advert or at once for free coins, and ShowReward swaps the closed box
 * for the skin or the coin count. Next then claims it: a skin is equipped and the popup hides,
 * while coins fly off first and the popup hides when they have landed. The flags isRewardAvailable
 * and claimed move one way only and keep a gift from being opened or paid twice.
 */
using System.Numerics;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// The gift: a box with a skin or coins inside, opened for an advert (the level chain's gift) or
/// for free (a mission's). The first gift a player ever sees holds a skin while an advert skin is
/// locked. A skin is worn when the gift is claimed; coins fly into the coin bar.
/// </summary>
public sealed class PrizePopup : ShopPopup
{
    /// <summary>The gift was opened.</summary>
    public static event Action? OnOpenPrize { add => onOpenPrize.Add(value); remove => onOpenPrize.Remove(value); }
    private static readonly WorldEvent<Action> onOpenPrize = new();
    /// <summary>The reward was claimed.</summary>
    public static event Action? OnClaimPrize { add => onClaimPrize.Add(value); remove => onClaimPrize.Remove(value); }
    private static readonly WorldEvent<Action> onClaimPrize = new();

    public float delayToNext = 1.6f;
    public float delayToFade = 0.8f;
    public float fadeAmount = 0.7f;
    public string prize = PrizeChoice.DefaultPath;
    public GameObject? openRightText;
    public GameObject? openCenterText;
    public AnimationInfo prizeAnimationInfo = new() { duration = 0.3f };
    public Image? videoImage;
    public string nonVideoSprite = "icons/gift";
    public Image? giftImage;
    public Button? nextButton;
    /// <summary>The next button's label once the gift is open (before, it declines the gift).</summary>
    public const string CLAIM_TERM = "CLAIM";

    public Text? nextText;
    public Button? rewardButton;
    public Button? giftButton;
    public GameObject? closedGift;
    public GameObject? openGift;
    public GameObject? coinReward;
    public Text? coinTextReward;
    public GameObject? skinDisplay;
    public LiveImage? previewImage;
    public string skinWindowDrawerPrefab = SkinWindowDrawer.TemplatePath;
    public string zeltoShopSettings = ZeltoShopSettings.DefaultPath;

    [NonSerialized] private RewardInfo rewardInfo = new();
    /// <summary>
    /// Coins still shown on the label; it runs down during the flight, while rewardInfo.coinsCount
    /// keeps the full amount.
    /// </summary>
    [NonSerialized] private int screenReward;
    [NonSerialized] private bool isRewardAvailable;
    [NonSerialized] private bool isAdsReward = true;
    /// <summary>
    /// Set at the first claim. The popup stays up while the coins fly, so without it a second tap
    /// could pay again.
    /// </summary>
    [NonSerialized] private bool claimed;

    public RewardInfo Reward => rewardInfo;
    public bool IsRewardAvailable => isRewardAvailable;
    public bool IsAdsReward => isAdsReward;
    public int ScreenReward => screenReward;

    protected override void Awake()
    {
        base.Awake();
        ShopPictures.Register(World);
        nextButton?.GameObject.SetActive(false);
        AnalyticsManager.LogEvent(Message.OFFER_GIFT_FOR_AD_SHOW, null, false, true);
        // Reading the property opens the shop now, before Start needs it; the base class closes it
        // on destroy.
        _ = Shop;
        CreatePreview(previewImage, skinWindowDrawerPrefab);
        nextButton?.onClick.AddListener(Next);
        rewardButton?.onClick.AddListener(Opening);
        giftButton?.onClick.AddListener(Opening);
        skinDisplay?.SetActive(false);
        coinReward?.SetActive(false);
        openGift?.SetActive(false);
    }

    public override void Show(object? info, Action? hidedCallback)
    {
        base.Show(info, hidedCallback);
        // Null or any other kind of info counts as a gift by advert; only a PrizePopupInfo with
        // isPrizeByAds off makes it free.
        isAdsReward = info is not PrizePopupInfo p || p.isPrizeByAds;
        if (!isAdsReward && videoImage != null) videoImage.sprite = nonVideoSprite;
        openCenterText?.SetActive(!isAdsReward);
        openRightText?.SetActive(isAdsReward);
    }

    protected override void Start()
    {
        rewardInfo = PrizeChoice.Load(World, prize).Choose(Shop, World.Random, Platform.Settings.Store);
        RevealLater(nextButton, nextText, delayToNext, fadeAmount, delayToFade);
    }

    private void Opening()
    {
        if (isRewardAvailable) return;
        // A skin reward without an item falls through to the coin path. ShowReward and Next test
        // the same pair, so all three agree on what the gift is.
        if (rewardInfo.isSkin && rewardInfo.shopItem is { } item)
        {
            // A gift by advert holds an advert skin: buying it shows the advert.
            Shop.Purchase(item, ok => { if (ok && !IsDestroyed) ShowReward(); }, !isAdsReward);
        }
        else if (isAdsReward)
        {
            ShopAdverts.ShowRewardedVideo(Message.PLACEMENT_GIFT, (object?)rewardButton ?? this, ok =>
            {
                if (!ok || IsDestroyed) return;
                AnalyticsManager.LogEvent(Message.OFFER_GIFT_FOR_AD_DONE, null, false, true);
                ShowReward();
            });
        }
        else ShowReward();
    }

    private void ShowReward()
    {
        // Opening can be tapped again before a purchase or advert reports back, so two callbacks
        // may arrive; the second one stops here.
        if (isRewardAvailable) return;
        onOpenPrize.In(World)?.Invoke();
        closedGift?.SetActive(false);
        isRewardAvailable = true;
        if (rewardButton != null) { rewardButton.Interactable = false; rewardButton.GameObject.SetActive(false); }
        openGift?.SetActive(true);
        // The button that declined the closed gift now takes the opened one.
        if (nextText != null) nextText.term = CLAIM_TERM;
        if (rewardInfo.isSkin && rewardInfo.shopItem is { } item)
        {
            // The purchase makes the shop rebuild its items, so the one chosen in Start may be out
            // of date; it is kept only if the id is no longer found.
            var fresh = FindItem(item.InventoryId) ?? item;
            rewardInfo.shopItem = fresh;
            Appear(skinDisplay);
            Preview?.DrawSkin(fresh, ZeltoShopSettings.For(World, zeltoShopSettings), false);
            ShopPurchases.LogBuy(fresh, Message.CURRENCY_TYPE_GFT, Message.PLACEMENT_GIFT_SCREEN);
        }
        else
        {
            Appear(coinReward);
            screenReward = rewardInfo.coinsCount;
            coinTextReward?.SetNumber(screenReward);
        }
    }

    private void Appear(GameObject? target)
    {
        if (target == null) return;
        target.SetActive(true);
        if (target.GetComponent<RectTransform>() is not { } rt) return;
        rt.Scale = new Vector2(0.0001f, 0.0001f);
        // Tied to this popup by its id, so the base class's OnDestroy kills it.
        rt.TweenScale(1f, prizeAnimationInfo.duration).SetEase(prizeAnimationInfo.curve).SetId(this);
    }

    /// <summary>
    /// One button with two jobs: before the gift is open it declines and closes, afterwards it
    /// claims.
    /// </summary>
    private void Next()
    {
        if (claimed) return;
        if (!isRewardAvailable)
        {
            AnalyticsManager.LogEvent(Message.OFFER_GIFT_FOR_AD_SKIP, null, false, true);
            skinDisplay?.SetActive(false);
            Hide();
            return;
        }
        claimed = true;
        if (nextButton != null) nextButton.Interactable = false;
        onClaimPrize.In(World)?.Invoke();
        if (rewardInfo.isSkin && rewardInfo.shopItem is { } item)
        {
            ShopPurchases.Equip(StatisticsManager.Instance.UserProfileModel, item);
            skinDisplay?.SetActive(false);
            Hide();
            return;
        }
        screenReward = rewardInfo.coinsCount;
        // Hide is the flight's callback, so the popup outlives the coins. Each share leaves the
        // label as it starts: 100 coins with a share of 30 show 70, and the count stops at zero.
        ShopCoins.Fly(this, coinTextReward?.GetComponent<RectTransform>(), rewardInfo.coinsCount, Hide, share =>
        {
            screenReward = Math.Max(0, screenReward - share);
            coinTextReward?.SetNumber(screenReward);
        });
    }
}
