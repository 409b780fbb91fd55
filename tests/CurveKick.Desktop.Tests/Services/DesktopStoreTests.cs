/*
 * Runs the game's purchase manager against the real DesktopStore and checks prices, buying,
 * restoring, cancelling and the failures. Start builds a world whose store keeps its ledger in the
 * test's temporary directory, then plays until the store has opened. Buy leaves a pending request
 * that the test must Confirm or Cancel, and the outcome shows in the completion list, the player's
 * stats and the ledger. Since the directory outlives a world, a second Start meets the ledger the
 * first one left.
 */
using CurveKick.Desktop.Platform.Store;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Tests.Services;

public sealed class DesktopStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curvekick-store-").FullName;
    private readonly List<string> _completed = new();
    private AdsWorld? _w;
    private DesktopStore? _store;

    public void Dispose()
    {
        // The world goes first, so that the store is finished with before its directory is
        // deleted. A failed deletion is ignored and does not fail the test.
        _w?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the game's own catalogue content, so the expected prices follow that file. Only the
    /// opening delay is shortened, to 0.1 s, which the 0.2 s played in Start covers.
    /// </summary>
    private static StoreCatalogue Catalogue()
    {
        var c = System.Text.Json.JsonSerializer.Deserialize<StoreCatalogue>(
            File.ReadAllBytes(Path.Combine(CurveKick.Engine.Resources.ContentPaths.DefaultRoot, StoreCatalogue.CONTENT_PATH + ".json")),
            CurveKick.Engine.Resources.ContentJson.Options)!;
        c.startSeconds = 0.1f;
        return c;
    }

    /// <summary>The game's managers over the desktop store, its ledger in the test's directory.</summary>
    private void Start(ISettingsStore? settings = null, StoreCatalogue? catalogue = null, string locale = "en-US", string? promoted = null)
    {
        // A second call replaces the world but keeps _dir and _completed, so the ledger and the
        // list of outcomes carry over from one start to the next.
        _w?.World.Dispose();
        _w = new AdsWorld(settings ?? new MemorySettingsStore(), install: world =>
        {
            _store = new DesktopStore(world, catalogue ?? Catalogue(), _dir, locale, promoted);
            PlatformServices.For(world).Store = _store;
        });
        IAPManager.OnIAPPurchaseCompleted += (t, ok) => _completed.Add($"{t} {ok}");
        _w.Play(0.2f);
    }

    private float Coins => _w!.Stats.UserProfileModel.GetWallet<CoinCurrency>()!.Amount;

    [Theory]
    [InlineData("en-US", "$2.99", "$1.99")]
    [InlineData("de-DE", "2,99 €", "1,99 €")]
    [InlineData("de-LU", "2,99 €", "1,99 €")] // a German locale the catalogue does not know
    [InlineData("en-GB", "£2.49", "£1.79")]
    [InlineData("ja-JP", "¥400", "¥300")]
    [InlineData("pt-BR", "R$ 14,90", "R$ 9,90")]
    [InlineData("xx-YY", "$2.99", "$1.99")]
    public void PricesAreShownInThePlayersCurrencyAndFormat(string locale, string noAds, string offer)
    {
        Start(locale: locale);
        Assert.True(_w!.Purchases.IsInitialized());
        // The locale decides both currency and format. One that matches nothing, such as xx-YY,
        // gets the dollar prices.
        Assert.Equal((noAds, offer), (_w.Purchases.GetPrice(IAPType.NoADS), _w.Purchases.GetPrice(IAPType.NoADSOffer)));
    }

    [Fact]
    public void LargeAmountsAreGroupedAndAMissingCurrencyFallsBack()
    {
        var c = Catalogue();
        var p = new CatalogueProduct { id = "x", prices = { ["SEK"] = 1234567m, ["USD"] = 5m } };
        Assert.Equal("1 234 567 kr", c.PriceText(p, "sv-SE"));
        // The product has no yen price, so the Japanese locale shows the dollar price in dollar
        // format. With no prices at all the text is empty and nothing is thrown.
        Assert.Equal("$5.00", c.PriceText(new CatalogueProduct { id = "y", prices = { ["USD"] = 5m } }, "ja-JP"));
        Assert.Equal("", c.PriceText(new CatalogueProduct { id = "z" }, "en-US"));
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de-DE")]
    [InlineData("fr_FR.UTF-8", null, "de_DE.UTF-8", "fr-FR")]
    [InlineData("C", "pt_BR@euro", null, "pt-BR")]
    [InlineData(null, null, null, "en-US")]
    public void ThePlayersLocaleComesFromTheEnvironment(string? all, string? monetary, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MONETARY"] = monetary, ["LANG"] = lang };
        // LC_ALL goes before LC_MONETARY, and that before LANG. "C" names no locale and is passed
        // over, and the encoding or modifier is cut off, so "pt_BR@euro" gives "pt-BR". Asking for
        // any other variable would throw here, as the dictionary holds just these three.
        Assert.Equal(expected, StoreCatalogue.PlayerLocale(n => env[n]));
    }

    [Fact]
    public void APurchaseIsConfirmedRecordedInTheLedgerAndDeliveredOnceBoughtTwice()
    {
        Start();
        _w!.Stats.CoinsForOffer = 100;
        float before = Coins;
        _w.Purchases.Buy(IAPType.NoADSOffer);
        var request = _store!.Pending!;
        Assert.Equal(("No adverts + coins", "$1.99", false), (request.Title, request.Price, request.AlreadyOwned));
        // Buying only raises the request; no outcome is reported until it is confirmed.
        Assert.Empty(_completed);
        _store.Confirm();

        Assert.Equal(new[] { "NoADSOffer True" }, _completed);
        Assert.True(_w.Stats.IsNoAds);
        Assert.Equal(before + 1100, Coins);
        Assert.Single(_store.Ledger!.Entries);
        Assert.True(File.Exists(Path.Combine(_dir, StoreLedger.FILE_NAME)));

        // Buying again is allowed and succeeds, but the request says the product is owned. The
        // ledger keeps its one entry and the coins are not added a second time.
        _w.Purchases.Buy(IAPType.NoADSOffer);
        Assert.True(_store.Pending!.AlreadyOwned);
        _store.Confirm();
        Assert.Equal(new[] { "NoADSOffer True", "NoADSOffer True" }, _completed);
        Assert.Single(_store.Ledger!.Entries); // not charged again
        Assert.Equal(before + 1100, Coins);
    }

    [Fact]
    public void RestoreBringsAPurchaseBackAfterTheGamesDataWasReset()
    {
        Start();
        _w!.Purchases.Buy(IAPType.NoADS);
        _store!.Confirm();
        Assert.True(_w.Stats.IsNoAds);

        Start(new MemorySettingsStore()); // the game's data is gone; the store's ledger is not
        // The fresh settings know nothing of the purchase. This check comes before the restore, so
        // that the True after it can only come from the ledger.
        Assert.False(_w.Stats.IsNoAds);
        _w.Purchases.RestorePurchases();

        Assert.True(_w.Stats.IsNoAds);
        Assert.Equal("NoADS True", _completed[^1]);
    }

    [Fact]
    public void CancellingChangesNothing()
    {
        Start();
        float before = Coins;
        _w!.Purchases.Buy(IAPType.NoADSOffer);
        _store!.Cancel();

        // A cancelled request still ends in an outcome, a failed one, so the game is not left
        // waiting. The reason goes into the analytics event, and the pending request is cleared.
        Assert.Equal(new[] { "NoADSOffer False" }, _completed);
        Assert.Equal("UserCancelled", _w.Param(_w.Sink.Single("PURCHASE_OFFER_NOADS_FAILED"), "error"));
        Assert.False(_w.Stats.IsNoAds);
        Assert.Equal(before, Coins);
        Assert.Empty(_store.Ledger!.Entries);
        Assert.Null(_store.Pending);
    }

    [Fact]
    public void AClosedStoreOrAnUnreadableLedgerSellsNothingAndKeepsTheLedger()
    {
        var closed = Catalogue();
        closed.available = false;
        Start(catalogue: closed);
        Assert.False(_w!.Purchases.IsInitialized());
        _w.Purchases.Buy(IAPType.NoADS);
        _w.World.Run(1);
        Assert.Equal(new[] { "NoADS False" }, _completed);

        var ledger = Path.Combine(_dir, StoreLedger.FILE_NAME);
        // The ledger's JSON breaks off in the middle of a key, as after an interrupted write.
        File.WriteAllText(ledger, "[{\"productId\": \"curvekick.noads\", \"transac");
        Start();
        Assert.False(_w.Purchases.IsInitialized());
        // The text must be unchanged: starting over with an empty ledger would wipe out the record
        // of what the player had bought.
        Assert.Equal("[{\"productId\": \"curvekick.noads\", \"transac", File.ReadAllText(ledger));
        Assert.True(_w.World.Log.Contains("cannot be read"));
    }

    [Fact]
    public void ALedgerThatCannotBeWrittenChargesNothing()
    {
        Start();
        // A directory where the ledger's side file would go: the write fails.
        Directory.CreateDirectory(Path.Combine(_dir, StoreLedger.FILE_NAME + ".new"));
        _w!.Purchases.Buy(IAPType.NoADS);
        _store!.Confirm();

        // Confirming fails as a whole: no advert removal, no ledger entry in memory, and a failure
        // event with its reason. The player is never given something the ledger could not record.
        Assert.Equal(new[] { "NoADS False" }, _completed);
        Assert.False(_w.Stats.IsNoAds);
        Assert.Empty(_store.Ledger!.Entries);
        Assert.Equal("PurchasingUnavailable", _w.Param(_w.Sink.Single("PURCHASE_NOADS_FAILED"), "error"));
    }

    [Fact]
    public void AStorePromotionAsksForThePurchaseAtTheStart()
    {
        // The promoted product id is handed to the store before the game starts, so the request is
        // pending without any call to Buy.
        Start(promoted: "curvekick.noads");
        Assert.True(_w!.Levels.WasFirstLaunchPromoted);
        Assert.Equal("curvekick.noads", _store!.Pending!.ProductId);
        _store.Cancel();
        // The lookup is itself the check that cancelling a promoted purchase was reported as a
        // skip.
        _w.Sink.Single("PROMOTED_NOADS_SKIP");
        Assert.False(_w.Stats.IsNoAds);
    }
}
