/*
 * Opens the real shop window from its template, works it with simulated taps, swipes and elapsed
 * time, and checks the cells, buttons, wallets and worn skin that result. Open builds the window
 * through the shared ShopUi and has to run before the cell helpers, because they read the _window
 * field it fills. TapCell turns to the page that holds an item and then taps its cell, so a test
 * can name goods without knowing where they lie. xUnit makes a new instance per test, so these
 * fields carry nothing from one test to the next, and Dispose releases the ShopUi afterwards.
 */
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Tests.Shop;

/// <summary>The shop window through its template and the pointer, over the real shop and profile.</summary>
public sealed class ShopWindowTests : IDisposable
{
    private readonly ShopUi _ui = new();
    private ShopWindow _window = null!;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Runs the UI for 0.6 seconds after Show, so the caller gets a window that has had time to
    /// open. Tests that need a certain wallet set it before this call.
    /// </summary>
    private ShopWindow Open(bool humans = true)
    {
        _window = _ui.Make<ShopWindow>("ui/screens/shop");
        _window.Show(new ShopWindowInfo { isHumanShop = humans });
        _ui.Run(0.6f);
        return _window;
    }

    /// <summary>
    /// Looks through the pages of the kind now on show, heroes or balls. Single throws unless
    /// exactly one cell holds the id, so a hidden or doubled item fails here; cells without a skin
    /// are skipped.
    /// </summary>
    private ShopListElement Cell(string id) =>
        _window.Pages.SelectMany(p => p.Elements).Single(c => c.Skin?.InventoryId == id);

    /// <summary>Turns to the cell's page (as a swipe would) and taps the cell.</summary>
    private void TapCell(string id)
    {
        // FindIndex gives -1 when no page lists the id, so only goods that are on show can be
        // tapped this way.
        int page = _window.Pages.ToList().FindIndex(p => p.ItemIds.Contains(id));
        _window._pager!.GoToPage(page, animate: false);
        // The page is turned without animation, and this short run lets the UI update before the
        // tap looks for the cell.
        _ui.Run(0.1f);
        _ui.Tap(Cell(id));
    }

    private GameObject Node(string path) => _window.Transform.Find(path)!.GameObject;

    [Fact]
    public void The_heroes_fill_pages_by_tab_in_order_and_locked_mission_goods_stay_hidden()
    {
        Open();
        var pages = _window.Pages;
        // Coins (18 heroes: two pages), adverts, keys (10: two pages), legendary.
        Assert.Equal(new[] { ZeltoShopCategory.BuyWithCoins, ZeltoShopCategory.BuyWithCoins, ZeltoShopCategory.BuyWithAds,
            ZeltoShopCategory.BuyWithKeys, ZeltoShopCategory.BuyWithKeys, ZeltoShopCategory.Legendary }, pages.Select(p => p.Category));
        // A page holds at most nine cells and a tab never shares one: 18 coin heroes make 9 + 9,
        // and 10 key heroes make 9 + 1.
        Assert.Equal(new[] { 9, 9, 8, 9, 1, 3 }, pages.Select(p => p.Elements.Count));
        var shown = pages.SelectMany(p => p.ItemIds).ToList();
        var heroes = _ui.Shop.Goods.Where(g => g.InventoryType == InventoryType.Human).Select(g => g.InventoryId).ToList();
        Assert.DoesNotContain("skin_pumpkin", shown); // a special-mission prize, not owned
        // This compares order as well as content: read page by page, the heroes must come in the
        // order of the shop's goods, with only the hidden one left out.
        Assert.Equal(heroes.Where(id => id != "skin_pumpkin"), shown);
        Assert.Equal(6, _window._pager!.PageCount);

        // Owned, it appears in its tab.
        _ui.Model.AddItem(_ui.Shop.Goods.Single(g => g.InventoryId == "skin_pumpkin"));
        // Going to the balls and back makes the window list the heroes again, this time with the
        // pumpkin owned.
        _window.OnChooseButtonClicked(false);
        _window.OnChooseButtonClicked(true);
        Assert.Contains("skin_pumpkin", _window.Pages.SelectMany(p => p.ItemIds));
    }

    [Fact]
    public void Cells_show_locks_prices_silhouettes_and_the_worn_skin()
    {
        // 600 lies between the two prices checked below, 500 and 750, so one locked cell is
        // affordable and the other is not.
        _ui.SetCoins(600);
        Open();
        var worn = Cell(PlayerSkinManager.DEFAULT_SKIN);
        Assert.True(worn.Selection!.ActiveSelf);
        Assert.False(worn.LockState!.ActiveSelf);

        var officer = Cell("skin_police"); // 500 coins, affordable
        Assert.True(officer.LockState!.ActiveSelf);
        Assert.True(officer.PriceHolder!.ActiveSelf);
        Assert.Equal(500, officer.Cost!.Number);
        Assert.True(officer.AvailableForPurchase!.ActiveSelf);
        Assert.Equal(Color.White, officer.NormalIcon!.color); // the coin tab shows what it sells
        Assert.Equal("goods/skin_police", officer.NormalIcon.sprite);
        Assert.False(Cell("skin_farmer").AvailableForPurchase!.ActiveSelf); // 750

        var wizard = Cell("skin_wizard"); // adverts: a silhouette, no price
        Assert.Equal(wizard.blackColor, wizard.NormalIcon!.color);
        Assert.False(wizard.PriceHolder!.ActiveSelf);
        Assert.True(Cell("skin_mascot").Instagram!.ActiveSelf);
        Assert.False(Cell("skin_mascot").PriceHolder!.ActiveSelf);
        // This legendary skin is earned by completing challenges, so its cell carries a progress
        // bar.
        Assert.True(Cell("skin_redman").ProgressBarObject!.ActiveSelf);
    }

