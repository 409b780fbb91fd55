using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Ui.Shell;

/// <summary>One reward of an end screen, a chest or a gift: coins, or a skin.</summary>
public sealed class RewardInfo
{
    public bool isSkin;
    /// <summary>The skin, when <see cref="isSkin"/>.</summary>
    public ZeltoShopGoods.ZeltoShopGood? shopItem;
    public int coinsCount;
}
