/*
 * Checks the rules by which the key chest, the gift and the timed offer hand out rewards. Each
 * test runs against the real shop, profile and key-value store of a ProfileWorld, with numbers
 * drawn from a seeded GameRandom, so a failing seed can be replayed. The chest and the gift keep
 * their flags and counters in the store, which is why tests write those keys before building a
 * chest and read them back afterwards. The offer tests need no world state: they pass times and
 * stored strings straight to OfferClock.
 */
using CurveKick.Engine;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Tests.Profile;

namespace CurveKick.Game.Tests.Shop;

/// <summary>The key chest's, the gift's and the offer's rules over the real shop and profile.</summary>
public sealed class RewardRulesTests : IDisposable
{
    private readonly ProfileWorld _w = new();

    /// <summary>
    /// xUnit builds a new instance per test, so each test starts from its own world. The shop must
    /// be open before items are granted, because a closed shop does not relist its goods when the
    /// profile changes.
    /// </summary>
    public RewardRulesTests() => Shop.Open();

    public void Dispose() => _w.Dispose();

    private IShop Shop => ServiceLocator.Instance.Get<IShop>();
    private IUserProfileModel Model => _w.Model;

    /// <summary>
    /// Each call makes a fresh chest over the same profile and store, so what one chest has saved
    /// or handed over is seen by the next one. A null reward means the default settings.
    /// </summary>
    private GameKeyChest Chest(GameKeyReward? reward = null, int seed = 1) =>
        new(Shop, Model, reward ?? new GameKeyReward(), new GameRandom(seed), _w.Store);

    /// <summary>
    /// Grants a whole category, which leaves the chest or the gift no locked skin of that category
    /// to offer.
    /// </summary>
    private void OwnAll(ZeltoShopCategory category)
    {
        foreach (var item in Shop.GetCategoryGoods((int)category)) Model.AddItem(item);
    }

