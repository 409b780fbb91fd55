/*
 * Runs the shop screen for heroes or balls. Show opens the shop, subscribes to it and calls
 * InitializeContent, where CreatePanels sorts the goods into pages of cells, FillContentList binds
 * the cells to items, and the preview, pager and buttons follow from the worn skin. After that
 * _selectedSkin, _currentSkin and _selectedPage decide what UpdateCategoryUi and UpdateButtons
 * display. The shop replaces its item objects when it changes, so items are matched by id and
 * looked up again after a purchase or update. Hide and OnDestroy both end in Unsubscribe, which
 * undoes what Show set up.
 */
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Ui.Shop;

/// <summary>What the shop window is opened on: the heroes (else the balls).</summary>
public sealed class ShopWindowInfo
{
    public bool isHumanShop = true;
}

/// <summary>
/// The shop: the heroes or the balls in pages by tab (coins, adverts, keys, legendary), a turning
/// 3D preview of the selected skin, and the buttons of the tab shown: buy the selected coin skin,
/// coins for an advert, a random advert skin for an advert, follow the social page, the keys held.
/// Selecting an owned skin wears it at once. Locked goods of tabs that say so are dark
/// silhouettes with a lock; locked special-mission goods are not shown at all.
/// </summary>
public sealed class ShopWindow : BaseScreen
{
    public const string COMPLETE_N_CHALLENGES_LOCALIZE_TEXT = "Complete {0} challenges";
    public const string COMPLETE_N_CHALLENGE_LOCALIZE_TEXT = "Complete {0} challenge";
    public const string REVEAL_ANIMATION_ID = "reveal_store_id";
    public const string BUY_COINS_BOUNCE_ANIMATION_ID = "buy_coins_bounce_id";
    public const string SHOULD_SHOW_CATEGORY_GUID = "should_show_category_guid";
    /// <summary>How far below its place the sliding part starts and ends.</summary>
    public const float REVEAL_OFFSET = 2500f;

    /// <summary>The back button was pressed (the interface manager returns to the menu).</summary>
    public static event Action? OnBackClicked { add => onBackClicked.Add(value); remove => onBackClicked.Remove(value); }
    private static readonly WorldEvent<Action> onBackClicked = new();

    /// <summary>A skin was unlocked in the shop (autoplay counts them).</summary>
    public static event Action<IShopItem>? OnSkinUnlocked { add => onSkinUnlocked.Add(value); remove => onSkinUnlocked.Remove(value); }
    private static readonly WorldEvent<Action<IShopItem>> onSkinUnlocked = new();

    // Editor values.
    public RectTransform? openEffectTransform;
    public ChooseShopButton? humanShopButton;
    public ChooseShopButton? ballShopButton;
    /// <summary>
    /// Gives the order of the pages. Goods of a category missing from this list get no page and so
    /// no cell.
    /// </summary>
    public List<ZeltoShopCategory> categoryPriority = new() { ZeltoShopCategory.BuyWithCoins, ZeltoShopCategory.BuyWithAds, ZeltoShopCategory.BuyWithKeys, ZeltoShopCategory.Legendary };
    /// <summary>Content path of a page's template.</summary>
    public string shopPanelPrefab = "ui/shop/page";
    public Transform? shopPanelParentTransform;
    public Button? BuyCoins;
    public Button? CoinsUnlockSkin;
    public Button? AdUnlockSkin;
    public Button? FollowInstagramUnlockButton;
    public Button? backButton;
    public KeysView? KeysUnlockSkin;
    public Text? CompleteNChallengeText;
    public GameObject? CategoryGuide;
    /// <summary>Content path of the preview stage.</summary>
    public string _skinWindowDrawerPrefab = SkinWindowDrawer.TemplatePath;
    public LiveImage? previewImage;
    public SwipePages? _pager;
    public Text? CategoryLabel;
    public Image? CategoryImage;
    /// <summary>Badge colours: 0 coins, 1 adverts, 2 keys, 3 legendary.</summary>
    public List<Color> CategoryColor = new() { Color.FromHex("#F5B829"), Color.FromHex("#2F8CFF"), Color.FromHex("#C97B3A"), Color.FromHex("#A45CF0") };
    public AnimationCurve? RevealAnimationCurve;
    public AnimationCurve? DisappearAnimationCurve;
    public float AnimationDuarion = 0.35f;
    public AnimationInfo animationInfo = new() { duration = 0.2f };
    public Color enabledButtonColor = Color.White;
    public Color disabledButtonColor = new(0.55f, 0.55f, 0.6f);
    public RectTransform? ShopInventoryView;
    public string zeltoShopSettings = ZeltoShopSettings.DefaultPath;
    public string challengeReward = ChallengeReward.DefaultPath;
    public RectTransform? centerTransform;

