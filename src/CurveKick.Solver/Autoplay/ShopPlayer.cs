using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// Plays the shop and its reward popups as a player would, through the interface's pointer
/// events only: in the chest it taps covered cells while keys are left, takes three more keys for
/// an advert now and then, and goes on; it opens a gift and claims it; it skips the no-adverts
/// offer; it buys an offered skin when the coins are there; in the shop window it picks the
/// cheapest locked coin skin it can pay, buys it and goes back. It counts the goods unlocked
/// ("bought") and the chests opened ("chests").
/// </summary>
public sealed class ShopPlayer : IDisposable
{
    /// <summary>The finger the shop is tapped with (the shots and the other screens use others).</summary>
    public const int POINTER = 2;
    private const int MAX_TRIES = 3;

    private readonly World _world;
    private readonly Random _random;
    private readonly Action _inventoryChanged;
    private readonly Action _chestClaimed;
    private readonly Action _chestOpened;
    private IUserProfileModel? _profile;
    private RectTransform? _pressed;
    private float _pause;
    private int _chestCells;
    private bool _refilled;
    private bool _boughtInShop;
    // The popup last answered and how often its main button was pressed: an advert or a purchase
    // that does not come is given up on after a few tries, as a player would.
    private Game.Ui.Shell.BasePopup? _answering;
    private int _tries;

    public ShopPlayer(World world, int seed = 11)
    {
        _world = world;
        _random = new Random(seed);
        _inventoryChanged = () => Bought++;
        _chestClaimed = () => Chests++;
        _chestOpened = () => _chestCells++;
        using var _ = world.Enter();
        GameKeyPopup.OnClaimChest += _chestClaimed;
        GameKeyPopup.OnChestButton += _chestOpened;
        if (ServiceLocator.HasInstance)
        {
            _profile = ServiceLocator.Instance.Get<IUserProfileModel>();
            _profile.OnInventoryUpdated += _inventoryChanged;
        }
    }

    /// <summary>Goods unlocked while it played (bought, won in a chest, a gift or an offer).</summary>
    public int Bought { get; private set; }
    /// <summary>Chests opened and closed.</summary>
    public int Chests { get; private set; }
    /// <summary>Shop windows it went through.</summary>
    public int ShopVisits { get; private set; }

    /// <summary>
    /// A player with these coins would open the shop now: a locked coin skin is within reach and
    /// the last visit was a while ago (the menu's shop button is the interface player's to press).
    /// </summary>
    public bool WantsShop(int levelsEnded)
    {
        if (levelsEnded - _lastVisitLevel < 4 || !ServiceLocator.HasInstance) return false;
        float coins = _profile?.GetWallet<CoinCurrency>()?.Amount ?? 0f;
        foreach (var item in ServiceLocator.Instance.Get<IShop>().GetCategoryGoods(0))
            if (item.IsLocked && item.Cost > 1f && item.Cost <= coins)
            {
                _lastVisitLevel = levelsEnded;
                return true;
            }
        return false;
    }

    private int _lastVisitLevel = -100;

    /// <summary>One of the shop's windows or popups is on the picture: it is this player's to answer.</summary>
    public bool Busy => Find<ShopWindow>() != null || Top() != null;

    /// <summary>One frame has passed: lifts a finger put down, or looks and taps what the player would.</summary>
    public void Tick(float dt)
    {
        if (_pressed != null)
        {
            if (!_pressed.IsDestroyed) _world.Input.PointerUp(POINTER, UiSystem.ScreenPointOf(_pressed));
            _pressed = null;
            return;
        }
        if (PlayGesture()) return;
        if (!_world.Input.Enabled) return;
        if (_pause > 0f) { _pause -= dt; return; }
        UiSystem.For(_world).Layout();
        var top = Top();
        if (!ReferenceEquals(top, _answering)) { _answering = top; _tries = 0; }
        switch (top)
        {
            case GameKeyPopup chest: OnChest(chest); return;
            case PrizePopup gift: OnGift(gift); return;
            case OfferPopup offer: Tap(offer.nextButton); return;
            case BuyHumanPopup skinOffer: OnSkinOffer(skinOffer); return;
        }
        if (Find<ShopWindow>() is { IsShown: true, IsHiding: false } shop) OnShop(shop);
    }

    private void OnChest(GameKeyPopup chest)
    {
        if (!chest.IsOpenable) return;
        if (chest.Chest.KeysCount > 0)
        {
            var closed = chest.rewardButtons.FindAll(c => !c.IsShown && c.IsEnabled);
            if (closed.Count > 0) Tap(closed[_random.Next(closed.Count)]);
            return;
        }
        // Keys spent: three more for an advert once in a while, else on to the next level.
        if (!_refilled && chest.moreKeysButton is { } more && more.GameObject.ActiveInHierarchy && _random.NextDouble() < 0.5)
        {
            _refilled = true;
            Tap(more);
            _pause = 0.5f;
            return;
        }
        if (chest.nextButton is { } next && next.GameObject.ActiveInHierarchy)
        {
            _refilled = false;
            Tap(next);
        }
    }

    private void OnGift(PrizePopup gift)
    {
        if (!gift.IsRewardAvailable && _tries < MAX_TRIES && gift.rewardButton is { Interactable: true } open && open.GameObject.ActiveInHierarchy) { _tries++; Tap(open); _pause = 0.5f; return; }
        if (gift.nextButton is { Interactable: true } next && next.GameObject.ActiveInHierarchy) Tap(next);
    }

