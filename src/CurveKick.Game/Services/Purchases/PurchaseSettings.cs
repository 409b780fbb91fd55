namespace CurveKick.Game.Services.Purchases;

/// <summary>The products the purchase manager registers with the store (content "services/purchases").</summary>
public sealed class PurchaseSettings
{
    public const string CONTENT_PATH = "services/purchases";

    public List<ProductInfo> products = new();
    /// <summary>The subscription product's id in each store, by store name.</summary>
    public Dictionary<string, string> subscriptionIds = new();
}