    /// <summary>
    /// The shop, profile and settings are filled in Awake; Show, SkinId and ShopItems read them
    /// without a null check, so none may be used earlier.
    /// </summary>
    [NonSerialized] private IShop _shop = null!;
    [NonSerialized] private IUserProfileModel _userProfileModel = null!;
    [NonSerialized] private ZeltoShopSettings _settings = null!;
    [NonSerialized] private ChallengeReward? _challengeReward;
    /// <summary>
    /// The good in the preview, which the unlock button acts on. It may be locked.
    /// </summary>
    [NonSerialized] private IShopItem? _selectedSkin;
    /// <summary>
    /// The unlocked good that carries the frame in the grid; it differs from _selectedSkin while a
    /// locked good is being looked at.
    /// </summary>
    [NonSerialized] private IShopItem? _currentSkin;
    [NonSerialized] private int _selectedPage;
    [NonSerialized] private SkinWindowDrawer? _skinWindowDrawer;
    /// <summary>
    /// Place of the coins-for-advert button when the price button stands beside it, read once in
    /// Awake before a tween can move it.
    /// </summary>
    [NonSerialized] private float beginBuyCoinsLocalX;
    [NonSerialized] private float inventoryViewY;
    [NonSerialized] private readonly List<ShopPanel> allShopPanels = new();
    /// <summary>
    /// Cell i of a category shows item i of the same category in itemsByCategory. CreatePanels
    /// fills both in one order, and FillContentList pairs them by index.
    /// </summary>
    [NonSerialized] private readonly Dictionary<ZeltoShopCategory, List<ShopListElement>> allElementsByCategoryType = new();
    [NonSerialized] private readonly Dictionary<ZeltoShopCategory, List<IShopItem>> itemsByCategory = new();
    [NonSerialized] private bool isHumanShop = true;
    /// <summary>
    /// True between Show and the first Unsubscribe, so that Hide followed by OnDestroy closes the
    /// shop once for the one time it was opened.
    /// </summary>
    [NonSerialized] private bool subscribed;
    [NonSerialized] private readonly Action<ICurrency, float> walletChanged;
    [NonSerialized] private readonly Action showRoomUpdated;
    [NonSerialized] private readonly Action<IShopItem> cellClicked;
    [NonSerialized] private readonly Action<bool> rewardedAvailable;

    public ShopWindow()
    {
        walletChanged = (_, _) => HandleWalletUpdated();
        showRoomUpdated = HandleShowRoomUpdated;
        cellClicked = ShopListElementOnSelectSkin;
        rewardedAvailable = ShowRewardedButtons;
    }

    public bool IsHumanShop => isHumanShop;
    public IShopItem? SelectedSkin => _selectedSkin;
    public IShopItem? CurrentSkin => _currentSkin;
    public int SelectedPage => _selectedPage;
    public IReadOnlyList<ShopPanel> Pages => allShopPanels;
    public SkinWindowDrawer? Preview => _skinWindowDrawer;
    public ZeltoShopSettings Settings => _settings;

    /// <summary>The shop's items of the kind shown, in shop order.</summary>
    public List<IShopItem> ShopItems
    {
        // Filters all goods and builds a new list at each read, so a caller may change its list
        // without touching the shop, and gets the items as they are at that moment.
        get
        {
            var kind = isHumanShop ? InventoryType.Human : InventoryType.Ball;
            var list = new List<IShopItem>();
            foreach (var item in _shop.Goods) if (item.InventoryType == kind) list.Add(item);
            return list;
        }
    }

    /// <summary>The worn skin of the kind shown (the profile's).</summary>
    public string SkinId
    {
        get => isHumanShop ? _userProfileModel.CurrentSkinId : _userProfileModel.CurrentBallSkinId;
        set { if (isHumanShop) _userProfileModel.CurrentSkinId = value; else _userProfileModel.CurrentBallSkinId = value; }
    }

    /// <summary>True until the player first turns a page; setting it (to anything) records that.</summary>
    public bool IsCategoryGuidAvailable
    {
        get => !Platform.Settings.Store.HasKey(SHOULD_SHOW_CATEGORY_GUID);
        set => Platform.Settings.Store.SetInt(SHOULD_SHOW_CATEGORY_GUID, 1);
    }