    private void OnSkinOffer(BuyHumanPopup offer)
    {
        float coins = _profile?.GetWallet<CoinCurrency>()?.Amount ?? 0f;
        if (_tries < MAX_TRIES && offer.Item is { } item && (offer.IsForced || (item.Cost <= coins && item.CategoryId == 0 && !IsSocial(offer))) && offer.buyButton is { } buy)
        {
            _tries++;
            Tap(buy);
            _pause = 0.3f;
            return;
        }
        if (offer.nextButton is { Interactable: true } skip && skip.GameObject.ActiveInHierarchy) Tap(skip);
    }

    private static bool IsSocial(BuyHumanPopup offer) => offer.buyButtonLocalize?.term == BuyHumanPopup.BUY_WITH_INSTAGRAM_TERM;

    private void OnShop(ShopWindow shop)
    {
        if (_boughtInShop || !shop.IsHumanShop && _random.NextDouble() < 0.01)
        {
            _boughtInShop = false;
            ShopVisits++;
            Tap(shop.backButton);
            return;
        }
        float coins = _profile?.GetWallet<CoinCurrency>()?.Amount ?? 0f;
        var selected = shop.SelectedSkin;
        if (selected is { IsLocked: true, CategoryId: 0 } && selected.Cost <= coins && shop.CoinsUnlockSkin is { Interactable: true } unlock && unlock.GameObject.ActiveInHierarchy)
        {
            Tap(unlock);
            _boughtInShop = true;
            _pause = 0.4f;
            return;
        }
        // The cheapest locked coin skin it can pay: turn to its page, then tap its cell.
        ShopListElement? best = null;
        int bestPage = -1;
        for (int p = 0; p < shop.Pages.Count; p++)
            foreach (var cell in shop.Pages[p].Elements)
                if (cell.Skin is { IsLocked: true, CategoryId: 0 } skin && cell.Currency == Game.Shop.ZeltoShop.ZeltoShopGoods.Currency.Coin
                    && skin.Cost <= coins && (best == null || skin.Cost < best.Skin!.Cost))
                { best = cell; bestPage = p; }
        if (best == null)
        {
            // Nothing it can pay: a look at the balls, then back.
            if (shop.IsHumanShop && shop.ballShopButton is { } balls) { Tap(balls); _pause = 0.3f; return; }
            _boughtInShop = true;
            return;
        }
        if (shop._pager is { } pager && pager.CurrentPage != bestPage)
        {
            // A swipe across the pages turns one page.
            Swipe(pager.GetComponent<RectTransform>()!, bestPage > pager.CurrentPage ? -0.45f : 0.45f);
            return;
        }
        Tap(best);
        _pause = 0.2f;
    }

    /// <summary>The popup is one of the shop's (the chest, the gift, the no-adverts offer, the skin offer).</summary>
    public static bool IsOurs(Game.Ui.Shell.BasePopup p) => p is GameKeyPopup or PrizePopup or OfferPopup or BuyHumanPopup;

    // The popup on top when it is one of the shop's; one standing alone (samples, tests) counts too.
    private Game.Ui.Shell.BasePopup? Top()
    {
        if (Game.Ui.Shell.PopupManager.Of(_world)?.TopPopup is { } top) return IsOurs(top) ? top : null;
        foreach (var go in _world.AllObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            if (go.GetComponent<Game.Ui.Shell.BasePopup>() is { IsHideAvailable: true } p && IsOurs(p)) return p;
        }
        return null;
    }

    private T? Find<T>() where T : Component
    {
        foreach (var go in _world.AllObjects)
            if (go.ActiveInHierarchy && go.GetComponent<T>() is { IsDestroyed: false } c) return c;
        return null;
    }

    private readonly Queue<(int Kind, System.Numerics.Vector2 At)> _gesture = new();

    /// <summary>A horizontal swipe over <paramref name="node"/> by a share of the screen's width, a step a frame.</summary>
    private void Swipe(RectTransform node, float share)
    {
        var from = UiSystem.ScreenPointOf(node);
        var to = from + new System.Numerics.Vector2(share * _world.App.ScreenWidth, 0f);
        _gesture.Enqueue((0, from));
        for (int i = 1; i <= 6; i++) _gesture.Enqueue((1, System.Numerics.Vector2.Lerp(from, to, i / 6f)));
        _gesture.Enqueue((2, to));
        _pause = 0f;
    }

    private bool PlayGesture()
    {
        if (_gesture.Count == 0) return false;
        var (kind, at) = _gesture.Dequeue();
        if (kind == 0) _world.Input.PointerDown(POINTER, at);
        else if (kind == 1) _world.Input.PointerMove(POINTER, at);
        else { _world.Input.PointerUp(POINTER, at); _pause = 0.4f; }
        return true;
    }

    private void Tap(Component? target)
    {
        if (target?.GetComponent<RectTransform>() is not { } rt || !rt.GameObject.ActiveInHierarchy) return;
        _world.Input.PointerDown(POINTER, UiSystem.ScreenPointOf(rt));
        _pressed = rt;
    }

    public void Dispose()
    {
        using var _ = _world.Enter();
        GameKeyPopup.OnClaimChest -= _chestClaimed;
        GameKeyPopup.OnChestButton -= _chestOpened;
        if (_profile != null) _profile.OnInventoryUpdated -= _inventoryChanged;
    }
}
