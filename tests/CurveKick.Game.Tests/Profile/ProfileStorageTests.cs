/*
 * Checks how a profile travels between its objects and five settings keys: the loaded defaults,
 * the format of each key, which keys each kind of save touches, and what happens when the storage
 * fails. Most tests fill the in-memory store with StoreProfile, take a profile from Load, change
 * it, save it through a new repository and compare the keys with Stored. The failure tests put
 * FailingStorage under the repository instead, so they need no stored keys. Errors are read back
 * from the log that the repositories share.
 */
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Profile;

/// <summary>The profile in its five settings keys, through the storage layers and the repository.</summary>
public sealed class ProfileStorageTests : IDisposable
{
    private readonly MemorySettingsStore _store = new();
    private readonly Log _log = new();

    /// <summary>
    /// The storage classes take no store argument and find _store through this world, so it has to
    /// be built before Repository or Load is used.
    /// </summary>
    private readonly GameTestWorld _kit;

    public ProfileStorageTests() => _kit = new GameTestWorld(store: _store);
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds a new repository on each call, so a save followed by a Load has to pass through the
    /// store and not through a repository's own state.
    /// </summary>
    private UserProfileRepository Repository(IUserProfileStorage? storage = null) =>
        new(storage ?? new UserProfileStorage(new SettingsStorage()), _log);

    /// <summary>
    /// Subscribes before loading, because the profile is delivered only by the event. The result is
    /// read as soon as LoadUserProfile returns, so a load that finished later would end in the
    /// exception.
    /// </summary>
    private IUserProfile Load()
    {
        IUserProfile? loaded = null;
        var repository = Repository();
        repository.onProfileUpdated += p => loaded = p;
        repository.LoadUserProfile();
        return loaded ?? throw new InvalidOperationException("No profile announced.");
    }

    private void StoreProfile(int coins, int keys, string skin, string ball, string items)
    {
        _store.SetInt("player_coins_count", coins);
        _store.SetInt("current_keys_count", keys);
        _store.SetString("current_skin", skin);
        _store.SetString("current_ball_skin", ball);
        _store.SetString("player_inventory_items", items);
    }

    /// <summary>
    /// The defaults -1 and "?" make an absent key visible, where 0 or an empty string could be a
    /// stored value.
    /// </summary>
    private (int Coins, int Keys, string Skin, string Ball, string Items) Stored() => (
        _store.GetInt("player_coins_count", -1), _store.GetInt("current_keys_count", -1),
        _store.GetString("current_skin", "?"), _store.GetString("current_ball_skin", "?"),
        _store.GetString("player_inventory_items", "?"));

    [Fact]
    public void AFirstStartLoadsTheDefaultProfileWithoutWritingAnything()
    {
        var p = Load();
        Assert.Equal("Player", p.Data.Name);
        Assert.Equal("default_skin_id", p.Data.SkinId);
        Assert.Equal("default_ball_skin_id", p.Data.BallId);
        // The order matters to callers that index the list: coins are at 0 and keys at 2.
        Assert.Equal(new[] { typeof(CoinCurrency), typeof(AdCurrency), typeof(KeyCurrency), typeof(InstagramCurrency), typeof(ChallengeCurrency) },
            p.Inventory.Currencies.Select(c => c.GetType()));
        Assert.All(p.Inventory.Currencies, c => Assert.Equal(0f, c.Amount));
        Assert.Empty(p.Inventory.Items);
        Assert.Equal(0, p.Stats.TotalScore);
        Assert.Equal(0, _store.Count);
    }

    /// <summary>
    /// Empty entries are dropped: ",,a,b" splits into four pieces, two of them empty, and loads as
    /// a and b.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("a", new[] { "a" })]
    [InlineData("a,b", new[] { "a", "b" })]
    [InlineData(",,a,b", new[] { "a", "b" })]
    public void StoredItemIdsLoadInOrder(string stored, string[] expected)
    {
        StoreProfile(0, 0, "s", "b", stored);
        var items = Load().Inventory.Items;
        Assert.Equal(expected, items.Select(i => i.InventoryId));
        // The key holds ids only, so the type of an item does not survive storage and each one
        // loads as Human.
        Assert.All(items, i => Assert.Equal(InventoryType.Human, i.InventoryType));
    }

    /// <summary>
    /// The values separate truncation from its neighbours: rounding would turn 12.9 into 13, and
    /// rounding down would turn -2.7 into -3.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(12f, 12)]
    [InlineData(0.99f, 0)]
    [InlineData(-2.7f, -2)]
    public void BalancesAreStoredTruncatedTowardZero(float amount, int stored)
    {
        var p = Load();
        p.Inventory.Currencies.OfType<CoinCurrency>().Single().Amount = amount;
        p.Inventory.Currencies.OfType<KeyCurrency>().Single().Amount = amount;
        Repository().SaveInventory(p.Inventory);
        Assert.Equal(stored, _store.GetInt("player_coins_count", 99));
        Assert.Equal(stored, _store.GetInt("current_keys_count", 99));
        Assert.Equal(stored, Load().Inventory.Currencies[0].Amount);
    }

