using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Shop;

/// <summary>What every place that hands out a skin does afterwards: wear it and report the buy.</summary>
public static class ShopPurchases
{
    /// <summary>
    /// The shop's current item of a catalogue good; none before the services stand or for a good the
    /// shop left out. The shop lists its items when a screen opens it: when none has yet (a challenge
    /// prize won before the shop window was ever opened), it is opened and closed once to list them.
    /// </summary>
    public static IShopItem? ItemOf(ZeltoShop.ZeltoShopGoods.ZeltoShopGood good)
    {
        if (!ServiceLocator.HasInstance) return null;
        var shop = ServiceLocator.Instance.Get<IShop>();
        var item = shop.Find(good.InventoryId);
        if (item != null || shop.Goods.Count > 0) return item;
        shop.Open();
        shop.Close();
        return shop.Find(good.InventoryId);
    }

    /// <summary>Wears the skin at once (a human or a ball; an item of another kind is neither worn nor reported). False for another kind.</summary>
    public static bool Equip(IUserProfileModel profile, IShopItem item)
    {
        switch (item.InventoryType)
        {
            case InventoryType.Human: profile.CurrentSkinId = item.InventoryId; return true;
            case InventoryType.Ball: profile.CurrentBallSkinId = item.InventoryId; return true;
            default: return false;
        }
    }

    /// <summary>Logs "CHARACTER_BUY" (humans) or "BALL_BUY" (balls) with the name, how it was paid and where.</summary>
    public static void LogBuy(IShopItem item, string currencyType, string placement)
    {
        string eventName, nameKey;
        switch (item.InventoryType)
        {
            case InventoryType.Human: eventName = EventName.CHARACTER_BUY; nameKey = ParameterName.CHARACTER_NAME; break;
            case InventoryType.Ball: eventName = EventName.BALL_BUY; nameKey = ParameterName.BALL_NAME; break;
            default: return;
        }
        AnalyticsManager.LogEvent(eventName, new[]
        {
            new CustomParameter(nameKey, item.Name),
            new CustomParameter(ParameterName.CURRENCY_TYPE, currencyType),
            new CustomParameter(ParameterName.PLACEMENT, placement),
        }, false, true);
    }

    /// <summary>
    /// The catalogue goods of one kind in one tab that the player does not own, falling back to the
    /// other kind when none is left (what a chest or a gift can hold).
    /// </summary>
    public static List<IShopItem> LockedOf(IShop shop, ZeltoShop.ZeltoShopCategory category, InventoryType preferred)
    {
        var list = Locked(shop, category, preferred);
        if (list.Count == 0) list = Locked(shop, category, preferred == InventoryType.Human ? InventoryType.Ball : InventoryType.Human);
        return list;
    }

    private static List<IShopItem> Locked(IShop shop, ZeltoShop.ZeltoShopCategory category, InventoryType kind)
    {
        var list = new List<IShopItem>();
        foreach (var item in shop.Goods)
            if (item.CategoryId == (int)category && item.InventoryType == kind && item.IsLocked) list.Add(item);
        return list;
    }
}
