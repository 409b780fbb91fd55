using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Shop;

/// <summary>
/// The no-adverts offer's purchase as the offer popup sees it: whether the store has started, the
/// two prices it shows, and buying the offer, through the world's purchase manager (a world without
/// one has no store: the popup waits for it). Tests put a stand-in in <see cref="Override"/>.
/// </summary>
public static class ShopStore
{
    /// <summary>A stand-in store for tests: whether it started, the regular and the offer's price, and what buying does.</summary>
    public sealed class StandIn
    {
        public bool IsInitialized;
        public string RegularPrice = "";
        public string OfferPrice = "";
        public int Bought;
    }

    private static readonly WorldLocal<StandIn> overrides = new();
    private static readonly WorldEvent<Action> onInitialized = new();

    public static StandIn? Override
    {
        get => overrides.Current;
        set => overrides.SetCurrent(value);
    }

    /// <summary>A test's stand-in store started (the real one's is <see cref="IAPManager.OnPurchasingInitialize"/>).</summary>
    public static event Action? OnStandInInitialized { add => onInitialized.Add(value); remove => onInitialized.Remove(value); }

    public static void RaiseInitialized(World world) => onInitialized.In(world)?.Invoke();

    public static bool IsInitialized => overrides.Current is { } s ? s.IsInitialized : IAPManager.Instance is { IsDestroyed: false } iap && iap.IsInitialized();

    public static string RegularPrice => overrides.Current is { } s ? s.RegularPrice : IAPManager.Instance?.GetPrice(IAPType.NoADS) ?? "";
    public static string OfferPrice => overrides.Current is { } s ? s.OfferPrice : IAPManager.Instance?.GetPrice(IAPType.NoADSOffer) ?? "";

    public static void BuyOffer(World world)
    {
        if (overrides.Current is { } stand) { stand.Bought++; return; }
        if (IAPManager.Instance is { IsDestroyed: false } iap) { iap.Buy(IAPType.NoADSOffer); return; }
        world.Log.Info("the no-adverts offer was asked for; there is no store in this run");
    }
}