    [Fact]
    public void SaveDataChangesOnlyTheSkinKeys()
    {
        StoreProfile(5, 2, "s1", "b1", "a,b");
        var p = Load();
        // Another writer changed a balance after the load; a data save must not write the stale one back.
        _store.SetInt("player_coins_count", 50);
        // This change is never meant to reach the store. If SaveData wrote the inventory as well,
        // the items would end up empty and the coins would go back from 50 to 5.
        p.Inventory.Items.Clear();
        p.Data.SkinId = "s2";
        p.Data.BallId = "b2";
        Repository().SaveData(p.Data);
        Assert.Equal((50, 2, "s2", "b2", "a,b"), Stored());
    }

    [Fact]
    public void SaveInventoryChangesOnlyTheBalanceAndItemKeys()
    {
        StoreProfile(5, 2, "s1", "b1", "a");
        var p = Load();
        _store.SetString("current_skin", "chosen_elsewhere");
        // The loaded profile now disagrees with the store about the skin, so a save that wrote the
        // skin keys would replace "chosen_elsewhere".
        p.Data.SkinId = "stale";
        p.Inventory.Currencies.OfType<CoinCurrency>().Single().Amount = 9;
        p.Inventory.Items.Add(new InventoryItem(InventoryType.Ball, "c"));
        Repository().SaveInventory(p.Inventory);
        Assert.Equal((9, 2, "chosen_elsewhere", "b1", "a,c"), Stored());
    }

    [Fact]
    public void AProfileWithoutKeyCurrencyStoresTheCoinsThenLogsTheFailure()
    {
        StoreProfile(1, 3, "s1", "b1", "a");
        var p = Load();
        p.Inventory.Currencies.RemoveAll(c => c is KeyCurrency);
        p.Inventory.Currencies.OfType<CoinCurrency>().Single().Amount = 7;
        p.Inventory.Items.Add(new InventoryItem(InventoryType.Human, "c"));

        Repository().SaveInventory(p.Inventory); // logged, not thrown

        // The coins are written before the key balance is looked up, and nothing is rolled back.
        // The failed lookup ends the write there, so coins become 7 while keys stay 3 and items
        // stay "a".
        Assert.Equal((7, 3, "s1", "b1", "a"), Stored());
        var line = Assert.Single(_log.Recent, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Cant write profile data to disk ", line.Message, StringComparison.Ordinal);
        Assert.Contains("KeyCurrency", line.Message, StringComparison.Ordinal);
        // The logged message carries the exception's stack trace, not just its text, so renaming
        // or moving Write breaks this check.
        Assert.Contains("at CurveKick.Game.Profile.SettingsStorage.Write", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A storage can fail by throwing from Save itself or by returning a faulted task. The
    /// repository has to handle both, and each of the two saves logs one error.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASaveFailureIsLoggedWhetherThrownOrReportedByTheTask(bool throws)
    {
        var storage = new FailingStorage { SaveThrows = throws, SaveFaults = !throws };
        var repository = Repository(storage);
        repository.SaveData(new ZeltoUserProfile.UserData());
        repository.SaveInventory(new ZeltoUserProfile.UserInventory(new(), new()));
        Assert.Equal(2, _log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Cant write profile data to disk ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALoadFailureEndsTheOperationWithoutAnnouncingOrSaving()
    {
        var storage = new FailingStorage { LoadFaults = true };
        var repository = Repository(storage);
        bool announced = false;
        repository.onProfileUpdated += _ => announced = true;
        Assert.Throws<IOException>(repository.LoadUserProfile);
        // A save loads the current profile first. When that load fails, the exception reaches the
        // caller instead of the log, and the storage's Save is not called, as the count of 0
        // shows.
        Assert.Throws<IOException>(() => repository.SaveData(new ZeltoUserProfile.UserData()));
        Assert.False(announced);
        Assert.Equal(0, storage.Saves);
    }

    [Fact]
    public void TheProfileRendersItselfForLogs()
    {
        StoreProfile(3, 1, "s1", "b1", "a,b");
        // Each currency and each item is followed by a comma, and the next label brings its own,
        // which gives the double comma before BallId.
        Assert.Equal(
            "SkinId: s1, Inventory: (Type: CoinCurrency, Amount: 3),(Type: AdCurrency, Amount: 0),(Type: KeyCurrency, Amount: 1)," +
            "(Type: InstagramCurrency, Amount: 0),(Type: ChallengeCurrency, Amount: 0),a,b,, BallId: b1",
            Load().ToString());
    }

    /// <summary>
    /// Storage whose failures are chosen by flags. With none set, Save succeeds without keeping
    /// anything and Load returns a new profile with an empty inventory.
    /// </summary>
    private sealed class FailingStorage : IUserProfileStorage
    {
        public bool SaveThrows, SaveFaults, LoadFaults;
        public int Saves;

        public Task Save(IUserProfile profile)
        {
            // Counted before any failure, so Saves is the number of attempts, not of successes.
            Saves++;
            if (SaveThrows) throw new IOException("disk gone");
            return SaveFaults ? Task.FromException(new IOException("disk gone")) : Task.CompletedTask;
        }

        public Task<IUserProfile> Load() => LoadFaults
            ? Task.FromException<IUserProfile>(new IOException("unreadable"))
            : Task.FromResult<IUserProfile>(new ZeltoUserProfile(new ZeltoUserProfile.UserData(),
                new ZeltoUserProfile.UserInventory(new(), new()), new ZeltoUserProfile.UserStats()));
    }
}
