/*
 * Drives the shop's reward popups as a player would, by taps and passing time, on top of a ShopUi
 * fixture. The Open helpers make a popup from its template, show it with a close callback, and run
 * until it can be tapped. AdvertsEnd sets how the adverts that follow will end, and _ui.Adverts
 * records the placements asked for. Tests then compare the wallet, the skin worn, the popup's
 * buttons and the logged events.
 */
using CurveKick.Engine;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Tests.Shop;

/// <summary>The key chest, gift, offer and skin-offer popups through their templates and taps.</summary>
public sealed class RewardPopupTests : IDisposable
{
    private readonly ShopUi _ui = new();

    public void Dispose() => _ui.Dispose();

    private float Coins => _ui.Model.GetWallet<CoinCurrency>()!.Amount;

    /// <summary>
    /// Owning a whole category leaves no skin there to give away, so the chest or gift has to pay
    /// coins.
    /// </summary>
    private void OwnAll(ZeltoShopCategory category)
    {
        foreach (var item in _ui.Shop.GetCategoryGoods((int)category)) _ui.Model.AddItem(item);
    }

    /// <summary>
    /// Opens the chest with three keys in the wallet and returns once the opening animation is
    /// over, when cells take taps. The list handed out gets "closed" when the popup calls back, so
    /// it can also show a second call.
    /// </summary>
    private GameKeyPopup OpenChest(out List<string> done)
    {
        _ui.Model.UpdateWallet<KeyCurrency>(3);
        // A lambda cannot capture an out parameter, so the callback writes to this local list, and
        // the caller gets the same one.
        var hidden = new List<string>();
        var popup = _ui.Make<GameKeyPopup>("ui/popups/game_key");
        popup.Show(null, () => hidden.Add("closed"));
        done = hidden;
        _ui.Run(3.5f); // shown, covered, shuffled
        return popup;
    }

    [Fact]
    public void The_chest_opens_a_cell_per_key_pays_its_coins_and_then_offers_more_keys_or_next()
    {
        OwnAll(ZeltoShopCategory.BuyWithKeys); // coins only
        int opened = 0, spent = 0;
        GameKeyPopup.OnChestButton += () => opened++;
        GameKeyPopup.OnAllKeySpend += () => spent++;
        var popup = OpenChest(out var done);
        // Showing the popup has moved the three keys from the wallet into the chest.
        Assert.Equal(0, _ui.Model.GetWallet<KeyCurrency>()!.Amount);
        Assert.True(popup.IsOpenable);

        float before = Coins;
        int paid = 0;
        for (int i = 0; i < 3; i++)
        {
            // Gives cells 0, 4 and 8, which leaves cell 1 closed for the tap without a key.
            var cell = popup.rewardButtons[i * 4 % 9];
            _ui.Tap(cell);
            Assert.True(cell.IsShown);
            paid += cell.Reward!.coinsCount;
        }
        _ui.Tap(popup.rewardButtons[1]); // no key left
        Assert.False(popup.rewardButtons[1].IsShown);
        _ui.Run(0.5f);
        Assert.Equal(3, opened);
        Assert.Equal(1, spent);
        // The total covers the three opened cells only, so the tap without a key must not have
        // paid anything.
        Assert.Equal(before + paid, Coins);
        Assert.True(popup.nextButton!.GameObject.ActiveSelf);
        Assert.True(popup.moreKeysButton!.GameObject.ActiveSelf);

        // A failed advert leaves the keys spent; a watched one brings three more.
        _ui.AdvertsEnd(false);
        _ui.Tap(popup.moreKeysButton);
        Assert.Equal(0, popup.Chest.KeysCount);
        Assert.True(popup.nextButton.GameObject.ActiveSelf);
        _ui.AdvertsEnd(true);
        _ui.Tap(popup.moreKeysButton);
        Assert.Equal(3, popup.Chest.KeysCount);
        Assert.False(popup.nextButton.GameObject.ActiveSelf);
        // Both tries asked for the same placement; only the outcome of the advert differed.
        Assert.Equal(new[] { "extra_3_keys", "extra_3_keys" }, _ui.Adverts);
        Assert.True(popup.rewardButtons[1].IsEnabled);

        _ui.Tap(popup.rewardButtons[1]);
        Assert.Equal(4, opened);
        int claimed = 0;
        GameKeyPopup.OnClaimChest += () => claimed++;
        // First is evaluated again on each pass. With 0, 4, 8 and 1 open, it picks cells 2 and 3,
        // which uses up the last two of the new keys.
        for (int i = 0; i < 2; i++) _ui.Tap(popup.rewardButtons.First(c => !c.IsShown));
        _ui.Run(0.5f);
        _ui.Tap(popup.nextButton);
        _ui.Run(1f);
        Assert.Equal(1, claimed);
        Assert.Equal(new[] { "closed" }, done);
        Assert.True(popup.IsDestroyed);
        // Counted per chest, not per round of keys: six cells were opened, yet the count is 1.
        Assert.Equal(1, _ui.W.Store.GetInt(GameKeyChest.NOT_CHEAT_CHESTS_COUNT, 0));
        Assert.Contains(_ui.W.Sink.Events, e => e.key == "offer_extra_second_3_keys_skip");
    }

