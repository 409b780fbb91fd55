namespace CurveKick.Desktop.Platform.Store;

/// <summary>The purchase waiting for the player's answer in the store's confirmation dialog.</summary>
internal sealed class StorePurchaseRequest
{
    public StorePurchaseRequest(string productId, string title, string description, string price, bool owned)
    {
        ProductId = productId; Title = title; Description = description; Price = price; AlreadyOwned = owned;
    }

    public string ProductId { get; }
    public string Title { get; }
    public string Description { get; }
    /// <summary>The price in the player's currency and format.</summary>
    public string Price { get; }
    /// <summary>The player owns it already: confirming delivers it again at no charge.</summary>
    public bool AlreadyOwned { get; }
}
