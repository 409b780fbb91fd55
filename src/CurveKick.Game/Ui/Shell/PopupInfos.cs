namespace CurveKick.Game.Ui.Shell;

/// <summary>What the gift popup is opened with.</summary>
public sealed class PrizePopupInfo
{
    /// <summary>The gift is opened by watching an advert.</summary>
    public bool isPrizeByAds;
}

/// <summary>What the skin offer is opened with: the skin offered.</summary>
public sealed class BuyHumanPopupInfo
{
    public Game.Shop.ZeltoShop.ZeltoShopGoods.ZeltoShopGood? shopItem;
}
