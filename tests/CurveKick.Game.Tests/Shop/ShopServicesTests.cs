/*
 * Checks the shop as the service locator wires it: unlock services by currency, the manager over
 * them, the goods list and the highlight of affordable items. A purchase goes through
 * Shop.Purchase, which answers through a callback; depending on the currency the answer comes at
 * once, later, or more than once. When a good is granted the profile changes and an open shop
 * rebuilds its items, so tests look items up by id again after each step. The constructor opens
 * the shop once, and tests that count openings start from that one.
 */
using CurveKick.Engine;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Tests.Profile;

namespace CurveKick.Game.Tests.Shop;

/// <summary>The shop's services as the service locator builds them, over the bundled catalogue and a real profile.</summary>
public sealed class ShopServicesTests : IDisposable
{
    private readonly ProfileWorld _w = new();
    private readonly List<string> _opened = new();

    public ShopServicesTests()
    {
        // Addresses are collected in a list instead of reaching a browser, so tests can check what
        // would have been opened.
        _w.World.App.OpenUrl = _opened.Add;
        Shop.Open();
    }

    public void Dispose() => _w.Dispose();

    private IShop Shop => ServiceLocator.Instance.Get<IShop>();
    private IUserProfileModel Model => _w.Model;
    private float Coins => Model.GetWallet<CoinCurrency>()!.Amount;

    /// <summary>
    /// Looks the item up anew on each call, because an item held from before a purchase is stale.
    /// Single throws if the id is missing or listed twice.
    /// </summary>
    private IShopItem Item(string id) => Shop.Goods.Single(g => g.InventoryId == id);

    /// <summary>
    /// Returns the live list that the callback writes to. Answers given during Purchase are already
    /// in it; later ones, such as after an advert, appear in the same list, so a caller can keep it
    /// and check it again.
    /// </summary>
    private List<bool> Buy(string id, bool isForce = false)
    {
        var answers = new List<bool>();
        Shop.Purchase(Item(id), answers.Add, isForce);
        return answers;
    }

    private void SetCoins(float coins)
    {
        // The wallet is emptied first so that the update ends at exactly the given amount,
        // whatever it held before.
        Model.ResetWallet<CoinCurrency>();
        Model.UpdateWallet<CoinCurrency>(coins);
    }

    [Fact]
    public void The_locator_builds_the_shop_services_over_each_other_in_order()
    {
        var locator = ServiceLocator.Instance;
        // Compares the order as well as the types, so registering the services in another order
        // fails here.
        Assert.Equal(new[] { typeof(UnlockWithCoinsService), typeof(UnlockWithAdsService), typeof(UnlockWithKeysService),
                typeof(UnlockWithInstagramService), typeof(UnlockWithChallengeService), typeof(UnlockWithSpecialMissionsService) },
            locator.Get<List<IUnlockService>>().Select(s => s.GetType()));
        var manager = Assert.IsType<UnlockManager>(locator.Get<IUnlockManager>());
        // The manager must hold the very list the locator gives out, and each service the same
        // profile model as the tests; a copy of either would drift apart from the rest.
        Assert.Same(locator.Get<List<IUnlockService>>(), manager.Services);
        Assert.All(locator.Get<List<IUnlockService>>().Cast<BaseUnlockService>(), s => Assert.Same(Model, s.UserProfileModel));
        Assert.IsType<ZeltoGoodsInventory>(locator.Get<IGoodsInventory>());
        Assert.IsType<ZeltoShop>(locator.Get<IShop>());
        Assert.NotNull(locator.Get<AvailableItemsHighlightManager>());
        // One item per catalogue good, in the catalogue's order, with the catalogue's art.
        var catalogue = locator.Get<ZeltoShopGoods>();
        Assert.Equal(catalogue.Goods.Select(g => g.InventoryId), Shop.Goods.Select(g => g.InventoryId));
        Assert.Equal(catalogue.Goods.Select(g => g.IconSprite), Shop.Goods.Select(g => g.Icon));
        // Pins the size of the bundled catalogue, so adding or removing a good means changing this
        // number.
        Assert.Equal(66, Shop.Goods.Count);
    }

