/*
 * Runs the purchase manager against a fake store whose answers the test gives by hand with Approve
 * or Refuse, which leaves the time between start and end open to inspection. Start and end events
 * are collected as text in one list, so their order and number can be compared together. The fake
 * store is kept apart from the game's settings: a test can build a new world with empty settings
 * over a store that still knows its purchases.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Tests.Services;

public sealed class PurchaseTests : IDisposable
{
    private readonly FakeStore _store = new();
    private AdsWorld _w;
    private readonly List<string> _announced = new();

    public PurchaseTests()
    {
        _w = new AdsWorld(storeService: _store);
        Listen();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Has to be called again after each new world. The restore test expects one entry per event,
    /// which holds only if the subscriptions made under the old world are gone.
    /// </summary>
    private void Listen()
    {
        IAPManager.OnIAPPurchaseStarted += t => _announced.Add($"started {t}");
        IAPManager.OnIAPPurchaseCompleted += (t, ok) => _announced.Add($"completed {t} {ok}");
    }

    /// <summary>
    /// Reads through the current world at each use, so a value taken before a purchase must be kept
    /// in a variable to compare with.
    /// </summary>
    private float Coins => _w.Stats.UserProfileModel.GetWallet<CoinCurrency>()!.Amount;

    [Fact]
    public void BuyingTheNoAdvertsProductSetsTheFlagAndAnnouncesStartAndEnd()
    {
        Assert.True(_w.Purchases.IsInitialized());
        _w.Purchases.Buy(IAPType.NoADS);
        Assert.Equal(new[] { "started NoADS" }, _announced);
        // Set from the start of a purchase until the store answers, and cleared again on success
        // and on failure.
        Assert.Equal(IAPType.NoADS, _w.Purchases.PurchaseUnderWay);

        _store.Approve();

        Assert.Equal(new[] { "started NoADS", "completed NoADS True" }, _announced);
        Assert.True(_w.Stats.IsNoAds);
        Assert.Null(_w.Purchases.PurchaseUnderWay);
        Assert.Equal("$1.99", _w.Param(_w.Sink.Single("PURCHASE_NOADS"), "local_price"));
        Assert.Equal("$1.99", _w.Purchases.GetPrice(IAPType.NoADSOffer));
    }

    [Fact]
    public void TheOfferPaysItsCoinsOnceEvenWhenBoughtTwiceAndRestored()
    {
        _w.Stats.CoinsForOffer = 250;
        float before = Coins;
        _w.Purchases.Buy(IAPType.NoADSOffer);
        _store.Approve();
        // The offer pays the amount set in CoinsForOffer plus a fixed 1000, here 250 + 1000 = 1250
        // on top of the earlier balance.
        Assert.Equal(before + 250 + 1000, Coins);

        _w.Purchases.Buy(IAPType.NoADSOffer); // already owned: the store delivers it again, for nothing
        _store.Approve();
        _w.Purchases.RestorePurchases();

        // The store delivers the offer three times: bought, bought again and restored. Each
        // delivery is announced and logged, but only the first pays coins and only the first is
        // counted as a purchase by the store. Paying on every delivery would hand out 1250 coins
        // per restore.
        Assert.Equal(before + 250 + 1000, Coins);
        Assert.Equal(1, _store.Purchases);
        Assert.Equal(3, _announced.Count(a => a == "completed NoADSOffer True"));
        Assert.Equal(3, _w.Sink.Events.Count(e => e.key == "PURCHASE_OFFER_NOADS"));
    }

    [Fact]
    public void RestoreBringsThePurchaseBackAfterTheGamesDataWasReset()
    {
        _w.Purchases.Buy(IAPType.NoADS);
        _store.Approve();
        Assert.True(_w.Stats.IsNoAds);

        _w.World.Dispose();
        // Empty settings over the same store: the flag is lost with the settings, and only the
        // store can bring it back.
        _w = new AdsWorld(new MemorySettingsStore(), _store);
        _announced.Clear();
        Listen();
        Assert.False(_w.Stats.IsNoAds);

        _w.Purchases.RestorePurchases();

        Assert.True(_w.Stats.IsNoAds);
        // A restore announces the end without a start, so listeners cannot count on the two coming
        // in pairs.
        Assert.Equal(new[] { "completed NoADS True" }, _announced);
        Assert.True(_w.World.Log.Contains("RestorePurchases started ..."));
        Assert.True(_w.World.Log.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore."));
    }

    [Theory]
    [InlineData(IAPType.NoADS, PurchaseFailureReason.UserCancelled, "PURCHASE_NOADS_FAILED")]
    [InlineData(IAPType.NoADSOffer, PurchaseFailureReason.PurchasingUnavailable, "PURCHASE_OFFER_NOADS_FAILED")]
    public void AFailedPurchaseChangesNothingAndEndsTheWait(IAPType type, PurchaseFailureReason reason, string failure)
    {
        // Set to a non-zero amount so that a payment made by mistake would show in the balance.
        _w.Stats.CoinsForOffer = 250;
        float before = Coins;
        _w.Purchases.Buy(type);
        _store.Refuse(reason);

        Assert.False(_w.Stats.IsNoAds);
        Assert.Equal(before, Coins);
        Assert.Equal(new[] { $"started {type}", $"completed {type} False" }, _announced);
        Assert.Equal(reason.ToString(), _w.Param(_w.Sink.Single(failure), "error"));
        Assert.Null(_w.Purchases.PurchaseUnderWay);
    }

    [Fact]
    public void ASecondTapWhileAPurchaseRunsStartsNothing()
    {
        _w.Purchases.Buy(IAPType.NoADS);
        // A running purchase blocks the same product and any other. The extra calls are dropped
        // silently, with neither a start nor a failed end for them.
        _w.Purchases.Buy(IAPType.NoADS);
        _w.Purchases.Buy(IAPType.NoADSOffer);
        Assert.Equal(new[] { "started NoADS" }, _announced);
        _store.Approve();
        Assert.Equal(new[] { "started NoADS", "completed NoADS True" }, _announced);
    }

    [Fact]
    public void WithoutAStoreAPurchaseEndsFailedOnTheNextFrame()
    {
        _w.World.Dispose();
        _w = new AdsWorld(storeService: new FakeStore { FailInitialization = InitializationFailureReason.PurchasingUnavailable });
        Listen();
        Assert.False(_w.Purchases.IsInitialized());
        Assert.Equal("", _w.Purchases.GetPrice(IAPType.NoADS));

        _w.Purchases.Buy(IAPType.NoADS);
        // The start is announced at once but the failure only in the next frame, so something
        // opened by the first event is in place before the second one closes it.
        Assert.Equal(new[] { "started NoADS" }, _announced);
        _w.World.Run(1);

        Assert.Equal(new[] { "started NoADS", "completed NoADS False" }, _announced);
        Assert.True(_w.World.Log.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable"));
        Assert.True(_w.World.Log.Contains("BuyProductID FAIL. Not initialized."));
        Assert.False(_w.Stats.IsNoAds);
        _w.Purchases.RestorePurchases();
        Assert.True(_w.World.Log.Contains("RestorePurchases FAIL. Not initialized."));
    }

    [Fact]
    public void AStoreThatCannotRestoreSaysSo()
    {
        // Changed after the world has started, so support has to be checked when a restore is
        // asked for.
        _store.SupportsRestore = false;
        _w.Purchases.RestorePurchases();
        Assert.True(_w.World.Log.Contains("RestorePurchases FAIL. Not supported on this platform. Current = TestStore"));
    }

    /// <summary>
    /// Three outcomes are kept apart: no failure is done, a cancellation by the player is a skip,
    /// and a declined payment is a failure.
    /// </summary>
    [Theory]
    [InlineData(null, "PROMOTED_NOADS_DONE")]
    [InlineData(PurchaseFailureReason.UserCancelled, "PROMOTED_NOADS_SKIP")]
    [InlineData(PurchaseFailureReason.PaymentDeclined, "PROMOTED_NOADS_FAILED")]
    public void AStorePromotedPurchaseIsReportedAsPromoted(PurchaseFailureReason? failure, string outcome)
    {
        int promoted = 0;
        IAPManager.OnPromotionalStart += () => promoted++;
        // The store opens this purchase, not the game: the manager announces it, tells the store
        // to go on and marks the launch as promoted before any money moves.
        _store.Promote("curvekick.noads");
        Assert.Equal(1, promoted);
        Assert.True(_store.PromotionContinued);
        Assert.True(_w.Levels.WasFirstLaunchPromoted);
        // Called for its check alone; the returned event is not needed.
        _w.Sink.Single("PROMOTED_NOADS_SHOW");

        // The purchase goes straight through the store, bypassing Buy, so the manager must still
        // recognise it as the promoted one when the answer arrives.
        _store.InitiatePurchase(_store.WithId("curvekick.noads")!);
        if (failure is { } reason) _store.Refuse(reason);
        else _store.Approve();

        _w.Sink.Single(outcome);
        Assert.Equal(failure == null, _w.Stats.IsNoAds);
        // The first start reports the promoted opening once things settled.
        _w.Play(3.5f);
        // Reported once after the 3.5 s whichever way the purchase ended.
        Assert.Single(_w.Sink.Events, e => e.key == "OPEN_WITH_PROMOTED");
    }
}