    [Fact]
    public void Buying_a_coin_skin_by_taps_wears_it_at_once_and_nothing_changes_without_the_coins()
    {
        _ui.SetCoins(600);
        Open();
        var unlock = _window.CoinsUnlockSkin!;

        // Too dear: the button cannot be pressed, nothing is bought.
        TapCell("skin_farmer");
        Assert.Equal("skin_farmer", _window.SelectedSkin!.InventoryId);
        Assert.False(unlock.Interactable);
        // The tap lands on a button that is not interactable; the wallet still at 600 and the
        // default skin still worn show that it had no effect.
        _ui.Tap(unlock);
        Assert.Equal(600, _ui.Model.GetWallet<CoinCurrency>()!.Amount);
        Assert.Equal(PlayerSkinManager.DEFAULT_SKIN, _ui.Model.CurrentSkinId);

        TapCell("skin_police");
        Assert.True(unlock.Interactable);
        Assert.True(unlock.GameObject.ActiveSelf);
        Assert.True(_window.Preview!.IsDark == false); // the coin tab previews in colour
        _ui.Tap(unlock);
        // 600 - 500 = 100: the price is taken once.
        Assert.Equal(100, _ui.Model.GetWallet<CoinCurrency>()!.Amount);
        Assert.Equal("skin_police", _ui.Model.CurrentSkinId);
        Assert.True(Cell("skin_police").Selection!.ActiveSelf);
        // The mark has to leave the old cell as well as reach the new one, or two skins would look
        // worn.
        Assert.False(Cell(PlayerSkinManager.DEFAULT_SKIN).Selection!.ActiveSelf);
        Assert.False(unlock.GameObject.ActiveSelf); // an owned skin selected: only coins for an advert remain
        Assert.Contains(_ui.W.Sink.Events, e => e.key == "CHARACTER_BUY");

        // Selecting an owned skin wears it at once.
        _ui.Tap(Cell(PlayerSkinManager.DEFAULT_SKIN));
        Assert.Equal(PlayerSkinManager.DEFAULT_SKIN, _ui.Model.CurrentSkinId);
    }

    [Fact]
    public void A_random_advert_skin_is_always_a_locked_one_and_a_failed_advert_grants_nothing()
    {
        Open();
        // The category also holds goods other than heroes, so the list is narrowed to the kind
        // this window shows.
        var adverts = _ui.Shop.GetCategoryGoods((int)ZeltoShopCategory.BuyWithAds).Where(g => g.InventoryType == InventoryType.Human).ToList();
        // All but one owned: every random unlock picks that one.
        foreach (var g in adverts.Skip(1)) _ui.Model.AddItem(g);
        // Sets how the adverts that follow will end, so it has to come before the unlock that asks
        // for one.
        _ui.AdvertsEnd(false);
        _window.OnUnlockRandom();
        Assert.True(_ui.Shop.Goods.Single(g => g.InventoryId == adverts[0].InventoryId).IsLocked);
        // The advert was asked for even though it failed, so the request is logged while the skin
        // stays locked.
        Assert.Equal(new[] { ShopAdverts.SHOP_UNLOCK_FOR_ADS }, _ui.Adverts);

        _ui.AdvertsEnd(true);
        _window.OnUnlockRandom();
        Assert.False(_ui.Shop.Goods.Single(g => g.InventoryId == adverts[0].InventoryId).IsLocked);
        // A skin won by advert is put on at once, just like a bought one.
        Assert.Equal(adverts[0].InventoryId, _ui.Model.CurrentSkinId);
        Assert.Empty(_window.LockedAdvertItems());
        _window.OnUnlockRandom(); // nothing left: no advert asked for
        // Two requests in total, the failed one and the watched one; the third call added none.
        Assert.Equal(2, _ui.Adverts.Count);
    }

    [Fact]
    public void Coins_for_an_advert_arrive_only_when_it_was_watched()
    {
        // Starting from zero makes the final balance equal to the reward itself.
        _ui.SetCoins(0);
        Open();
        _ui.AdvertsEnd(false);
        _ui.Tap(_window.BuyCoins!);
        Assert.Equal(0, _ui.Model.GetWallet<CoinCurrency>()!.Amount);
        _ui.AdvertsEnd(true);
        _ui.Tap(_window.BuyCoins!);
        // The expected amount is read from the window's settings, so a changed reward does not
        // break the test.
        Assert.Equal(_window.Settings.CoinsForAds, _ui.Model.GetWallet<CoinCurrency>()!.Amount);
        Assert.All(_ui.Adverts, p => Assert.Equal("shop_extra_coins", p));
    }