    protected override void Awake()
    {
        base.Awake();
        ShopPictures.Register(World);
        humanShopButton?.AddListener(() => OnChooseButtonClicked(true));
        ballShopButton?.AddListener(() => OnChooseButtonClicked(false));
        // Both buttons share one handler, as both go through the shop's purchase of the selected
        // good; UpdateButtons shows the one that fits its currency.
        FollowInstagramUnlockButton?.onClick.AddListener(OnUnlockClicked);
        CoinsUnlockSkin?.onClick.AddListener(OnUnlockClicked);
        BuyCoins?.onClick.AddListener(OnBuyForAds);
        AdUnlockSkin?.onClick.AddListener(OnUnlockRandom);
        backButton?.onClick.AddListener(OnBackButtonClicked);
        _pager?.onPageChanged.AddListener(HandlePageChanged);

        _skinWindowDrawer = SkinWindowDrawer.Create(World, _skinWindowDrawerPrefab);
        if (previewImage != null) previewImage.source = _skinWindowDrawer.LiveSource;
        _shop = ServiceLocator.Instance.Get<IShop>();
        _userProfileModel = StatisticsManager.Instance.UserProfileModel;
        _settings = ZeltoShopSettings.For(World, zeltoShopSettings);
        // The table is optional. Without its file _challengeReward is null, which the cells and
        // SetChallengeText treat the same as a good that is not in the table.
        _challengeReward = World.Resources.Exists(challengeReward + ".json") ? ChallengeReward.For(World, challengeReward) : null;
        AdUnlockSkin?.GameObject.SetActive(false);
        if (BuyCoins != null) beginBuyCoinsLocalX = BuyCoins.GetComponent<RectTransform>()!.AnchoredPosition.X;
        if (ShopInventoryView != null) inventoryViewY = ShopInventoryView.AnchoredPosition.Y;
        CategoryGuide?.SetActive(false);
    }

    public override void Show(object? screenInfo)
    {
        AdvertisingManager.Instance?.ShopOpened();
        AdvertisingManager.OnRewardedAvailable += rewardedAvailable;
        _shop.Open();
        _shop.OnShowRoomUpdated += showRoomUpdated;
        _userProfileModel.OnWalletUpdated += walletChanged;
        subscribed = true;
        // Without a ShopWindowInfo, null included, the heroes are shown.
        isHumanShop = screenInfo is not ShopWindowInfo info || info.isHumanShop;
        InitializeContent();
        base.Show(screenInfo);
        // The sliding part comes up from below.
        if (ShopInventoryView != null)
        {
            // Measured from the place stored in Awake, not from the present one: an earlier Hide
            // leaves the view far down, and the slide must still end at the same spot. With a
            // resting Y of 100 it starts at -2400.
            ShopInventoryView.AnchoredPosition = ShopInventoryView.AnchoredPosition with { Y = inventoryViewY - REVEAL_OFFSET };
            // The guide waits for the slide to end and comes up only if no page turn has been
            // recorded yet.
            var tween = ShopInventoryView.TweenAnchorPosY(inventoryViewY, AnimationDuarion).SetId(REVEAL_ANIMATION_ID)
                .OnComplete(() => { if (!IsDestroyed && IsCategoryGuidAvailable) CategoryGuide?.SetActive(true); });
            if (RevealAnimationCurve != null) tween.SetEase(RevealAnimationCurve); else tween.SetEase(CurveKick.Engine.Animation.Ease.OutCubic);
        }
    }

    /// <summary>The human or ball tab switch.</summary>
    public void OnChooseButtonClicked(bool isHumanButton)
    {
        // A tap on the tab already open would rebuild every page and log another opening, so it is
        // dropped.
        if (isHumanShop == isHumanButton) return;
        isHumanShop = isHumanButton;
        InitializeContent();
    }

    /// <summary>
    /// Rebuilds the window for the kind now shown; the order matters. CreatePanels comes first
    /// because the cell and page lookups read its lists. The worn skin is found next, since
    /// FillContentList frames its cell. The page number follows from both, and UpdateCategoryUi
    /// needs that page to know the category.
    /// </summary>
    private void InitializeContent()
    {
        AnalyticsManager.LogEvent(isHumanShop ? Message.SHOP_OPEN : EventName.SHOP_BALL_OPEN, null, false, true);
        ballShopButton?.ActiveButton(!isHumanShop);
        humanShopButton?.ActiveButton(isHumanShop);
        CreatePanels();
        _selectedSkin = _currentSkin = Find(ShopItems, SkinId);
        FillContentList();
        _skinWindowDrawer?.Invalidate();
        _skinWindowDrawer?.DrawSkin(_selectedSkin, _settings, true);
        // Page 0 stands in both when no worn skin was found and when it has no page, where
        // PageNumberByItem gives -1.
        _selectedPage = _selectedSkin != null ? Math.Max(0, PageNumberByItem(_selectedSkin)) : 0;
        _pager?.GoToPage(_selectedPage, animate: false);
        UpdateCategoryUi();
        // Tints the advert buttons from the present state instead of waiting for the next
        // OnRewardedAvailable.
        ShowRewardedButtons(ShopAdverts.IsRewardedAvailable);
        KeysUnlockSkin?.UpdateKeys(Keys);
    }

