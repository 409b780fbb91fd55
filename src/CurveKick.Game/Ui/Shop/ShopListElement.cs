using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// One cell of a shop page: the good's picture (a dark silhouette while locked, where its tab says
/// so), a lock, its price on the coin tab, a progress bar towards a challenge prize, the frame of
/// the worn skin, the mark of a newly affordable good and the mark of a social-follow good. A tap
/// selects the good; a drag that starts on a cell still turns the pages (it goes on to the pager).
/// </summary>
public sealed class ShopListElement : Component
{
    public Color blackColor = Color.Black;
    public Color normalColor = Color.White;
    public GameObject? LockState;
    public GameObject? PriceHolder;
    public GameObject? ProgressBarObject;
    public Image? progressBarImage;
    public Text? Cost;
    public GameObject? Selection;
    public GameObject? AvailableForPurchase;
    public GameObject? Instagram;
    public Image? NormalIcon;
    public Button? button;

    /// <summary>The cell was tapped.</summary>
    public event Action<IShopItem>? SelectSkin;

    [NonSerialized] private IShopItem? _skin;
    [NonSerialized] private ZeltoShopGoods.Currency _currency;
    [NonSerialized] private ZeltoShopSettings? _zeltoShopSettings;
    [NonSerialized] private ChallengeReward? _challengeReward;
    [NonSerialized] private int neededChallengesCount;

    public IShopItem? Skin => _skin;
    public ZeltoShopGoods.Currency Currency => _currency;
    public int NeededChallengesCount => neededChallengesCount;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Click);
    }

    private void Click()
    {
        if (_skin != null) SelectSkin?.Invoke(_skin);
    }

    /// <summary>Forgets every listener (the window binds its own again on each fill).</summary>
    public void ClearListeners() => SelectSkin = null;

    public void Draw(IShopItem skin, ZeltoShopGoods.Currency currency, ZeltoShopSettings settings, ChallengeReward? challengeReward)
    {
        _skin = skin;
        _currency = currency;
        _zeltoShopSettings = settings;
        _challengeReward = challengeReward;
        ReDraw();
    }

    public void ReDraw()
    {
        if (_skin == null || _zeltoShopSettings == null) return;
        var skin = _skin;
        var category = (ZeltoShopCategory)skin.CategoryId;
        bool locked = skin.IsLocked;
        if (NormalIcon != null)
        {
            NormalIcon.color = locked && _zeltoShopSettings.IsBlackIconAvailable(category) ? blackColor : normalColor;
            NormalIcon.sprite = skin.Icon;
        }
        LockState?.SetActive(locked);
        PriceHolder?.SetActive(locked && category == ZeltoShopCategory.BuyWithCoins && _currency != ZeltoShopGoods.Currency.Instagram);

        bool progress = locked && _currency == ZeltoShopGoods.Currency.Challenge;
        ProgressBarObject?.SetActive(progress);
        if (progress)
        {
            int k = -1;
            if (_challengeReward != null && CatalogueGood() is { } good) k = _challengeReward.IndexOf(good.GoodType);
            neededChallengesCount = k + 1;
            int completed = LevelManager.Instance?.LastCompletedChallenge ?? 0;
            if (progressBarImage != null) progressBarImage.fillAmount = k != -1 ? Math.Clamp(completed / (float)neededChallengesCount, 0f, 1f) : 0f;
            if (neededChallengesCount < completed) ProgressBarObject?.SetActive(false);
        }
        Cost?.SetNumber((long)MathF.Round(skin.Cost));
        Selection?.SetActive(false);
        AvailableForPurchase?.SetActive(false);
        Instagram?.SetActive(_currency == ZeltoShopGoods.Currency.Instagram && locked);
    }

    public void Select(bool selected) => Selection?.SetActive(selected);

    /// <summary>The newly-affordable mark (social-follow cells keep theirs as they are).</summary>
    public void ShowAvailableForPurchase(bool show)
    {
        if (_currency == ZeltoShopGoods.Currency.Instagram) return;
        AvailableForPurchase?.SetActive(show);
    }

    private ZeltoShopGoods.ZeltoShopGood? CatalogueGood() =>
        _skin == null ? null : ZeltoShopGoods.For(World).Find(_skin.InventoryId);
}
