using CurveKick.Engine;
using CurveKick.Engine.Tweening;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform.Store;

/// <summary>
/// The desktop's store: it sells the products of its catalogue at prices in the player's currency,
/// asks the player to confirm each purchase (<see cref="Pending"/>, answered by <see cref="Confirm"/>
/// or <see cref="Cancel"/> from its dialog), and keeps what was bought in its own ledger under the
/// data directory, apart from the game's settings. A purchase of something owned already is delivered
/// again at no charge; restoring delivers everything owned. A cancelled purchase, a closed store or a
/// ledger that cannot be written changes nothing and ends the purchase as failed.
/// </summary>
internal sealed class DesktopStore : IStoreService, IStoreController
{
    private readonly World _world;
    private readonly StoreCatalogue _catalogue;
    private readonly string? _directory;
    private readonly string _locale;
    private readonly List<StoreProduct> _products = new();
    private IStoreListener? _listener;
    private StoreLedger? _ledger;
    private StoreProduct? _pendingProduct;
    private StoreProduct? _heldPromotion;
    private int _transactions;

    /// <param name="directory">Where the ledger lives (the data directory); null keeps it in memory.</param>
    /// <param name="locale">The player's locale ("de-DE"), which sets the currency and its format.</param>
    /// <param name="promoted">A product the store promotes at the start, as if the player had opened the game through it.</param>
    public DesktopStore(World world, StoreCatalogue catalogue, string? directory, string locale, string? promoted = null)
    {
        _world = world; _catalogue = catalogue; _directory = directory; _locale = locale;
        Promoted = promoted;
    }

    public string PlatformName => "Desktop";
    public bool SupportsRestore => true;
    public string? Promoted { get; }
    /// <summary>The purchase waiting in the confirmation dialog, if any.</summary>
    public StorePurchaseRequest? Pending { get; private set; }
    public string Locale => _catalogue.LocaleFor(_locale).Name;
    public StoreLedger? Ledger => _ledger;

    public IReadOnlyList<StoreProduct> Products => _products;
    public StoreProduct? WithId(string id) => _products.Find(p => p.Definition.Id == id);

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        _listener = listener;
        // The store's own dialog, over everything the game shows.
        if (_world.FindObjectOfType<StoreDialogPresenter>() == null)
            new GameObject(_world, "Desktop Store").AddComponent(new StoreDialogPresenter { Store = this });
        // A store answers later, never inside the call.
        var defs = products.ToList();
        _world.Tweens.Sequence().AppendInterval(Math.Max(0f, _catalogue.startSeconds)).AppendCallback(() => Start(defs))
            .SetUpdate(TweenUpdate.Unscaled).SetId(this);
    }

    private void Start(List<ProductDefinition> definitions)
    {
        if (!_catalogue.available)
        {
            _world.Log.Warning("Store: closed (store/catalogue \"available\" is false).");
            _listener!.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        var ledger = StoreLedger.InMemory();
        string error = "";
        if (_directory != null && !StoreLedger.TryOpen(_directory, out ledger, out error))
        {
            // The player's purchases are in there: better no store than a ledger written over.
            _world.Log.Error($"Store: the ledger {ledger.Path} cannot be read ({error}); purchases are unavailable until it is mended.");
            _listener!.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        _ledger = ledger;
        _products.Clear();
        foreach (var d in definitions)
        {
            var item = _catalogue.Product(d.Id);
            var price = item == null ? "" : _catalogue.PriceText(item, _locale);
            _products.Add(new StoreProduct(d, price, item != null && price.Length > 0));
        }
        if (!_products.Exists(p => p.AvailableToPurchase))
        {
            _listener!.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        _world.Log.Info($"Store: open, prices for {Locale}; {_ledger.Entries.Count} purchases in the ledger.");
        _listener!.OnInitialized(this);
        if (Promoted != null && WithId(Promoted) is { AvailableToPurchase: true } promoted)
        {
            _heldPromotion = promoted;
            _listener.OnPromotionalPurchase(promoted);
        }
    }

    public void InitiatePurchase(StoreProduct product)
    {
        if (_pendingProduct != null)
        {
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        var item = _catalogue.Product(product.Definition.Id);
        if (item == null || !product.AvailableToPurchase)
        {
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        _pendingProduct = product;
        bool owned = product.Definition.Type != ProductType.Consumable && _ledger!.Owns(product.Definition.Id);
        Pending = new StorePurchaseRequest(product.Definition.Id, item.title, item.description, product.LocalizedPriceString, owned);
    }

    /// <summary>The player pressed "buy" in the confirmation dialog.</summary>
    public void Confirm()
    {
        var product = _pendingProduct;
        var request = Pending;
        if (product == null || request == null) return;
        _pendingProduct = null;
        Pending = null;
        if (request.AlreadyOwned)
        {
            _listener?.ProcessPurchase(new StorePurchase(product, LastTransaction(product.Definition.Id), true));
            return;
        }
        var entry = new LedgerEntry(product.Definition.Id, $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds():x}-{++_transactions}",
            DateTimeOffset.UtcNow, product.LocalizedPriceString);
        if (!_ledger!.TryAdd(entry, out var error))
        {
            _world.Log.Error($"Store: the purchase of {product.Definition.Id} cannot be recorded ({error}); nothing was charged.");
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        _world.Log.Info($"Store: {product.Definition.Id} bought for {product.LocalizedPriceString}.");
        _listener?.ProcessPurchase(new StorePurchase(product, entry.transactionId, false));
    }

    /// <summary>The player pressed "cancel" (or closed the dialog).</summary>
    public void Cancel()
    {
        var product = _pendingProduct;
        if (product == null) return;
        _pendingProduct = null;
        Pending = null;
        _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
    }

    public void ContinuePromotionalPurchases()
    {
        var held = _heldPromotion;
        _heldPromotion = null;
        if (held != null) InitiatePurchase(held);
    }

    public void SetStorePromotionVisible(StoreProduct product, bool visible) { }

    public void RestoreTransactions(Action<bool> done)
    {
        if (_ledger == null) { done(false); return; }
        foreach (var entry in _ledger.Entries.ToList())
            if (WithId(entry.productId) is { } product) _listener?.ProcessPurchase(new StorePurchase(product, entry.transactionId, true));
        done(true);
    }

    private string LastTransaction(string productId) =>
        _ledger!.Entries.LastOrDefault(e => e.productId == productId)?.transactionId ?? "";
}