    /// <summary>
    /// Throws away the old pages, groups the visible goods by category, then lays each group out
    /// over as many pages as it needs. The cells are still blank afterwards; FillContentList draws
    /// them.
    /// </summary>
    private void CreatePanels()
    {
        foreach (var page in allShopPanels)
        {
            if (page == null || page.IsDestroyed) continue;
            // Out of the pager at once: it counts its active pages.
            page.GameObject.SetActive(false);
            World.Destroy(page.GameObject);
        }
        allShopPanels.Clear();
        allElementsByCategoryType.Clear();
        itemsByCategory.Clear();
        var catalogue = ServiceLocator.Instance.Get<ZeltoShopGoods>();
        foreach (var item in ShopItems)
        {
            var good = catalogue.Find(item.InventoryId);
            // Special-mission goods show up only once owned.
            if (good != null && good.Currency == ZeltoShopGoods.Currency.SpecialMissions && item.IsLocked) continue;
            var category = (ZeltoShopCategory)item.CategoryId;
            if (!itemsByCategory.TryGetValue(category, out var list)) itemsByCategory[category] = list = new List<IShopItem>();
            list.Add(item);
        }
        foreach (var category in categoryPriority)
        {
            // An empty category gets no page, so a page index is not a category number;
            // CurrentCategory asks the page itself.
            if (!itemsByCategory.TryGetValue(category, out var items) || items.Count == 0) continue;
            var cells = new List<ShopListElement>();
            allElementsByCategoryType[category] = cells;
            var page = NewPage(category);
            foreach (var item in items)
            {
                // A full page refuses the item. Its cells are then collected, a new page is made
                // and the same item goes there. With nine cells a page, 20 goods give pages of 9,
                // 9 and 2; the cells of the last page are collected after the loop, which keeps
                // them in item order.
                if (page.TryAddElement(item)) continue;
                cells.AddRange(page.Elements);
                page = NewPage(category);
                page.TryAddElement(item);
            }
            cells.AddRange(page.Elements);
        }
    }

    private ShopPanel NewPage(ZeltoShopCategory category)
    {
        // The parent set in the editor wins, then the pager's content, then the window itself.
        var copy = World.Resources.Instantiate(shopPanelPrefab, shopPanelParentTransform ?? _pager?.content?.Transform ?? Transform);
        // A template without a ShopPanel throws here, before the page is listed.
        var page = copy.GetComponent<ShopPanel>() ?? throw new InvalidDataException($"{shopPanelPrefab} has no ShopPanel on its root.");
        page.Initialize(category);
        allShopPanels.Add(page);
        return page;
    }

