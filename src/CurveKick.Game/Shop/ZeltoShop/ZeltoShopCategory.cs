namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>Shop tab of a good; also its category id (the same number).</summary>
public enum ZeltoShopCategory
{
    BuyWithCoins = 0,
    BuyWithAds = 1,
    BuyWithKeys = 2,
    Legendary = 3,
}
