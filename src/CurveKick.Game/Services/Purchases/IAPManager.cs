using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Services.Purchases;

/// <summary>
/// Sells the removal of adverts through the platform's store: it starts the store with the game's
/// products, starts purchases, and turns what the store reports into the persisted no-adverts flag
/// (<see cref="StatisticsManager.IsNoAds"/>), the offer's coins and analytics events. Every purchase
/// is announced when it starts and when it ends (<see cref="OnIAPPurchaseStarted"/>,
/// <see cref="OnIAPPurchaseCompleted"/>), so the interface can show a wait popup; a purchase that
/// cannot even start ends with a failed completion on the next frame, so that popup never stays.
/// </summary>
public sealed class IAPManager : Component, IStoreListener
{
    public const string kProductIDSubscription = "subscription";

    private static readonly WorldLocal<IAPManager> instance = new();

    public static event Action<IAPType>? OnIAPPurchaseStarted { add => onIAPPurchaseStarted.Add(value); remove => onIAPPurchaseStarted.Remove(value); }
    private static readonly WorldEvent<Action<IAPType>> onIAPPurchaseStarted = new();
    public static event Action<IAPType, bool>? OnIAPPurchaseCompleted { add => onIAPPurchaseCompleted.Add(value); remove => onIAPPurchaseCompleted.Remove(value); }
    private static readonly WorldEvent<Action<IAPType, bool>> onIAPPurchaseCompleted = new();
    /// <summary>The store promoted a product outside the game and the player took it up.</summary>
    public static event Action? OnPromotionalStart { add => onPromotionalStart.Add(value); remove => onPromotionalStart.Remove(value); }
    private static readonly WorldEvent<Action> onPromotionalStart = new();
    /// <summary>The store has started: prices can be asked for.</summary>
    public static event Action? OnPurchasingInitialize { add => onPurchasingInitialize.Add(value); remove => onPurchasingInitialize.Remove(value); }
    private static readonly WorldEvent<Action> onPurchasingInitialize = new();

    /// <summary>The current world's purchase manager.</summary>
    public static IAPManager? Instance => instance.Current;

    /// <summary>The game's products; read from "services/purchases" when left empty.</summary>
    public List<ProductInfo> productInfos = new();
    /// <summary>The subscription product's id in each store, by store name.</summary>
    public Dictionary<string, string> subscriptionIds = new();

    private IStoreService? store;
    private IStoreController? storeController;
    private bool initializing;
    private ProductInfo? productInfoTemp;
    private bool isPromotedInApp;
    private IAPType? purchaseUnderWay;

    /// <summary>The current purchase was started by the store's own promotion.</summary>
    public bool IsPromotedInApp => isPromotedInApp;

    /// <summary>The purchase that has started and not ended yet, if any.</summary>
    public IAPType? PurchaseUnderWay => purchaseUnderWay;

    /// <summary>True while the completion being raised is a purchase the player already owned (re-delivered or restored).</summary>
    public bool IsRedelivery { get; private set; }

    protected override void Awake()
    {
        instance.Set(World, this);
        if (productInfos.Count == 0 && World.Resources.Exists(PurchaseSettings.CONTENT_PATH + ".json"))
        {
            var settings = World.Resources.LoadJson<PurchaseSettings>(PurchaseSettings.CONTENT_PATH);
            productInfos = settings.products;
            if (subscriptionIds.Count == 0) subscriptionIds = settings.subscriptionIds;
        }
    }

    protected override void Start()
    {
        if (storeController != null || initializing) return;
        store = PlatformServices.For(World).Store;
        if (store == null)
        {
            World.Log.Info("Purchases: this platform has no store; the no-adverts products cannot be bought.");
            return;
        }
        var definitions = new List<ProductDefinition>(productInfos.Count + 1);
        foreach (var info in productInfos) definitions.Add(new ProductDefinition(info.androidId, info.productType));
        subscriptionIds.TryGetValue(store.PlatformName, out var subscriptionId);
        definitions.Add(new ProductDefinition(kProductIDSubscription, ProductType.Subscription, subscriptionId));
        World.Log.Debug("Setting Apple promotional purchase interceptor callback");
        initializing = true;
        store.Initialize(this, definitions);
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        instance.Release(World, this);
    }

    /// <summary>True once the store has started.</summary>
    public bool IsInitialized() => storeController != null;

    /// <summary>Starts buying the product of <paramref name="type"/>.</summary>
    public void Buy(IAPType type)
    {
        if (purchaseUnderWay != null)
        {
            // A second tap while the store is busy: the first purchase goes on, its wait stays.
            World.Log.Debug($"Buy {type}: a purchase of {purchaseUnderWay} is under way");
            return;
        }
        isPromotedInApp = false;
        var info = Find(type);
        bool started = info != null && BuyProduct(info);
        purchaseUnderWay = type;
        onIAPPurchaseStarted.In(World)?.Invoke(type);
        if (!started) World.Defer(() => { if (purchaseUnderWay == type && !IsDestroyed) Complete(type, false); });
    }