    [Fact]
    public void The_merged_list_is_humans_then_balls_each_largest_number_first_and_is_kept_once_built()
    {
        // The numbers are given out of order on purpose, so that the sort is seen to happen:
        // humans 1, 9, 5 become 9, 5, 1, then balls 2, 7 become 7, 2.
        ZeltoShopGoods.ZeltoShopGood G(string id, InventoryType type, int n) => new() { _inventoryId = id, _inventoryType = type, numberInShop = n };
        var catalogue = new ZeltoShopGoods
        {
            HumanGoods = { G("h1", InventoryType.Human, 1), G("h9", InventoryType.Human, 9), G("h5", InventoryType.Human, 5) },
            BallGoods = { G("b2", InventoryType.Ball, 2), G("b7", InventoryType.Ball, 7) },
        };
        var merged = catalogue.Goods;
        Assert.Equal(new[] { "h9", "h5", "h1", "b7", "b2" }, merged.Select(g => g.InventoryId));
        catalogue.HumanGoods.Add(G("h99", InventoryType.Human, 99));
        // The list is built on first reading and then reused, so a good added afterwards does not
        // appear: still five goods, without h99.
        Assert.Same(merged, catalogue.Goods);
        Assert.Equal(5, catalogue.Goods.Count);
    }

    /// <summary>
    /// Two cases stand out: a special-mission price drops its amount and reads 0, and a currency
    /// value outside the enum falls back to coins.
    /// </summary>
    [Theory]
    [InlineData(ZeltoShopGoods.Currency.Coin, typeof(CoinCurrency), 250f)]
    [InlineData(ZeltoShopGoods.Currency.Ad, typeof(AdCurrency), 250f)]
    [InlineData(ZeltoShopGoods.Currency.Key, typeof(KeyCurrency), 250f)]
    [InlineData(ZeltoShopGoods.Currency.Instagram, typeof(InstagramCurrency), 250f)]
    [InlineData(ZeltoShopGoods.Currency.Challenge, typeof(ChallengeCurrency), 250f)]
    [InlineData(ZeltoShopGoods.Currency.SpecialMissions, typeof(SpecialMissionCurrency), 0f)]
    [InlineData((ZeltoShopGoods.Currency)42, typeof(CoinCurrency), 250f)]
    public void A_price_is_a_currency_object_of_the_goods_currency(ZeltoShopGoods.Currency currency, Type type, float amount)
    {
        var price = new ZeltoShopGoods.ZeltoShopGood { Currency = currency, Price = 250f }.PriceObject();
        Assert.IsType(type, price);
        Assert.Equal(amount, price.Amount);
    }

    [Fact]
    public void Coins_buy_a_good_only_when_they_suffice_and_a_failed_purchase_changes_nothing()
    {
        const string id = "skin_police"; // 500 coins
        // Keeps the saved inventory text, so that the refused purchase can be shown to have
        // written nothing to it.
        var saved = _w.Store.GetString(SettingsStorage.PLAYER_INVENTORY_ITEMS, "");
        SetCoins(499);
        int relisted = 0;
        Shop.OnShowRoomUpdated += () => relisted++;

        // One coin short: exactly one answer, false, with the coins, the lock and the saved
        // inventory all untouched and no relisting.
        Assert.Equal(new[] { false }, Buy(id));
        Assert.Equal(499, Coins);
        Assert.True(Item(id).IsLocked);
        Assert.Equal(0, relisted);
        Assert.Equal(saved, _w.Store.GetString(SettingsStorage.PLAYER_INVENTORY_ITEMS, ""));

        // The price itself is enough, so the comparison is inclusive and the wallet ends at 0.
        SetCoins(500);
        var before = Item(id);
        Assert.Equal(new[] { true }, Buy(id));
        Assert.Equal(0, Coins);
        Assert.False(Item(id).IsLocked);
        Assert.NotSame(before, Item(id)); // items are rebuilt: holders look them up again by id
        Assert.Equal(1, relisted);

        // Owned now (and every "default" good always): true again, nothing spent.
        SetCoins(800);
        Assert.Equal(new[] { true }, Buy(id));
        Assert.Equal(new[] { true }, Buy(PlayerSkinManager.DEFAULT_SKIN));
        Assert.Equal(800, Coins);
        // Buying an owned good again answers true but must not add a second entry to the
        // inventory.
        Assert.Single(Model.InventoryItems, i => i.InventoryId == id);
    }