    /// <summary>
    /// Here nothing is owned beforehand, so the chest still has a skin to give.
    /// </summary>
    [Fact]
    public void A_first_chest_hands_its_skin_over_with_the_third_key_and_it_is_worn()
    {
        var popup = OpenChest(out _);
        var skin = popup.Chest.Skin!.shopItem!;
        for (int i = 0; i < 3; i++) _ui.Tap(popup.rewardButtons[i]);
        // Any of the three opened cells may hold the skin; the check does not ask which.
        Assert.Contains(popup.rewardButtons.Take(3), c => c.Reward!.isSkin);
        // A skin is either a human or a ball, and its type decides which current id must have
        // changed. There is no separate equip step.
        Assert.Equal(skin.InventoryId, skin.InventoryType == InventoryType.Human ? _ui.Model.CurrentSkinId : _ui.Model.CurrentBallSkinId);
        Assert.Equal("goods/" + skin.InventoryId, popup.rewardButtons.Take(3).First(c => c.Reward!.isSkin).humanImage!.sprite);
    }

    /// <summary>
    /// Shows the gift popup, free or paid for by an advert, and runs two seconds so that its
    /// buttons can be tapped.
    /// </summary>
    private PrizePopup OpenGift(bool byAdvert, out List<string> done)
    {
        var hidden = new List<string>();
        var popup = _ui.Make<PrizePopup>("ui/popups/prize");
        popup.Show(new PrizePopupInfo { isPrizeByAds = byAdvert }, () => hidden.Add("closed"));
        done = hidden;
        _ui.Run(2f);
        return popup;
    }

    [Fact]
    public void A_free_coin_gift_opens_on_the_first_tap_and_its_coins_fly_in_when_claimed()
    {
        OwnAll(ZeltoShopCategory.BuyWithAds);
        // From an empty wallet, the final balance must equal the reward exactly.
        _ui.SetCoins(0);
        int openedEvents = 0, claimedEvents = 0;
        PrizePopup.OnOpenPrize += () => openedEvents++;
        PrizePopup.OnClaimPrize += () => claimedEvents++;
        var popup = OpenGift(byAdvert: false, out var done);
        Assert.False(popup.Reward.isSkin);
        _ui.Tap(popup.giftButton!);
        // The tap only opens the gift; the coins are paid later, by the tap on next.
        Assert.True(popup.IsRewardAvailable);
        Assert.Equal(PrizePopup.CLAIM_TERM, popup.nextText!.term); // no longer "no, thanks"
        Assert.Equal(1, openedEvents);
        Assert.Empty(_ui.Adverts);
        Assert.Equal(popup.Reward.coinsCount, popup.coinTextReward!.Number);
        _ui.Tap(popup.nextButton!);
        _ui.Run(1f);
        Assert.Equal(popup.Reward.coinsCount, Coins);
        Assert.Equal(0, popup.ScreenReward); // the label counted down
        Assert.Equal(1, claimedEvents);
        Assert.Equal(new[] { "closed" }, done);
    }

