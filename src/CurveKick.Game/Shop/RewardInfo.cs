namespace CurveKick.Game.Shop;

/// <summary>One reward of a chest, a gift or a challenge: a skin (its shop item) or a number of coins.</summary>
public sealed class RewardInfo
{
    public bool isSkin;
    public IShopItem? shopItem;
    public int coinsCount;

    public static RewardInfo Skin(IShopItem item) => new() { isSkin = true, shopItem = item };
    public static RewardInfo Coins(int count) => new() { coinsCount = count };

    public override string ToString() => isSkin ? $"skin {shopItem?.InventoryId}" : $"{coinsCount} coins";
}