    [Fact]
    public void The_tab_shown_decides_the_buttons_and_a_social_skin_shows_only_the_follow_button()
    {
        // Two keys against the three icons on the button: the first two are drawn filled and the
        // last as an outline, as checked below.
        _ui.Model.UpdateWallet<KeyCurrency>(2);
        Open();
        TapCell("skin_mascot");
        Assert.True(_window.FollowInstagramUnlockButton!.GameObject.ActiveSelf);
        Assert.False(_window.CoinsUnlockSkin!.GameObject.ActiveSelf);
        Assert.False(_window.BuyCoins!.GameObject.ActiveSelf);

        TapCell("skin_pirate"); // the keys tab
        Assert.True(_window.KeysUnlockSkin!.GameObject.ActiveSelf);
        Assert.False(_window.FollowInstagramUnlockButton.GameObject.ActiveSelf);
        Assert.Equal(new[] { "icons/key", "icons/key", "icons/key_outline" }, _window.KeysUnlockSkin._keys.Select(k => k.sprite));

        TapCell("skin_centurion"); // legendary: the challenge it takes
        Assert.True(_window.CompleteNChallengeText!.GameObject.ActiveSelf);
        Assert.Equal("Complete 4 challenges", _window.CompleteNChallengeText.DisplayedText);
        // One challenge takes the singular form, where the centurion's four take the plural.
        TapCell("skin_redman");
        Assert.Equal("Complete 1 challenge", _window.CompleteNChallengeText.DisplayedText);

        TapCell("skin_wizard"); // adverts
        Assert.True(_window.AdUnlockSkin!.GameObject.ActiveSelf);
        Assert.True(_window.Preview!.IsDark);
    }

    [Fact]
    public void Swiping_turns_the_pages_the_guide_shows_until_then_and_the_balls_have_their_own()
    {
        Open();
        Assert.True(_window.CategoryGuide!.ActiveSelf);
        // A negative swipe of half the width moves one page forward. Pages 0 and 1 are both coin
        // pages, so it takes a second swipe to reach the adverts.
        _ui.Swipe(_window._pager!.GetComponent<RectTransform>()!, -0.5f);
        Assert.Equal(1, _window.SelectedPage);
        Assert.False(_window.CategoryGuide.ActiveSelf);
        // The first page turn also writes a key to the store, besides hiding the guide in this
        // window.
        Assert.True(_ui.W.Store.HasKey(ShopWindow.SHOULD_SHOW_CATEGORY_GUID));
        _ui.Swipe(_window._pager.GetComponent<RectTransform>()!, -0.5f);
        Assert.Equal(ZeltoShopCategory.BuyWithAds, _window.Pages[_window.SelectedPage].Category);
        Assert.Equal("ADVERTS", _window.CategoryLabel!.term);

        _ui.Tap(_window.ballShopButton!);
        Assert.False(_window.IsHumanShop);
        Assert.All(_window.Pages.SelectMany(p => p.Elements), c => Assert.Equal(InventoryType.Ball, c.Skin!.InventoryType));
        // After the switch, the selection falls on the default ball, not on the hero selected
        // before.
        Assert.Equal(PlayerSkinManager.DEFAULT_BALL_SKIN, _window.SelectedSkin!.InventoryId);
        TapCell("ball_basket");
        Assert.Equal("ball_basket", _window.SelectedSkin!.InventoryId);
        Assert.NotNull(_window.Preview!.CurrentView);
    }

    [Fact]
    public void Back_raises_the_event_and_hiding_releases_the_shop_and_marks_the_coin_tab_seen()
    {
        int back = 0;
        ShopWindow.OnBackClicked += () => back++;
        _ui.SetCoins(600);
        Open();
        var shop = (ZeltoShop)_ui.Shop;
        // Taken after opening and compared as a difference, so the check holds whatever the count
        // was before.
        int open = shop.OpenCount;
        _ui.Tap(_window.backButton!);
        Assert.Equal(1, back);

        bool hidden = false;
        // Hiding finishes over time: the callback and the destruction are checked only after the
        // UI has run for another second.
        _window.Hide(() => hidden = true);
        _ui.Run(1f);
        Assert.True(hidden);
        Assert.True(_window.IsDestroyed);
        Assert.Equal(open - 1, shop.OpenCount);
        // The police skin costs 500 and the wallet holds 600, so it was an affordable coin item
        // while the window was open.
        Assert.Contains("skin_police", ServiceLocator.Instance.Get<AvailableItemsHighlightManager>().ViewedIds);
        // No preview drawer may stay alive in the world once the window is gone.
        Assert.Empty(SkinWindowDrawer.Live(_ui.World));
        Assert.Contains(_ui.W.Sink.Events, e => e.key == "shop_closed");
    }
}