    [Fact]
    public void A_forced_purchase_grants_a_coin_or_advert_good_without_paying()
    {
        SetCoins(10);
        int adverts = 0;
        // This advert would succeed if asked for, so the unlocked good alone proves little; the
        // count of 0 is what shows that force skips the advert.
        ShopAdverts.Override = (_, _, done) => { adverts++; done(true); };

        Assert.Equal(new[] { true }, Buy("skin_madcap", isForce: true));
        Assert.Equal(new[] { true }, Buy("skin_wizard", isForce: true));
        Assert.Equal(10, Coins);
        Assert.Equal(0, adverts);
        Assert.False(Item("skin_madcap").IsLocked);
        Assert.False(Item("skin_wizard").IsLocked);
    }

    [Fact]
    public void An_advert_good_is_unlocked_only_by_an_advert_watched_to_its_end()
    {
        // No advert to show: the caller hears false from the advert, then from the manager; the good stays locked.
        Assert.Equal(new[] { false, false }, Buy("skin_wizard"));
        Assert.True(Item("skin_wizard").IsLocked);

        // An advert that ends later: false at once, true when it has been watched.
        Action<bool>? pending = null;
        var placements = new List<string>();
        ShopAdverts.Override = (placement, _, done) => { placements.Add(placement); pending = done; };
        var answers = Buy("skin_wizard");
        // While the advert is still running, the manager has already answered false. A caller must
        // therefore not take the first answer as final: the true arrives when the advert ends.
        Assert.Equal(new[] { false }, answers);
        Assert.True(Item("skin_wizard").IsLocked);
        pending!(true);
        Assert.Equal(new[] { false, true }, answers);
        Assert.False(Item("skin_wizard").IsLocked);
        Assert.Equal(new[] { ShopAdverts.SHOP_UNLOCK_FOR_ADS }, placements);
    }

    [Theory]
    [InlineData("skin_pirate")]        // keys: the chest spends them
    [InlineData("skin_redman")]        // a challenge prize
    [InlineData("skin_pumpkin")]       // a special-mission prize, whose price carries no amount
    public void Key_challenge_and_mission_goods_are_granted_at_once(string id)
    {
        // With empty wallets, a grant that tried to charge would be refused or would leave a
        // balance other than 0.
        SetCoins(0);
        Assert.Equal(new[] { true }, Buy(id));
        Assert.False(Item(id).IsLocked);
        Assert.Equal(0, Coins);
        Assert.Equal(0, Model.GetWallet<KeyCurrency>()!.Amount);
    }

    [Fact]
    public void A_social_follow_opens_the_page_and_the_next_return_to_the_game_grants_the_good()
    {
        const string id = "skin_mascot";
        // Taken from the catalogue, so the test still holds when the page's address changes there.
        var page = ServiceLocator.Instance.Get<ZeltoShopGoods>().Find(id)!.additionalInfo;

        // Offline: nothing is opened and the manager says no.
        _w.World.App.InternetReachable = false;
        Assert.Equal(new[] { false }, Buy(id));
        Assert.Empty(_opened);

        _w.World.App.InternetReachable = true;
        var answers = Buy(id);
        // No answer at all yet, unlike the advert good, which says false at once. The callback is
        // held until the player comes back.
        Assert.Empty(answers);
        Assert.Equal(new[] { page }, _opened);
        Assert.True(Item(id).IsLocked);

        // Leaving the game grants nothing; the return does, and it answers the callback kept from
        // the purchase.
        _w.World.SetPaused(true);
        Assert.True(Item(id).IsLocked);
        _w.World.SetPaused(false);
        Assert.Equal(new[] { true }, answers);
        Assert.False(Item(id).IsLocked);

        // A pause with nothing pending changes nothing.
        int owned = Model.InventoryItems.Count;
        // The earlier return has used up the pending follow, so another pause and return must not
        // grant a good again.
        _w.Pause(5);
        Assert.Equal(owned, Model.InventoryItems.Count);
    }

