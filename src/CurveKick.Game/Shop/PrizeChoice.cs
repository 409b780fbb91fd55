using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Shop;

/// <summary>
/// What a gift holds (content "shop/prize"): a locked advert skin by chance (and always the first
/// gift a player ever sees, while one is left), else coins from a range in steps.
/// </summary>
public sealed class PrizeChoice
{
    public const string DefaultPath = "shop/prize";

    public float skinPrizeChance = 0.35f;
    public float humanPrizeChance = 0.6f;
    public int firstCoinValue = 50;
    public int secondsCoinValue = 200;
    public int coinStep = 50;

    /// <summary>Draws the prize; a skin marks the first gift as given.</summary>
    public RewardInfo Choose(IShop shop, GameRandom random, ISettingsStore store)
    {
        float r1 = random.Value, r2 = random.Value;
        var kind = r1 < humanPrizeChance ? InventoryType.Human : InventoryType.Ball;
        var candidates = ShopPurchases.LockedOf(shop, ZeltoShopCategory.BuyWithAds, kind);
        bool firstGift = !store.HasKey(StatisticsManager.IS_FIRST_GIFT);
        if ((r2 < skinPrizeChance || firstGift) && candidates.Count > 0)
        {
            var item = candidates[random.Range(0, candidates.Count)];
            store.SetInt(StatisticsManager.IS_FIRST_GIFT, 1);
            return RewardInfo.Skin(item);
        }
        int steps = Math.Max(0, (secondsCoinValue - firstCoinValue) / Math.Max(1, coinStep)) + 1;
        return RewardInfo.Coins(firstCoinValue + random.Range(0, steps) * coinStep);
    }

    public static PrizeChoice Load(World world, string path = DefaultPath)
    {
        var p = world.Resources.LoadJson<PrizeChoice>(path);
        RewardOdds.Check(path, ("skinPrizeChance", p.skinPrizeChance), ("humanPrizeChance", p.humanPrizeChance),
            ("firstCoinValue", p.firstCoinValue), ("secondsCoinValue", p.secondsCoinValue), ("coinStep", p.coinStep));
        return p;
    }
}
