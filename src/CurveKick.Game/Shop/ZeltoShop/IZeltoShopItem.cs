namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>A good that is also a shop item: what the inventory and the shop both build.</summary>
public interface IZeltoShopItem : IGood, IShopItem
{
    new bool IsLocked { get; }
    new int CategoryId { get; }
}