    [Fact]
    public void A_social_page_that_is_no_web_address_is_never_opened()
    {
        var catalogue = ServiceLocator.Instance.Get<ZeltoShopGoods>();
        catalogue.Find("skin_mascot")!.additionalInfo = "file:///etc/passwd";
        // A refused address gives no answer, not even false, and leaves only a line in the log.
        Assert.Empty(Buy("skin_mascot"));
        Assert.Empty(_opened);
        Assert.True(_w.World.Log.Contains("not a web address"));
        // The check goes by the kind of address: https passes, while file and javascript do not.
        Assert.True(UnlockWithInstagramService.IsWebAddress("https://social.example.org/curvekick"));
        Assert.False(UnlockWithInstagramService.IsWebAddress("javascript:alert(1)"));
    }

    [Fact]
    public void The_highlight_marks_each_affordable_locked_coin_good_until_it_has_been_seen()
    {
        var highlight = ServiceLocator.Instance.Get<AvailableItemsHighlightManager>();
        // Fetches the tab afresh for each check, since its items may have been rebuilt in the
        // meantime.
        List<IShopItem> CoinTab() => Shop.GetCategoryGoods((int)ZeltoShopCategory.BuyWithCoins);
        Assert.All(CoinTab(), i => Assert.Equal(0, i.CategoryId));

        SetCoins(0);
        Assert.False(highlight.HasAvailableItems(CoinTab()));
        SetCoins(600); // the striker (250), the officer (500), two balls and the social-follow good (its price is 1)
        Assert.True(highlight.HasAvailableItems(CoinTab()));
        highlight.CommitViewedItems(CoinTab());
        // All goods of the tab that 600 coins can pay for are marked, in tab order, and the same
        // ids are saved as one comma-separated string.
        Assert.Equal(new[] { "skin_woman", "skin_police", "skin_mascot", "ball_basket", "ball_volley", "ball_waves" }, highlight.ViewedIds);
        Assert.Equal("skin_woman,skin_police,skin_mascot,ball_basket,ball_volley,ball_waves",
            _w.Store.GetString(AvailableItemsHighlightManager.VIEWED_AVAILABLE_ITEMS_INVENTORY_IDS, ""));
        Assert.False(highlight.HasAvailableItems(CoinTab()));

        SetCoins(700); // the baseball (700) becomes affordable
        // The six seen goods no longer count, so the highlight returns only because of the newly
        // affordable one, which then makes the seventh id.
        Assert.True(highlight.HasAvailableItems(CoinTab()));
        highlight.CommitViewedItems(CoinTab());
        Assert.Equal(7, highlight.ViewedIds.Count);
        SetCoins(0);
        // With no coins nothing is affordable, yet the seen ids stay. Goods already seen therefore
        // do not light up again when the coins come back.
        highlight.CommitViewedItems(CoinTab());
        Assert.Equal(7, highlight.ViewedIds.Count); // never removed
    }

    [Fact]
    public void Every_screen_pairs_its_own_open_and_close()
    {
        var shop = (ZeltoShop)Shop;
        shop.Open();
        // One opening comes from the constructor and one from this test, so two closings are
        // needed before the shop stops following the profile.
        Assert.Equal(2, shop.OpenCount);
        int relisted = 0;
        shop.OnShowRoomUpdated += () => relisted++;
        Model.AddItem(new InventoryItem(InventoryType.Human, "skin_pirate"));
        Assert.True(relisted >= 2); // once per open at each level: harmless repeats
        Assert.False(Item("skin_pirate").IsLocked);
        shop.Close();
        shop.Close();
        relisted = 0;
        Model.AddItem(new InventoryItem(InventoryType.Human, "skin_zombie"));
        // With both openings closed the shop no longer listens, so the profile gains the item
        // while the list neither updates nor unlocks it.
        Assert.Equal(0, relisted);
        Assert.True(Item("skin_zombie").IsLocked); // the list is as it was when the last screen closed it
    }
}