    /// <summary>The store's price of the product of <paramref name="type"/> in the player's currency; empty before the store started.</summary>
    public string GetPrice(IAPType type)
    {
        var info = Find(type);
        if (storeController == null || info == null) return "";
        return storeController.WithId(info.ProductId)?.LocalizedPriceString ?? "";
    }

    /// <summary>Asks the store to deliver again every purchase the player owns.</summary>
    public void RestorePurchases()
    {
        if (storeController == null || store == null)
        {
            World.Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (!store.SupportsRestore)
        {
            World.Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + store.PlatformName);
            return;
        }
        World.Log.Info("RestorePurchases started ...");
        store.RestoreTransactions(result =>
            World.Log.Info("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
    }

    private ProductInfo? Find(IAPType type)
    {
        foreach (var info in productInfos) if (info.iapType == type) return info;
        return null;
    }

    private bool BuyProduct(ProductInfo info)
    {
        if (storeController == null)
        {
            World.Log.Info("BuyProductID FAIL. Not initialized.");
            return false;
        }
        productInfoTemp = info;
        var product = storeController.WithId(info.ProductId);
        if (product == null || !product.AvailableToPurchase)
        {
            World.Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return false;
        }
        World.Log.Info($"Purchasing product asychronously: '{product.Definition.Id}'");
        storeController.InitiatePurchase(product);
        return true;
    }

    // ---------- the store's answers ----------

    void IStoreListener.OnInitialized(IStoreController controller)
    {
        initializing = false;
        World.Log.Info("OnInitialized: PASS");
        storeController = controller;
        foreach (var product in controller.Products)
            if (product.AvailableToPurchase) controller.SetStorePromotionVisible(product, true);
        onPurchasingInitialize.In(World)?.Invoke();
    }

    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason)
    {
        initializing = false;
        World.Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    void IStoreListener.ProcessPurchase(StorePurchase purchase)
    {
        var id = purchase.Product.Definition.Id;
        foreach (var info in productInfos)
            if (info.androidId == id) PurchaseCompleted(info, purchase);
        if (id == kProductIDSubscription) World.Log.Info($"ProcessPurchase: PASS. Product: '{id}'");
    }

    void IStoreListener.OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        ProductInfo? info = null;
        foreach (var p in productInfos) if (p.androidId == product.StoreSpecificId) { info = p; break; }
        if (info == null) return;
        string name = info.iapType == IAPType.NoADSOffer ? EventName.PURCHASE_OFFER_NOADS_FAILED
            : isPromotedInApp ? (reason == PurchaseFailureReason.UserCancelled ? EventName.PROMOTED_NOADS_SKIP : EventName.PROMOTED_NOADS_FAILED)
            : EventName.PURCHASE_NOADS_FAILED;
        AnalyticsManager.LogEvent(name, new[] { new CustomParameter(ParameterName.ERROR, reason.ToString()) }, false, true);
        Complete(info.iapType, false);
    }

    void IStoreListener.OnPromotionalPurchase(StoreProduct product)
    {
        AnalyticsManager.LogEvent(EventName.PROMOTED_NOADS_SHOW, null, false, true);
        isPromotedInApp = true;
        storeController?.ContinuePromotionalPurchases();
        onPromotionalStart.In(World)?.Invoke();
    }

    private void PurchaseCompleted(ProductInfo info, StorePurchase purchase)
    {
        if (StatisticsManager.HasInstance) StatisticsManager.Instance.IsNoAds = true;
        var price = new[] { new CustomParameter(ParameterName.LOCAL_PRICE, purchase.Product.LocalizedPriceString) };
        if (info.iapType == IAPType.NoADSOffer)
        {
            // The bonus pays for a purchase, not for each time the store delivers it again.
            if (!purchase.IsRestored && StatisticsManager.HasInstance)
                StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(StatisticsManager.Instance.CoinsForOffer);
            AnalyticsManager.LogEvent(EventName.PURCHASE_OFFER_NOADS, price, false, true);
        }
        else
            AnalyticsManager.LogEvent(isPromotedInApp ? EventName.PROMOTED_NOADS_DONE : EventName.PURCHASE_NOADS, price, false, true);
        IsRedelivery = purchase.IsRestored;
        try { Complete(info.iapType, true); }
        finally { IsRedelivery = false; }
    }

    private void Complete(IAPType type, bool success)
    {
        if (purchaseUnderWay == type) purchaseUnderWay = null;
        onIAPPurchaseCompleted.In(World)?.Invoke(type, success);
    }
}