    [Fact]
    public void The_chest_takes_the_three_keys_and_gives_a_reward_per_key()
    {
        Model.UpdateWallet<KeyCurrency>(3);
        var chest = Chest();
        chest.Begin();
        // Begin moves the keys from the wallet into the chest at once, before any cell is opened.
        Assert.Equal(0, Model.GetWallet<KeyCurrency>()!.Amount);
        Assert.Equal(3, chest.KeysCount);
        Assert.Equal(GameKeyChest.CELLS, chest.Rewards.Count);
        Assert.All(Enumerable.Range(0, GameKeyChest.CELLS), c => Assert.NotNull(chest.ShownReward(c)));

        // Cells are numbered 0 to 8. Opening one spends a key and removes a reward, so the three
        // that succeed (4, 0 and 8) leave 9 - 3 = 6 of each; a refused opening returns null and
        // changes neither count.
        Assert.NotNull(chest.Open(4));
        Assert.Null(chest.Open(4)); // opened already
        Assert.NotNull(chest.Open(0));
        Assert.NotNull(chest.Open(8));
        Assert.Null(chest.Open(1)); // no key left
        Assert.Equal(6, chest.UnopenedCount);
        Assert.Equal(6, chest.Rewards.Count);
        Assert.True(chest.CanRefill);
        Assert.True(chest.IsFirstRefill);

        chest.Refill();
        Assert.Equal(3, chest.KeysCount);
        // Cells 1 to 3 use up the first refill, and cells 5 to 7 the second. With 4, 0 and 8
        // opened earlier that makes all nine, so the reward list ends empty.
        for (int c = 1; c <= 3; c++) Assert.NotNull(chest.Open(c));
        Assert.False(chest.IsFirstRefill);
        chest.Refill();
        for (int c = 5; c <= 7; c++) Assert.NotNull(chest.Open(c));
        Assert.Empty(chest.Rewards);
        Assert.False(chest.CanRefill); // nothing left: the offer stays hidden
        // Refilled keys belong to the chest alone: the wallet still holds nothing after two
        // refills.
        Assert.Equal(0, Model.GetWallet<KeyCurrency>()!.Amount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_chest_ever_holds_a_key_skin_and_the_third_cell_gives_it(int seed)
    {
        // A chance of zero rules out a skin by luck, so the one found here can come only from the
        // first-chest rule. Several seeds show that the rule does not depend on the draw.
        var chest = Chest(new GameKeyReward { skinChance = 0f }, seed);
        Assert.True(chest.IsFirstKeyReward);
        chest.Begin();
        var skin = chest.Skin!;
        // The skin lies first in the list yet comes out of the third opening, so the order of
        // Rewards is not the order of handing out.
        Assert.Same(skin, chest.Rewards[0]);
        Assert.Equal((int)ZeltoShopCategory.BuyWithKeys, skin.shopItem!.CategoryId);

        Assert.False(chest.Open(0)!.isSkin);
        Assert.False(chest.Open(1)!.isSkin);
        Assert.True(chest.Open(2)!.isSkin);
        Assert.False(chest.IsFirstKeyReward);
        // The fallback of 1 differs from the expected 0, so this passes only if the flag was
        // really written.
        Assert.Equal(0, _w.Store.GetInt(GameKeyChest.IS_FIRST_KEY_REWARD, 1));
        // The skin is owned and worn at once.
        var id = skin.shopItem.InventoryId;
        Assert.Contains(Model.InventoryItems, i => i.InventoryId == id);
        // A key skin may be a character or a ball, and each kind has its own current id in the
        // profile.
        Assert.Equal(id, skin.shopItem.InventoryType == InventoryType.Human ? Model.CurrentSkinId : Model.CurrentBallSkinId);
        Assert.Contains(_w.Sink.Events, e => e.key is "CHARACTER_BUY" or "BALL_BUY"
            && ProfileWorld.Params(e)["currency_type"].Equals("key") && ProfileWorld.Params(e)["placement"].Equals("chest_screen"));
    }

    [Fact]
    public void Before_a_due_chest_the_skin_never_comes_out_of_the_first_four_cells_by_chance()
    {
        // Marks the first chest as already given; otherwise its forced skin on the third cell
        // would break the checks below.
        _w.Store.SetInt(GameKeyChest.IS_FIRST_KEY_REWARD, 0);
        for (int seed = 1; seed <= 60; seed++)
        {
            _w.Store.SetInt(GameKeyChest.NOT_CHEAT_CHESTS_COUNT, seed % 2); // 0 or 1: not due
            // Full skin chance puts a skin in the chest every time, so its absence from the opened
            // cells is due to the rule and not to luck.
            var chest = Chest(new GameKeyReward { skinChance = 1f }, seed);
            chest.Begin();
            Assert.NotNull(chest.Skin);
            for (int c = 0; c < 3; c++) Assert.False(chest.Open(c)!.isSkin, $"seed {seed}, cell {c}");
            // The three keys are spent by now, so a refill is needed to reach the fourth cell. No
            // skin is handed over in this loop, so sixty chests do not run out of them.
            chest.Refill();
            Assert.False(chest.Open(3)!.isSkin, $"seed {seed}, cell 3");
        }
    }

    [Fact]
    public void In_a_due_chest_the_skin_may_come_out_anywhere_and_is_forced_on_the_last_key_of_a_set()
    {
        _w.Store.SetInt(GameKeyChest.IS_FIRST_KEY_REWARD, 0);
        // Records whether a skin ever came out on the first or second key. Without it, a chest
        // that always waited for the third key would pass too.
        bool early = false;
        // Each chest hands its skin over: fewer chests than there are key skins.
        for (int seed = 1; seed <= 14; seed++)
        {
            // A count of 2 makes the chest due. It is written again on each round so that every
            // chest starts from the same state.
            _w.Store.SetInt(GameKeyChest.NOT_CHEAT_CHESTS_COUNT, 2);
            var chest = Chest(new GameKeyReward { skinChance = 1f }, seed);
            chest.Begin();
            Assert.NotNull(chest.Skin);
            var first = chest.Open(0)!;
            early |= first.isSkin;
            var second = chest.Open(1)!;
            early |= second.isSkin;
            var third = chest.Open(2)!;
            Assert.True(first.isSkin || second.isSkin || third.isSkin, $"seed {seed}: the skin stayed in the chest after the third key");
        }
        Assert.True(early, "the skin never came out before the third key");
    }

    [Fact]
    public void With_every_key_skin_owned_the_chest_holds_coins_of_its_range_only()
    {
        OwnAll(ZeltoShopCategory.BuyWithKeys);
        // The range includes both ends: from 10 to 50 in steps of 10 gives five possible amounts.
        var chest = Chest(new GameKeyReward { skinChance = 1f, beginCoinsValue = 10, endCoinsValue = 50, step = 10 });
        chest.Begin();
        Assert.Null(chest.Skin);
        Assert.All(chest.Rewards, r => Assert.Contains(r.coinsCount, new[] { 10, 20, 30, 40, 50 }));
        Assert.True(chest.IsFirstKeyReward); // nothing was forced
        // CoinReward draws an amount without opening a cell or using a key, so it can be sampled
        // freely. 400 draws are plenty to meet all five amounts, and the fixed seed makes the
        // outcome repeatable.
        var amounts = Enumerable.Range(0, 400).Select(_ => chest.CoinReward()).ToHashSet();
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, amounts.Order());
    }

    [Fact]
    public void Closing_chests_counts_one_two_nought_round()
    {
        var chest = Chest();
        var stored = new List<int>();
        // The fallback of -1 would show up in the list if Close had stored nothing. The count
        // wraps after 2, so every third chest finds it at 2 and is due.
        for (int i = 0; i < 6; i++) { chest.Close(); stored.Add(_w.Store.GetInt(GameKeyChest.NOT_CHEAT_CHESTS_COUNT, -1)); }
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, stored);
    }

