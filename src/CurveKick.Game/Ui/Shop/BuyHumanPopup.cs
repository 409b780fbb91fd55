using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shop;

/// <summary>What the skin offer is opened with to give a skin away (a mission's prize): it must be taken.</summary>
public sealed class ForcedSkinPopupInfo
{
    public IShopItem? forcedShopItem;
}

/// <summary>
/// Offers one skin after a level: for its coins, or for following the social page; or gives one
/// away (<see cref="ForcedSkinPopupInfo"/>), when there is no skipping it. Bought, it is worn at once.
/// </summary>
public sealed class BuyHumanPopup : ShopPopup
{
    public const string BUY_A_NEW_HERO_TERM = "BUY A NEW HERO!";
    public const string BUY_A_NEW_BALL_TERM = "BUY A NEW BALL!";
    public const string BUY_WITH_COINS_TERM = "UNLOCK";
    public const string BUY_WITH_INSTAGRAM_TERM = "Follow us";
    public const string GET_FROM_GIFT_TERM = "Get";

    /// <summary>The offer was skipped (the level manager waits some levels before the next).</summary>
    public static event Action? OnSkip { add => onSkip.Add(value); remove => onSkip.Remove(value); }
    private static readonly WorldEvent<Action> onSkip = new();

    public Button? buyButton;
    public Text? buyButtonLocalize;
    /// <summary>Hidden for a follow or a gift (the coin of the price).</summary>
    public List<GameObject> deactivateInInstagramItemObjects = new();
    public Button? nextButton;
    public Text? priseText;
    public float delayForShow = 1.5f;
    public Text? nextText;
    public AnimationInfo nextTextAnimationInfo = new() { duration = 0.5f };
    public Text? buyTextLocalize;
    public GameObject? skinObject;
    public LiveImage? previewImage;
    public string skinWindowDrawerPrefab = SkinWindowDrawer.TemplatePath;
    public string zeltoShopSettings = ZeltoShopSettings.DefaultPath;
    public GameObject? plashkaObject;

    [NonSerialized] private IShopItem? bouthItem;
    [NonSerialized] private bool isForced;

    public IShopItem? Item => bouthItem;
    public bool IsForced => isForced;

    protected override void Awake()
    {
        base.Awake();
        AnalyticsManager.LogEvent(Message.OFFER_CHARACTER_FOR_COINS_SHOW, null, false, true);
        _ = Shop;
        CreatePreview(previewImage, skinWindowDrawerPrefab);
        nextButton?.onClick.AddListener(Skip);
        buyButton?.onClick.AddListener(Buy);
    }

    public override void Show(object? info, Action? hidedCallback)
    {
        base.Show(info, hidedCallback);
        var catalogue = ServiceLocator.Instance.Get<ZeltoShopGoods>();
        if (info is ForcedSkinPopupInfo { forcedShopItem: { } forced })
        {
            isForced = true;
            bouthItem = FindItem(forced.InventoryId) ?? forced;
            plashkaObject?.SetActive(false);
        }
        else if (info is BuyHumanPopupInfo { shopItem: { } offered }) bouthItem = FindItem(offered.InventoryId);
        if (bouthItem == null)
        {
            // Nothing to offer: the popup goes away at once and the flow goes on.
            World.Log.Warning("The skin offer was opened without a skin; it closes.");
            Hide();
            return;
        }
        priseText?.SetNumber((long)MathF.Round(bouthItem.Cost));
        Preview?.DrawSkin(bouthItem, ZeltoShopSettings.For(World, zeltoShopSettings), false);
        nextButton?.GameObject.SetActive(!isForced);
        bool social = catalogue.Find(bouthItem.InventoryId)?.Currency == ZeltoShopGoods.Currency.Instagram;
        if (buyButtonLocalize != null) buyButtonLocalize.term = isForced ? GET_FROM_GIFT_TERM : social ? BUY_WITH_INSTAGRAM_TERM : BUY_WITH_COINS_TERM;
        if (isForced || social) foreach (var o in deactivateInInstagramItemObjects) o?.SetActive(false);
        if (!isForced) RevealLater(nextButton, nextText, delayForShow, 1f, nextTextAnimationInfo.duration);
        if (buyTextLocalize != null) buyTextLocalize.term = bouthItem.InventoryType == InventoryType.Human ? BUY_A_NEW_HERO_TERM : BUY_A_NEW_BALL_TERM;
    }

    private void Skip()
    {
        AnalyticsManager.LogEvent(Message.OFFER_CHARACTER_FOR_COINS_SKIP, null, false, true);
        onSkip.In(World)?.Invoke();
        Hide();
    }

    private void Buy()
    {
        if (bouthItem == null) return;
        var item = bouthItem;
        // A social follow answers when the player comes back to the game.
        Shop.Purchase(item, ok =>
        {
            if (!ok || IsDestroyed) return;
            var profile = StatisticsManager.Instance.UserProfileModel;
            if (ShopPurchases.Equip(profile, item)) ShopPurchases.LogBuy(item, Message.CURRENCY_TYPE_COINS, Message.PLACEMENT_HUMAN_SCREEN);
            AnalyticsManager.LogEvent(Message.OFFER_CHARACTER_FOR_COINS_DONE, null, false, true);
            Hide();
        }, isForced);
    }

    public override void Hide()
    {
        base.Hide();
        skinObject?.SetActive(false);
    }
}
