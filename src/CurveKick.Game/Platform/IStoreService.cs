namespace CurveKick.Game.Platform;

/// <summary>How a product is sold: used up, owned for good, or renewed.</summary>
public enum ProductType { Consumable, NonConsumable, Subscription }

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>Why a purchase did not happen.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>A product the game asks the store for: its id and how it is sold.</summary>
public sealed record ProductDefinition(string Id, ProductType Type, string? StoreSpecificId = null);

/// <summary>A product as the store offers it.</summary>
public sealed class StoreProduct
{
    public StoreProduct(ProductDefinition definition, string localizedPriceString, bool availableToPurchase)
    {
        Definition = definition;
        LocalizedPriceString = localizedPriceString;
        AvailableToPurchase = availableToPurchase;
    }

    public ProductDefinition Definition { get; }
    /// <summary>The product's id in the store (its definition's store-specific id, else its id).</summary>
    public string StoreSpecificId => Definition.StoreSpecificId ?? Definition.Id;
    /// <summary>The price as the player reads it, in their currency and format.</summary>
    public string LocalizedPriceString { get; }
    public bool AvailableToPurchase { get; }
}

/// <summary>A purchase the store reports: new, bought again for nothing, or restored.</summary>
public sealed record StorePurchase(StoreProduct Product, string TransactionId, bool IsRestored);

/// <summary>What the store tells the game. Called on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A purchase to deliver: bought now, re-delivered or restored. The store counts it delivered on return.</summary>
    void ProcessPurchase(StorePurchase purchase);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
    /// <summary>The store itself offered a product to the player (a promotion outside the game) and the player took it up.</summary>
    void OnPromotionalPurchase(StoreProduct product);
}

/// <summary>The store once it has started: its products and the purchase.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? WithId(string id);
    /// <summary>Starts buying <paramref name="product"/>; the answer comes through the listener.</summary>
    void InitiatePurchase(StoreProduct product);
    /// <summary>Lets a promoted purchase that was held for the game go on.</summary>
    void ContinuePromotionalPurchases();
    /// <summary>Shows <paramref name="product"/> in the store's own promotions.</summary>
    void SetStorePromotionVisible(StoreProduct product, bool visible);
}

/// <summary>The platform's purchase service.</summary>
public interface IStoreService
{
    /// <summary>The platform's name, as the restore message reports it.</summary>
    string PlatformName { get; }

    /// <summary>Starts the store with the game's products; the listener hears the answer on a later frame.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);

    /// <summary>Whether this store can restore purchases on request.</summary>
    bool SupportsRestore { get; }

    /// <summary>
    /// Re-delivers every owned purchase through <see cref="IStoreListener.ProcessPurchase"/>, then
    /// calls <paramref name="done"/> with whether the store could be asked.
    /// </summary>
    void RestoreTransactions(Action<bool> done);
}