    [Fact]
    public void A_gift_by_advert_opens_only_once_the_advert_was_watched()
    {
        OwnAll(ZeltoShopCategory.BuyWithAds);
        var popup = OpenGift(byAdvert: true, out _);
        // The same button is tapped twice with only the advert's ending changed, so an advert
        // broken off must leave the gift closed but still open to another try.
        _ui.AdvertsEnd(false);
        _ui.Tap(popup.rewardButton!);
        Assert.False(popup.IsRewardAvailable);
        _ui.AdvertsEnd(true);
        _ui.Tap(popup.rewardButton!);
        Assert.True(popup.IsRewardAvailable);
        Assert.Equal(new[] { "gift_open", "gift_open" }, _ui.Adverts);
        Assert.Contains(_ui.W.Sink.Events, e => e.key == "offer_gift_for_ad_done");
    }

    [Fact]
    public void The_first_gift_is_an_advert_skin_worn_when_claimed_and_skipping_it_still_counts_as_given()
    {
        // No goods are owned yet, so the gift is a skin rather than coins.
        var popup = OpenGift(byAdvert: true, out _);
        Assert.True(popup.Reward.isSkin);
        var id = popup.Reward.shopItem!.InventoryId;
        _ui.AdvertsEnd(true);
        _ui.Tap(popup.rewardButton!);
        Assert.True(popup.IsRewardAvailable);
        // A skin goes through the shop's own advert placement, not through "gift_open" as coins
        // do.
        Assert.Equal(new[] { ShopAdverts.SHOP_UNLOCK_FOR_ADS }, _ui.Adverts);
        _ui.Tap(popup.nextButton!);
        // Read straight after the tap, with no time run: the skin is worn at once, before the
        // popup has closed.
        Assert.Equal(id, popup.Reward.shopItem.InventoryType == InventoryType.Human ? _ui.Model.CurrentSkinId : _ui.Model.CurrentBallSkinId);

        // The next gift, skipped unopened: nothing given, and the first gift stays recorded.
        var second = OpenGift(byAdvert: true, out var done);
        _ui.Tap(second.nextButton!);
        _ui.Run(1f);
        Assert.Equal(new[] { "closed" }, done);
        Assert.False(_ui.W.Stats.IsFirstGift);
        Assert.Contains(_ui.W.Sink.Events, e => e.key == "offer_gift_for_ad_skip");
    }

    [Fact]
    public void The_offer_counts_down_from_a_day_waits_for_the_store_and_buys_only_online()
    {
        // Not initialized yet, so the popup must show its waiting group in place of the prices.
        var store = new ShopStore.StandIn { RegularPrice = "4,99 €", OfferPrice = "1,99 €" };
        ShopStore.Override = store;
        var popup = _ui.Make<OfferPopup>("ui/popups/offer");
        popup.Show(null, null);
        _ui.Run(0.1f);
        // A tenth of a second after a start at 24:00:00 the fraction is cut off, which shows
        // 23:59:59; one more second gives 23:59:58.
        Assert.Equal("23:59:59", popup.timeToEndText!.DisplayedText);
        Assert.Equal(1000, _ui.W.Stats.CoinsForOffer);
        Assert.NotEmpty(_ui.W.Stats.EndOfferTime);
        Assert.True(popup.waitGroup!.ActiveSelf);
        Assert.False(popup.priceGroup!.ActiveSelf);
        _ui.Run(1f);
        Assert.Equal("23:59:58", popup.timeToEndText.DisplayedText);

        // The flag goes first and the event after it; the popup that is already open then swaps
        // waiting for prices.
        store.IsInitialized = true;
        ShopStore.RaiseInitialized(_ui.World);
        Assert.True(popup.priceGroup.ActiveSelf);
        Assert.Equal("1,99 €", popup.newPrice!.DisplayedText);

        // Offline, the tap must neither reach the store nor log a sale; the same tap online does
        // both.
        _ui.World.App.InternetReachable = false;
        _ui.Tap(popup.rewardButton!);
        Assert.Equal(0, store.Bought);
        Assert.DoesNotContain(_ui.W.Sink.Events, e => e.key == "OFFER_NOADS_DONE");
        _ui.World.App.InternetReachable = true;
        _ui.Tap(popup.rewardButton!);
        Assert.Equal(1, store.Bought);
        Assert.Contains(_ui.W.Sink.Events, e => e.key == "OFFER_NOADS_DONE");

        // Opened again an hour later, it runs on to the same end.
        var end = _ui.W.Stats.EndOfferTime;
        _ui.Run(1f);
        _ui.W.Play(3600);
        var again = _ui.Make<OfferPopup>("ui/popups/offer");
        again.Show(null, null);
        _ui.Run(0.1f);
        Assert.Equal(end, _ui.W.Stats.EndOfferTime);
        // About 3602 s have passed since the first showing (0.1 + 1 + 1 + 3600 + 0.1), which
        // leaves 22:59:57. The last digit is left open so that a few extra frames do no harm.
        Assert.StartsWith("22:59:5", again.timeToEndText!.DisplayedText);
    }

