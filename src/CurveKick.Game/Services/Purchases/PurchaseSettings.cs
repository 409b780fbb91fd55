namespace CurveKick.Game.Services.Purchases;

/// <summary>The products the purchase manager registers with the store (content "services/purchases").</summary>
public sealed class PurchaseSettings
{
    public const string CONTENT_PATH = "services/purchases";

    public List<ProductInfo> products = new();
    /// <summary>The subscription product's id in each store, by store name.</summary>
    public Dictionary<string, string> subscriptionIds = new();

    /// <summary>What is wrong with these settings, if anything: both products, each with an id of its own.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var type in Enum.GetValues<IAPType>())
            if (!products.Exists(p => p.iapType == type)) problems.Add($"products: none of type {type}");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < products.Count; i++)
            if (string.IsNullOrWhiteSpace(products[i].androidId) || !ids.Add(products[i].androidId))
                problems.Add($"products[{i}].androidId: needs an id of its own");
        return problems;
    }
}
