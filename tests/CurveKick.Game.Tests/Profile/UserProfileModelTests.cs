/*
 * Checks the profile model against an in-memory settings store, so a test can compare what the
 * model holds with what has been written out. A test calls Launch first: it seeds the three stored
 * keys, builds a world over that store and hands back the world's model. From there the tests
 * follow one change at a time through the model, its event and the store, because the order of
 * saving and announcing differs between wallet, items and skins.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Profile;

/// <summary>The bound profile model in the game scene: ownership, wallet, items and skins.</summary>
public sealed class UserProfileModelTests : IDisposable
{
    private readonly MemorySettingsStore _store = new();
    /// <summary>
    /// Filled by Launch, not by a constructor, so it is null until a test launches; Dispose allows
    /// for that.
    /// </summary>
    private ProfileWorld _w = null!;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// The keys have to be written before the world is built, since the balances and items the
    /// tests expect come from the store. Arguments left out still write zero or an empty list, so
    /// no key is missing after a launch.
    /// </summary>
    private IUserProfileModel Launch(int coins = 0, int keys = 0, string items = "")
    {
        _store.SetInt("player_coins_count", coins);
        _store.SetInt("current_keys_count", keys);
        _store.SetString("player_inventory_items", items);
        _w = new ProfileWorld(_store);
        return _w.Model;
    }

    private static InventoryItem Item(string id) => new(InventoryType.Human, id);

    [Theory]
    [InlineData("default_skin_id", false, true)]
    [InlineData("ball_default_gold", false, true)]  // "default" anywhere counts
    [InlineData("Default_skin", false, false)]      // case-sensitive
    [InlineData("owned_a", false, true)]
    [InlineData("owned", false, false)]             // whole ids only
    [InlineData("other", false, false)]
    [InlineData("other", true, true)]               // the debug switch opens everything
    public void HasItem(string id, bool allOpen, bool expected)
    {
        var model = Launch(items: "owned_a,owned_b");
        // Set after the launch, so the switch has to be read when an item is asked for, not when
        // the profile is loaded.
        _w.Stats.IsAllCharacterOpen = allOpen;
        Assert.Equal(expected, model.HasItem(Item(id)));
    }

    /// <summary>
    /// The new balance may be exactly zero but not below: 10 - 10 = 0 is accepted, 9 - 10 = -1 is
    /// refused and leaves 9. A change of 0 counts as accepted, so it raises the event and saves
    /// like the others.
    /// </summary>
    [Theory]
    [InlineData(10, -10, true, 0)]
    [InlineData(9, -10, false, 9)]
    [InlineData(0, 0, true, 0)]
    [InlineData(3, 5, true, 8)]
    public void UpdateWalletRefusesToGoBelowZero(int coins, float amount, bool accepted, float balance)
    {
        var model = Launch(coins);
        // Written behind the model's back: only a save of the model changes it.
        _store.SetInt("player_coins_count", 100);
        int events = 0;
        model.OnWalletUpdated += (_, _) => events++;

        Assert.Equal(accepted, model.UpdateWallet<CoinCurrency>(amount));

        Assert.Equal(balance, model.GetWallet<CoinCurrency>()!.Amount);
        Assert.Equal(accepted ? 1 : 0, events);
        // A refused update must not save, so the planted 100 survives; an accepted one overwrites
        // it with the model's own balance, for example 3 + 5 = 8.
        Assert.Equal(accepted ? (int)balance : 100, _store.GetInt("player_coins_count"));
    }

    [Fact]
    public void AWalletUpdateAnnouncesTheOldCurrencyAndTheDifferenceAfterSaving()
    {
        var model = Launch(coins: 3);
        var before = model.GetWallet<CoinCurrency>();
        var seen = new List<(ICurrency Currency, float Old, float Difference, int Stored)>();
        // The amount and the stored value are copied inside the handler, because checking them
        // after the call could not show what a listener sees at the moment of the event.
        model.OnWalletUpdated += (c, d) => seen.Add((c, c.Amount, d, _store.GetInt("player_coins_count")));

        Assert.True(model.UpdateWallet<CoinCurrency>(5));

        var (currency, old, difference, stored) = Assert.Single(seen);
        Assert.IsType<CoinCurrency>(currency);
        // Listeners get the object that was in the wallet before the update, still holding 3, with
        // 5 as the difference; the store already reads 8. The balance is replaced, not changed in
        // place, so a reference kept from GetWallet goes stale.
        Assert.Same(before, currency);
        Assert.Equal((3f, 5f, 8), (old, difference, stored));
        var now = model.GetWallet<CoinCurrency>();
        Assert.NotSame(before, now);
        Assert.Equal(8f, now!.Amount);
    }

    [Fact]
    public void AnUpdatedCurrencyIsANewObjectAtTheEndOfTheList()
    {
        var model = Launch(coins: 3, keys: 1);
        // Reload through the repository to hold the very profile object the model works on.
        IUserProfile profile = null!;
        var repository = ServiceLocator.Instance.Get<IUserProfileRepository>();
        // The handler must be attached before the load, as the load is what hands over the profile
        // object.
        repository.onProfileUpdated += p => profile = p;
        repository.LoadUserProfile();

        model.UpdateWallet<CoinCurrency>(1);
        // An update removes the currency and appends its replacement, so Coin moves behind
        // Challenge. The reset of Key below does the same, which puts Key last and Coin just
        // before it. Code must look currencies up by type, not by position.
        Assert.Equal(new[] { "Ad", "Key", "Instagram", "Challenge", "Coin" }, Kinds(profile));
        model.ResetWallet<KeyCurrency>();
        Assert.Equal(new[] { "Ad", "Instagram", "Challenge", "Coin", "Key" }, Kinds(profile));
        Assert.Equal(new[] { 0f, 0f, 0f, 4f, 0f }, profile.Inventory.Currencies.Select(c => c.Amount));

        static IEnumerable<string> Kinds(IUserProfile p) =>
            p.Inventory.Currencies.Select(c => c.GetType().Name.Replace("Currency", "", StringComparison.Ordinal));
    }

    [Fact]
    public void ResetWalletAnnouncesTheNegatedBalanceAndStoresZero()
    {
        var model = Launch(keys: 3);
        float difference = 0;
        model.OnWalletUpdated += (c, d) => { Assert.IsType<KeyCurrency>(c); difference = d; };
        model.ResetWallet<KeyCurrency>();
        Assert.Equal(-3f, difference);
        // The fallback of -1 tells a stored zero from a key that was not written.
        Assert.Equal(0, _store.GetInt("current_keys_count", -1));
    }

    [Fact]
    public void AFractionalBalanceIsKeptInMemoryAndStoredTruncated()
    {
        var model = Launch();
        model.UpdateWallet<CoinCurrency>(12.9f);
        Assert.Equal(12.9f, model.GetWallet<CoinCurrency>()!.Amount);
        // The store keeps coins as an integer, so 12.9 is cut to 12 rather than rounded to 13. The
        // fraction lives only until the relaunch, which reads the 12 back.
        Assert.Equal(12, _store.GetInt("player_coins_count"));
        _w.Relaunch();
        Assert.Equal(12f, _w.Model.GetWallet<CoinCurrency>()!.Amount);
    }

    [Fact]
    public void AddingAnItemTwiceStoresItTwice()
    {
        var model = Launch(items: "a");
        var storedAtEvent = new List<string>();
        // Reading the store inside the handler shows that items are saved before the event, as
        // with the wallet.
        model.OnInventoryUpdated += () => storedAtEvent.Add(_store.GetString("player_inventory_items"));
        model.AddItem(Item("x"));
        model.AddItem(Item("x"));
        // Nothing removes duplicates: the second add makes "a,x" into "a,x,x", and the reloaded
        // text would hold both.
        Assert.Equal(new[] { "a,x", "a,x,x" }, storedAtEvent);
        Assert.True(model.HasItem(Item("x")));
        Assert.Equal(new[] { "a", "x", "x" }, model.InventoryItems.Select(i => i.InventoryId));
    }

    public static TheoryData<string, string> SkinSetters => new()
    {
        { "human", "current_skin" },
        { "ball", "current_ball_skin" },
    };

    [Theory, MemberData(nameof(SkinSetters))]
    public void SettingASkinAnnouncesItBeforeSavingEvenWhenUnchanged(string which, string key)
    {
        var model = Launch();
        var storedAtEvent = new List<(string Id, string Stored)>();
        // Both skin events write to the same list, so a setter that raised the wrong one, or both,
        // would break the expected sequence.
        model.OnHumanSkinUpdated += id => storedAtEvent.Add(("human:" + id, _store.GetString(key, "absent")));
        model.OnBallSkinUpdated += id => storedAtEvent.Add(("ball:" + id, _store.GetString(key, "absent")));
        void Set(string id) { if (which == "human") model.CurrentSkinId = id; else model.CurrentBallSkinId = id; }

        Set("s2");
        Set("s2");

        // Here the event comes before the save: the first call still finds the key absent, and the
        // second finds the "s2" left by the first. A skin listener must therefore use the id it is
        // given and not read the store.
        Assert.Equal(new[] { ($"{which}:s2", "absent"), ($"{which}:s2", "s2") }, storedAtEvent);
        Assert.Equal("s2", _store.GetString(key));
        Assert.Equal("s2", which == "human" ? model.CurrentSkinId : model.CurrentBallSkinId);
    }

    [Fact]
    public void WalletOperationsNeedTheCurrencyAndABoundModel()
    {
        var model = Launch();
        // A currency the profile does not hold gives null when read, but an update throws instead
        // of creating it.
        Assert.Null(model.GetWallet<SpecialMissionCurrency>());
        Assert.Throws<InvalidOperationException>(() => model.UpdateWallet<SpecialMissionCurrency>(1));

        // No load has run on this repository, so the model has no profile to work on, and even
        // reading the skin throws.
        var unbound = new UserProfileModel(new UserProfileRepository(new UserProfileStorage(new SettingsStorage())));
        Assert.False(unbound.IsBound);
        Assert.Throws<InvalidOperationException>(() => unbound.UpdateWallet<CoinCurrency>(1));
        Assert.Throws<InvalidOperationException>(() => unbound.CurrentSkinId);
    }
}
