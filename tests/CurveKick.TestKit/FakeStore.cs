/*
 * Plays both the store service and the controller it hands to its listener. Initialize must come
 * first, since it keeps the listener that every later answer goes to. A purchase then waits in
 * Pending until Approve or Refuse settles it, or is approved at once when AutoApprove is on. Owned
 * outlives each purchase and decides what counts as a repeat and what a restore replays.
 */
using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests.Services;

/// <summary>A store whose purchases wait for the test to approve or refuse them; it remembers what was bought.</summary>
public sealed class FakeStore : IStoreService, IStoreController
{
    private IStoreListener? _listener;
    private readonly List<StoreProduct> _products = new();
    private int _transactions;

    public string PlatformName { get; set; } = "TestStore";
    public bool SupportsRestore { get; set; } = true;
    public InitializationFailureReason? FailInitialization { get; set; }
    public bool AutoApprove { get; set; }
    public StoreProduct? Pending { get; private set; }
    public HashSet<string> Owned { get; } = new();
    public bool PromotionContinued { get; private set; }
    public int Purchases { get; private set; }

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        _listener = listener;
        // Clearing first keeps a second initialization from listing products twice, and leaves the
        // list empty when initialization fails.
        _products.Clear();
        if (FailInitialization is { } reason) { listener.OnInitializeFailed(reason); return; }
        foreach (var d in products) _products.Add(new StoreProduct(d, "$1.99", d.Type != ProductType.Subscription));
        listener.OnInitialized(this);
    }

    public IReadOnlyList<StoreProduct> Products => _products;
    public StoreProduct? WithId(string id) => _products.Find(p => p.Definition.Id == id);

    public void InitiatePurchase(StoreProduct product)
    {
        Pending = product;
        if (AutoApprove) Approve();
    }

    public void Approve()
    {
        var p = Pending ?? throw new InvalidOperationException("nothing to approve");
        // Cleared before the listener is told, so a purchase the listener starts from its callback
        // is not wiped out.
        Pending = null;
        // Add returns false for an id already present. Approving the same product twice gives t1
        // with owned false, then t2 with owned true, while Purchases stays at 1.
        bool owned = !Owned.Add(p.Definition.Id);
        if (!owned) Purchases++;
        _listener!.ProcessPurchase(new StorePurchase(p, $"t{++_transactions}", owned));
    }

    public void Refuse(PurchaseFailureReason reason)
    {
        var p = Pending ?? throw new InvalidOperationException("nothing to refuse");
        Pending = null;
        _listener!.OnPurchaseFailed(p, reason);
    }

    public void Promote(string id) => _listener!.OnPromotionalPurchase(WithId(id)!);

    public void ContinuePromotionalPurchases() => PromotionContinued = true;
    public void SetStorePromotionVisible(StoreProduct product, bool visible) { }

    public void RestoreTransactions(Action<bool> done)
    {
        // Replays each owned id as already owned, under a new transaction number from the shared
        // counter. A test may fill Owned beforehand to imitate earlier purchases, using ids that
        // are in Products.
        foreach (var id in Owned) _listener!.ProcessPurchase(new StorePurchase(WithId(id)!, $"t{++_transactions}", true));
        done(true);
    }
}
