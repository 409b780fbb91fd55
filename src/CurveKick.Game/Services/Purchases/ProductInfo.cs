using CurveKick.Game.Platform;

namespace CurveKick.Game.Services.Purchases;

/// <summary>One product of the game: which of the two it is, how it is sold, and its ids in the stores.</summary>
public sealed class ProductInfo
{
    public IAPType iapType;
    public ProductType productType = ProductType.NonConsumable;
    /// <summary>The product id used with the store and for every look-up.</summary>
    public string androidId = "";
    /// <summary>The id of the same product in the other store family.</summary>
    public string iosId = "";

    public string ProductId => androidId;
}
