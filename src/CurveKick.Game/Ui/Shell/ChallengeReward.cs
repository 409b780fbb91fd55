using CurveKick.Game.Profile;
using static CurveKick.Game.Shop.ZeltoShop.ZeltoShopGoods;

namespace CurveKick.Game.Ui.Shell;

/// <summary>One challenge's prize: coins, or a skin of the catalogue (<see cref="inventoryType"/> not <see cref="InventoryType.None"/>).</summary>
public sealed class ChallengeRewardInfo
{
    public GoodType goodType;
    public InventoryType inventoryType = InventoryType.None;
    public int coinAmount;

    public bool IsCoins => inventoryType == InventoryType.None;

    /// <summary>The skin of the catalogue this prize names, or none (a coin prize, or a skin the catalogue lacks).</summary>
    public ZeltoShopGood? GoodIn(CurveKick.Game.Shop.ZeltoShop.ZeltoShopGoods catalogue)
    {
        if (IsCoins) return null;
        foreach (var g in catalogue.Goods) if (g.GoodType == goodType) return g;
        return null;
    }
}

/// <summary>
/// The prizes of the challenge levels, one per challenge in order (content "shop/challenge_reward"):
/// the k-th completed challenge pays entry k − 1.
/// </summary>
public sealed class ChallengeReward
{
    public const string PATH = "shop/challenge_reward";

    private static readonly WorldLocal<ChallengeReward> loaded = new(Load);

    public List<ChallengeRewardInfo> challengeRewardInfos = new();

    /// <summary>The world's prize list; none (with an error line) when the file cannot be read.</summary>
    public static ChallengeReward For(World world) => loaded.Of(world)!;

    /// <summary>The prize of the <paramref name="completedChallenges"/>-th completed challenge (1 for the first); null past the list.</summary>
    public ChallengeRewardInfo? ForCompleted(int completedChallenges) =>
        completedChallenges >= 1 && completedChallenges <= challengeRewardInfos.Count ? challengeRewardInfos[completedChallenges - 1] : null;

    private static ChallengeReward Load(World world)
    {
        if (!world.Resources.Exists(PATH + ".json"))
        {
            world.Log.Error($"content/{PATH}.json is missing: the challenges pay their own coins only.");
            return new ChallengeReward();
        }
        try { return world.Resources.LoadJson<ChallengeReward>(PATH); }
        catch (Engine.Resources.ContentException e)
        {
            world.Log.Error($"{e.Message}; the challenges pay their own coins only.");
            return new ChallengeReward();
        }
    }
}