    [Fact]
    public void The_first_gift_is_an_advert_skin_whatever_the_chance_and_later_gifts_may_be_coins()
    {
        // With a skin chance of zero, the first gift can be a skin only by the first-gift rule,
        // and all later ones must be coins of 50, 100 or 150.
        var prize = new PrizeChoice { skinPrizeChance = 0f, firstCoinValue = 50, secondsCoinValue = 150, coinStep = 50 };
        var random = new GameRandom(3);
        var first = prize.Choose(Shop, random, _w.Store);
        Assert.True(first.isSkin);
        Assert.Equal((int)ZeltoShopCategory.BuyWithAds, first.shopItem!.CategoryId);
        // Choosing does not grant: the skin is still locked after Choose returns.
        Assert.True(first.shopItem.IsLocked);
        Assert.True(_w.Store.HasKey(StatisticsManager.IS_FIRST_GIFT));
        Assert.False(_w.Stats.IsFirstGift);
        var later = Enumerable.Range(0, 100).Select(_ => prize.Choose(Shop, random, _w.Store)).ToList();
        Assert.All(later, r => Assert.False(r.isSkin));
        Assert.Equal(new[] { 50, 100, 150 }, later.Select(r => r.coinsCount).Distinct().Order());
    }

    [Fact]
    public void With_every_advert_skin_owned_the_gift_is_coins()
    {
        OwnAll(ZeltoShopCategory.BuyWithAds);
        var prize = new PrizeChoice { skinPrizeChance = 1f };
        Assert.False(prize.Choose(Shop, new GameRandom(1), _w.Store).isSkin);
        // A coin gift given for want of skins does not use up the first-gift rule, so the flag
        // stays unwritten.
        Assert.False(_w.Store.HasKey(StatisticsManager.IS_FIRST_GIFT));
    }

    [Fact]
    public void The_offer_runs_a_day_from_its_first_showing_and_the_next_waits_past_its_end()
    {
        var now = new DateTimeOffset(2027, 3, 4, 10, 0, 0, TimeSpan.Zero);
        // An empty string stands for an offer never shown, so a new end is set one day after now.
        var end = OfferClock.EndFor("", now, out bool isNew);
        Assert.True(isNew);
        Assert.Equal("23:59:59", OfferClock.Show(end - now - TimeSpan.FromSeconds(1))); // the timer's first tick
        var stored = OfferClock.Format(end);
        // The end is stored as a decimal Windows file time, and reading it back gives exactly the
        // same instant.
        Assert.Equal(end.ToFileTime(), long.Parse(stored));

        // Reopened five hours later it runs on to the same end.
        var later = now.AddHours(5);
        Assert.Equal(end, OfferClock.EndFor(stored, later, out isNew));
        Assert.False(isNew);
        // 24 hours less the 5 that have passed leaves 19.
        Assert.Equal("19:00:00", OfferClock.Show(end - later));

        // After the level chain: not within the wait past the end, then yes.
        Assert.False(OfferClock.WaitIsOver(stored, end.AddHours(11.9), 12));
        // The limit is inclusive: 11.9 hours past the end is too early, exactly 12 is enough.
        Assert.True(OfferClock.WaitIsOver(stored, end.AddHours(12), 12));
        // With no stored end there is nothing to wait for.
        Assert.True(OfferClock.WaitIsOver("", now, 12));
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    public void A_stored_offer_end_that_cannot_be_read_counts_as_none(string stored)
    {
        var now = DateTimeOffset.Now;
        // The three cases fail in different ways: text that is no number, a number that parses but
        // is negative, and twenty digits, which overflow a long. None may throw; each is treated
        // like an empty string, so the wait is over and a new offer starts.
        Assert.Null(OfferClock.Parse(stored));
        Assert.True(OfferClock.WaitIsOver(stored, now, 12));
        OfferClock.EndFor(stored, now, out bool isNew);
        Assert.True(isNew);
    }
}