    /// <summary>
    /// The type of info sets the terms: BuyHumanPopupInfo sells and can be skipped,
    /// ForcedSkinPopupInfo gives the skin away and cannot.
    /// </summary>
    private BuyHumanPopup OpenSkinOffer(object info, out List<string> done)
    {
        var hidden = new List<string>();
        var popup = _ui.Make<BuyHumanPopup>("ui/popups/buy_human");
        popup.Show(info, () => hidden.Add("closed"));
        done = hidden;
        _ui.Run(1.5f);
        return popup;
    }

    [Fact]
    public void The_skin_offer_sells_for_coins_and_a_skip_says_so()
    {
        var catalogue = ServiceLocator.Instance.Get<ZeltoShopGoods>();
        // One hundred short of the price of 500: the tap must take nothing and leave the popup
        // open.
        _ui.SetCoins(400);
        var popup = OpenSkinOffer(new BuyHumanPopupInfo { shopItem = catalogue.Find("skin_police") }, out var done);
        Assert.True(popup.nextButton!.GameObject.ActiveSelf);
        Assert.Equal("UNLOCK", popup.buyButtonLocalize!.term);
        Assert.Equal(500, popup.priseText!.Number);
        _ui.Tap(popup.buyButton!);
        Assert.Equal(400, Coins);
        Assert.Empty(done);

        // Exactly the price is enough and leaves 0.
        _ui.SetCoins(500);
        _ui.Tap(popup.buyButton!);
        _ui.Run(1f);
        Assert.Equal(0, Coins);
        Assert.Equal("skin_police", _ui.Model.CurrentSkinId);
        Assert.Equal(new[] { "closed" }, done);

        int skipped = 0;
        BuyHumanPopup.OnSkip += () => skipped++;
        // This skin is not sold for coins, so its button reads "Follow us"; next is there as well,
        // and using it raises OnSkip.
        var second = OpenSkinOffer(new BuyHumanPopupInfo { shopItem = catalogue.Find("skin_mascot") }, out _);
        Assert.Equal("Follow us", second.buyButtonLocalize!.term);
        _ui.Tap(second.nextButton!);
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void A_skin_given_away_cannot_be_skipped_and_costs_nothing()
    {
        // With no coins in the wallet, the skin can be had only if it is free.
        _ui.SetCoins(0);
        var pumpkin = _ui.Shop.Goods.Single(g => g.InventoryId == "skin_pumpkin");
        var popup = OpenSkinOffer(new ForcedSkinPopupInfo { forcedShopItem = pumpkin }, out var done);
        Assert.False(popup.nextButton!.GameObject.ActiveSelf);
        Assert.Equal("Get", popup.buyButtonLocalize!.term);
        _ui.Tap(popup.buyButton!);
        _ui.Run(1f);
        Assert.Equal("skin_pumpkin", _ui.Model.CurrentSkinId);
        Assert.Equal(new[] { "closed" }, done);
    }
}