    /// <summary>
    /// Binds the existing cells to the shop's current items, after CreatePanels and again on each
    /// showroom update. It makes no cells: a special-mission good that was hidden when the pages
    /// were built gets its cell at the next CreatePanels.
    /// </summary>
    private void FillContentList()
    {
        var catalogue = ServiceLocator.Instance.Get<ZeltoShopGoods>();
        float coins = Coins;
        // The items afresh: the shop rebuilds them on every change.
        var fresh = new Dictionary<string, IShopItem>(StringComparer.Ordinal);
        foreach (var item in ShopItems) fresh[item.InventoryId] = item;
        foreach (var (category, cells) in allElementsByCategoryType)
        {
            var items = itemsByCategory[category];
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                // The same cell is filled many times; clearing first leaves it with a single
                // handler, so one tap selects once.
                cell.ClearListeners();
                if (i >= items.Count)
                {
                    cell.GameObject.SetActive(false);
                    continue;
                }
                var item = fresh.TryGetValue(items[i].InventoryId, out var f) ? f : items[i];
                items[i] = item;
                // A good the catalogue does not know counts as a coin good, as in CurrencyOf.
                var currency = catalogue.Find(item.InventoryId)?.Currency ?? ZeltoShopGoods.Currency.Coin;
                cell.Draw(item, currency, _settings, _challengeReward);
                // Must follow Draw, which switches off both the frame and the affordable mark; the
                // mark is set again below for the same reason.
                cell.Select(_currentSkin != null && item.InventoryId == _currentSkin.InventoryId);
                cell.SelectSkin += cellClicked;
                cell.GameObject.SetActive(true);
                // Only locked goods of category 0, the coin tab, can get the mark. The exact price
                // is enough: 500 coins mark a good that costs 500.
                cell.ShowAvailableForPurchase(item.CategoryId == 0 && coins >= item.Cost && item.IsLocked);
            }
        }
        // The two held items are swapped for their rebuilt versions as well, or their lock state
        // would go stale; one that is gone from the list stays as it was.
        if (_selectedSkin != null) _selectedSkin = Find(ShopItems, _selectedSkin.InventoryId) ?? _selectedSkin;
        if (_currentSkin != null) _currentSkin = Find(ShopItems, _currentSkin.InventoryId) ?? _currentSkin;
    }

    /// <summary>Index of the first page holding the item; −1 when none does.</summary>
    public int PageNumberByItem(IShopItem item)
    {
        for (int i = 0; i < allShopPanels.Count; i++)
            if (allShopPanels[i].ItemIds.Contains(item.InventoryId)) return i;
        return -1;
    }

    private void HandlePageChanged(int page)
    {
        // An index without a page is ignored, so _selectedPage keeps its last valid value.
        if (page < 0 || page >= allShopPanels.Count) return;
        _selectedPage = page;
        // The setter ignores the value and records the page turn, so the guide does not come back
        // at later openings.
        IsCategoryGuidAvailable = false;
        CategoryGuide?.SetActive(false);
        UpdateCategoryUi();
    }

    /// <summary>
    /// Falls back to the coin tab when there are no pages at all.
    /// </summary>
    private ZeltoShopCategory CurrentCategory =>
        _selectedPage >= 0 && _selectedPage < allShopPanels.Count ? allShopPanels[_selectedPage].Category : ZeltoShopCategory.BuyWithCoins;

    /// <summary>
    /// Hides every tab's controls, then switches on those of the current category. UpdateButtons
    /// runs last because it refines that choice: it may hide a button the switch has just shown,
    /// such as the advert button when no advert good is left to unlock.
    /// </summary>
    private void UpdateCategoryUi()
    {
        var category = CurrentCategory;
        if (CategoryLabel != null) CategoryLabel.term = _settings.For(category)?.Name ?? "";
        CompleteNChallengeText?.GameObject.SetActive(false);
        BuyCoins?.GameObject.SetActive(false);
        CoinsUnlockSkin?.GameObject.SetActive(false);
        AdUnlockSkin?.GameObject.SetActive(false);
        KeysUnlockSkin?.GameObject.SetActive(false);
        switch (category)
        {
            case ZeltoShopCategory.BuyWithCoins:
                BuyCoins?.GameObject.SetActive(true);
                CoinsUnlockSkin?.GameObject.SetActive(true);
                break;
            case ZeltoShopCategory.BuyWithAds:
                AdUnlockSkin?.GameObject.SetActive(true);
                break;
            case ZeltoShopCategory.BuyWithKeys:
                KeysUnlockSkin?.GameObject.SetActive(true);
                break;
            case ZeltoShopCategory.Legendary:
                if (_selectedSkin is { IsLocked: true } && CurrencyOf(_selectedSkin) == ZeltoShopGoods.Currency.Challenge) SetChallengeText(_selectedSkin);
                break;
        }
        int colour = (int)category;
        // A category beyond the colour list leaves the badge in its previous colour.
        if (CategoryImage != null && colour < CategoryColor.Count) CategoryImage.color = CategoryColor[colour];
        UpdateButtons();
    }

    /// <summary>
    /// Settles the buttons from the selection and the wallet. On the coin tab a locked social good
    /// leaves only the follow button, another locked good shows its price beside the coins button,
    /// and anything else leaves the coins button alone in the centre. It is also called without
    /// UpdateCategoryUi, after a wallet change for example.
    /// </summary>
    private void UpdateButtons()
    {
        FollowInstagramUnlockButton?.GameObject.SetActive(false);
        var category = CurrentCategory;
        if (category == ZeltoShopCategory.BuyWithCoins)
        {
            var selected = _selectedSkin;
            // The selected good must lie on the page in view: after a swipe to another page it
            // stays in the preview, but cannot be bought from there.
            if (selected != null && selected.CategoryId == 0 && PageNumberByItem(selected) == _selectedPage && selected.IsLocked)
            {
                if (CurrencyOf(selected) == ZeltoShopGoods.Currency.Instagram)
                {
                    CoinsUnlockSkin?.GameObject.SetActive(false);
                    BuyCoins?.GameObject.SetActive(false);
                    FollowInstagramUnlockButton?.GameObject.SetActive(true);
                    return;
                }
                bool affordable = selected.Cost <= Coins;
                if (CoinsUnlockSkin != null)
                {
                    // Switched on again because an earlier call, made while nothing on the page
                    // could be bought, may have hidden it.
                    CoinsUnlockSkin.GameObject.SetActive(true);
                    CoinsUnlockSkin.Interactable = affordable;
                    Tint(CoinsUnlockSkin, affordable);
                    var price = CoinsUnlockSkin.GameObject.Transform.Find("Price")?.GameObject.GetComponent<Text>();
                    price?.SetNumber((long)MathF.Round(selected.Cost));
                }
                MoveBuyCoins(beginBuyCoinsLocalX);
                return;
            }
            CoinsUnlockSkin?.GameObject.SetActive(false);
            // With no price button beside it the coins button moves to the centre, or to X 0 when
            // no centre is set.
            MoveBuyCoins(centerTransform?.AnchoredPosition.X ?? 0f);
        }
        else if (category == ZeltoShopCategory.BuyWithAds)
            AdUnlockSkin?.GameObject.SetActive(LockedAdvertItems().Count > 0);
    }

    private void MoveBuyCoins(float x)
    {
        if (BuyCoins?.GetComponent<RectTransform>() is not { } rt) return;
        // The former move is stopped first, as quick changes of selection would otherwise have two
        // tweens pulling the button to different places.
        World.Tweens.Kill(BUY_COINS_BOUNCE_ANIMATION_ID);
        rt.TweenAnchorPosX(x, animationInfo.duration).SetEase(animationInfo.curve).SetId(BUY_COINS_BOUNCE_ANIMATION_ID);
    }

    private void HandleWalletUpdated()
    {
        KeysUnlockSkin?.UpdateKeys(Keys);
        UpdateButtons();
    }

    private void HandleShowRoomUpdated()
    {
        FillContentList();
        UpdateButtons();
    }

    /// <summary>The advert buttons stay tappable; their tint says whether an advert is there.</summary>
    public void ShowRewardedButtons(bool isAvailable)
    {
        if (BuyCoins != null) Tint(BuyCoins, isAvailable);
        if (AdUnlockSkin != null) Tint(AdUnlockSkin, isAvailable);
    }

    // The button's own tint over its face colour: the face keeps its colour, dimmed when disabled.
    private void Tint(Button button, bool enabled) => button.normalColor = enabled ? enabledButtonColor : disabledButtonColor;

    private void ShopListElementOnSelectSkin(IShopItem skin)
    {
        // The same id in a new object is let through: the shop has rebuilt the item, and its lock
        // state may have changed.
        if (_selectedSkin != null && skin.InventoryId == _selectedSkin.InventoryId && ReferenceEquals(skin, _selectedSkin)) return;
        SelectSkin(skin, false);
    }

    /// <summary>
    /// Makes a good the selected one and brings frame, cell, preview, page and buttons in line with
    /// it. With isNewBuy it also plays the opening effect. A locked good is only previewed; one the
    /// profile owns is worn at the end.
    /// </summary>
    private void SelectSkin(IShopItem skin, bool isNewBuy)
    {
        var cell = CellOf(skin);
        if (!skin.IsLocked)
        {
            // The old frame goes before _currentSkin changes, since its cell is found through the
            // old value. A locked good skips this, so the worn skin keeps its frame.
            if (_currentSkin != null) CellOf(_currentSkin)?.Select(false);
            _currentSkin = skin;
        }
        if (cell != null)
        {
            // The cell shows the item as it is now.
            var currency = CurrencyOf(skin);
            cell.Draw(skin, currency, _settings, _challengeReward);
            cell.Select(!skin.IsLocked);
        }
        _selectedSkin = skin;
        // Set before UpdateCategoryUi, which takes the category from this page; a good without a
        // page counts as page 0.
        _selectedPage = Math.Max(0, PageNumberByItem(skin));
        _skinWindowDrawer?.DrawSkin(skin, _settings, !isNewBuy);
        if (isNewBuy) PlayOpenEffect();
        _pager?.GoToPage(_selectedPage);
        UpdateCategoryUi();
        // UpdateCategoryUi sets this text only on the legendary tab; a locked challenge good in
        // another category gets it here.
        if (skin.IsLocked && CurrencyOf(skin) == ZeltoShopGoods.Currency.Challenge) SetChallengeText(skin);
        else CompleteNChallengeText?.GameObject.SetActive(false);
        // Ownership is asked of the profile, not read from IsLocked. The setter writes the hero or
        // the ball id, depending on the kind shown.
        if (_userProfileModel.HasItem(skin)) SkinId = skin.InventoryId;
    }

    private void PlayOpenEffect()
    {
        if (openEffectTransform == null) return;
        var fx = openEffectTransform;
        // Ends an effect still running; otherwise its OnComplete would switch the object off in
        // the middle of the new one.
        World.Tweens.Kill(fx);
        fx.GameObject.SetActive(true);
        fx.Scale = new Vector2(0.2f, 0.2f);
        fx.TweenScale(1.5f, 0.6f).SetEase(CurveKick.Engine.Animation.Ease.OutCubic).SetId(fx);
        if (fx.GetComponent<Image>() is { } glow)
        {
            glow.Alpha = 1f;
            glow.TweenFade(0f, 0.6f).SetId(fx).OnComplete(() => { if (!fx.IsDestroyed) fx.GameObject.SetActive(false); });
        }
    }

    private void SetChallengeText(IShopItem skin)
    {
        if (CompleteNChallengeText == null) return;
        var good = ServiceLocator.Instance.Get<ZeltoShopGoods>().Find(skin.InventoryId);
        // The index counts from zero, so the good at index 0 needs 1 challenge and takes the
        // singular text, and the one at index 4 needs 5. The cell's progress bar counts the same
        // way.
        int n = 1 + (good != null && _challengeReward != null ? _challengeReward.IndexOf(good.GoodType) : -1);
        CompleteNChallengeText.term = n == 1 ? COMPLETE_N_CHALLENGE_LOCALIZE_TEXT : COMPLETE_N_CHALLENGES_LOCALIZE_TEXT;
        CompleteNChallengeText.SetNumber(n);
        CompleteNChallengeText.GameObject.SetActive(true);
    }

    /// <summary>Buys the selected coin skin, or opens the social page of a social-follow one.</summary>
    public void OnUnlockClicked()
    {
        // Kept in a local because the player may select something else before the purchase reports
        // back.
        var selected = _selectedSkin;
        if (selected == null || !selected.IsLocked) return;
        _shop.Purchase(selected, ok =>
        {
            if (!ok || IsDestroyed) return;
            // Searched in all goods and not in ShopItems, which holds only the kind shown: the
            // player may have changed between heroes and balls meanwhile.
            var item = Find(_shop.Goods, selected.InventoryId) ?? selected;
            _selectedSkin = item;
            SelectSkin(item, true);
            // Left until after SelectSkin, which needs the former value to take the frame off its
            // cell.
            _currentSkin = item;
            ShopPurchases.LogBuy(item, Message.CURRENCY_TYPE_COINS, Message.PLACEMENT_SHOP_SCREEN);
            onSkinUnlocked.In(World)?.Invoke(item);
            UpdateButtons();
        }, false);
    }

    /// <summary>Coins for a rewarded advert.</summary>
    public void OnBuyForAds()
    {
        ShopAdverts.ShowRewardedVideo(Message.PLACEMENT_SHOP_COINS, (object?)AdUnlockSkin ?? this, ok =>
        {
            // There is no IsDestroyed check here: the coins go to the profile, so an advert
            // watched to the end pays even if the window has gone by then.
            if (ok && StatisticsManager.HasInstance) StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(_settings.CoinsForAds);
        });
        UpdateButtons();
    }

    /// <summary>The locked advert goods of the kind shown.</summary>
    public List<IShopItem> LockedAdvertItems()
    {
        var list = new List<IShopItem>();
        foreach (var item in ShopItems)
            if (item.CategoryId == (int)ZeltoShopCategory.BuyWithAds && item.IsLocked) list.Add(item);
        return list;
    }

    /// <summary>A random locked advert skin for an advert.</summary>
    public void OnUnlockRandom()
    {
        var locked = LockedAdvertItems();
        // Nothing to draw from, so no purchase is started.
        if (locked.Count == 0) return;
        var pick = locked[World.Random.Range(0, locked.Count)];
        _shop.Purchase(pick, ok =>
        {
            if (ok && !IsDestroyed)
            {
                var item = Find(_shop.Goods, pick.InventoryId) ?? pick;
                _currentSkin = _selectedSkin;
                SelectSkin(item, true);
                ShopPurchases.LogBuy(item, Message.CURRENCY_TYPE_COINS, Message.PLACEMENT_SHOP_SCREEN);
                onSkinUnlocked.In(World)?.Invoke(item);
            }
            // Runs after a failure too. After a success it hides the advert button if that was the
            // last locked advert good.
            if (!IsDestroyed) UpdateButtons();
        }, false);
    }

    public void OnBackButtonClicked()
    {
        // The advertising component leaves its in-shop state (the banner may come back).
        AdvertisingManager.Instance?.ShopClosed();
        onBackClicked.In(World)?.Invoke();
    }

    public override void Hide(Action? onComplete)
    {
        // A previewed skin that the profile has come to own since it was selected is put on when
        // the window closes.
        if (_selectedSkin != null && SkinId != _selectedSkin.InventoryId && _userProfileModel.HasItem(_selectedSkin)) SkinId = _selectedSkin.InventoryId;
        // Cells go deaf at once, so a tap during the slide out cannot change the selection.
        foreach (var cells in allElementsByCategoryType.Values) foreach (var c in cells) c.ClearListeners();
        Unsubscribe();
        _skinWindowDrawer?.Destroy();
        if (ServiceLocator.HasInstance) ServiceLocator.Instance.Get<AvailableItemsHighlightManager>().CommitViewedItems(_shop.GetCategoryGoods(0));
        World.Tweens.Kill(BUY_COINS_BOUNCE_ANIMATION_ID);
        // Stops an opening slide that is still running, which would pull the view back up and
        // bring out the guide.
        World.Tweens.Kill(REVEAL_ANIMATION_ID);
        // Copied now, because the closing event is logged only after the slide and must name the
        // kind that was open when closing began.
        bool human = isHumanShop;
        // The base class's Hide, and with it onComplete, waits for the slide to end; without a
        // view or with no duration it runs straight away.
        void Finish()
        {
            AnalyticsManager.LogEvent(human ? Message.SHOP_CLOSED : EventName.SHOP_BALL_CLOSED, null, false, true);
            base.Hide(onComplete);
        }
        if (ShopInventoryView == null || AnimationDuarion <= 0f) { Finish(); return; }
        // Starts from where the view is now, so closing in the middle of the opening slide goes on
        // from there without a jump.
        var tween = ShopInventoryView.TweenAnchorPosY(ShopInventoryView.AnchoredPosition.Y - REVEAL_OFFSET, AnimationDuarion).SetId(REVEAL_ANIMATION_ID).OnComplete(Finish);
        if (DisappearAnimationCurve != null) tween.SetEase(DisappearAnimationCurve); else tween.SetEase(CurveKick.Engine.Animation.Ease.InCubic);
    }

    /// <summary>
    /// Counterpart of Show. The flag makes a second call return at once.
    /// </summary>
    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        AdvertisingManager.OnRewardedAvailable -= rewardedAvailable;
        _userProfileModel.OnWalletUpdated -= walletChanged;
        _shop.Close();
        _shop.OnShowRoomUpdated -= showRoomUpdated;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // These tweens carry the string ids and not the window as their id, so they have to be
        // killed by name.
        World.Tweens.Kill(REVEAL_ANIMATION_ID);
        World.Tweens.Kill(BUY_COINS_BOUNCE_ANIMATION_ID);
        if (openEffectTransform != null) World.Tweens.Kill(openEffectTransform);
        Unsubscribe();
        // Hide may have disposed of the preview already, hence the check.
        if (_skinWindowDrawer != null && !_skinWindowDrawer.IsDestroyed) World.Destroy(_skinWindowDrawer.GameObject);
    }

    /// <summary>
    /// Compares ids, because a cell may still hold an older object for the same good. Gives null
    /// when the category has no page or the good was left out.
    /// </summary>
    private ShopListElement? CellOf(IShopItem skin)
    {
        if (!allElementsByCategoryType.TryGetValue((ZeltoShopCategory)skin.CategoryId, out var cells)) return null;
        foreach (var c in cells) if (c.Skin != null && c.Skin.InventoryId == skin.InventoryId) return c;
        return null;
    }

    private ZeltoShopGoods.Currency CurrencyOf(IShopItem item) =>
        ServiceLocator.Instance.Get<ZeltoShopGoods>().Find(item.InventoryId)?.Currency ?? ZeltoShopGoods.Currency.Coin;

    /// <summary>
    /// A missing wallet counts as zero; the key count below also drops any fraction.
    /// </summary>
    private float Coins => _userProfileModel.GetWallet<CoinCurrency>()?.Amount ?? 0f;
    private int Keys => (int)(_userProfileModel.GetWallet<KeyCurrency>()?.Amount ?? 0f);

    private static IShopItem? Find(IEnumerable<IShopItem> items, string id)
    {
        foreach (var item in items) if (item.InventoryId == id) return item;
        return null;
    }
}
