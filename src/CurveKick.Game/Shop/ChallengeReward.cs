using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Shop;

/// <summary>
/// The prize of each challenge level (content "shop/challenge_reward"): entry k is won by the
/// (k+1)-th completed challenge, a skin named by its good type and kind, or coins
/// (<see cref="ChallengeRewardInfo.inventoryType"/> <see cref="InventoryType.None"/>).
/// </summary>
public sealed class ChallengeReward
{
    public const string DefaultPath = "shop/challenge_reward";

    public List<ChallengeRewardInfo> challengeRewardInfos = new();

    private static readonly WorldLocal<Dictionary<string, ChallengeReward>> Loaded = new(static _ => new Dictionary<string, ChallengeReward>(StringComparer.Ordinal));

    /// <summary>The prize of the <paramref name="completedChallenges"/>-th completed challenge (1 for the first); null past the list.</summary>
    public ChallengeRewardInfo? ForCompleted(int completedChallenges) =>
        completedChallenges >= 1 && completedChallenges <= challengeRewardInfos.Count ? challengeRewardInfos[completedChallenges - 1] : null;

    /// <summary>Index of the first skin prize of this good type (what a locked challenge good shows as its goal); −1 when none.</summary>
    public int IndexOf(ZeltoShopGoods.GoodType goodType)
    {
        for (int i = 0; i < challengeRewardInfos.Count; i++)
        {
            var info = challengeRewardInfos[i];
            if (info.goodType == goodType && info.inventoryType != InventoryType.None) return i;
        }
        return -1;
    }

    /// <summary>
    /// The asset of a world, read once per path; none (with an error line) when the file is missing
    /// or cannot be read: the challenges then pay their own coins.
    /// </summary>
    public static ChallengeReward For(World world, string path = DefaultPath)
    {
        var cache = Loaded.Of(world)!;
        if (cache.TryGetValue(path, out var reward)) return reward;
        if (!world.Resources.Exists(path + ".json"))
        {
            world.Log.Error($"content/{path}.json is missing: the challenges pay their own coins only.");
            return cache[path] = new ChallengeReward();
        }
        try { reward = Load(world, path); }
        catch (CurveKick.Engine.Resources.ContentException e)
        {
            world.Log.Error($"{e.Message}; the challenges pay their own coins only.");
            reward = new ChallengeReward();
        }
        return cache[path] = reward;
    }

    /// <summary>Reads the file and checks every skin prize against the catalogue.</summary>
    public static ChallengeReward Load(World world, string path, ZeltoShopGoods? catalogue = null)
    {
        var reward = world.Resources.LoadJson<ChallengeReward>(path);
        // The level's catalogue, else the bundled one; without either the prizes go unchecked.
        catalogue ??= CurveKick.Game.Gameplay.LevelManager.Of(world) is { IsDestroyed: false } manager ? manager.Content.ZeltoShopGoods
            : world.Resources.Exists(ZeltoShopGoods.DefaultPath + ".json") ? ZeltoShopGoods.For(world, ZeltoShopGoods.DefaultPath) : null;
        var faults = new List<string>();
        for (int i = 0; i < reward.challengeRewardInfos.Count; i++)
        {
            var info = reward.challengeRewardInfos[i];
            if (info.inventoryType == InventoryType.None)
            {
                if (info.coinAmount <= 0) faults.Add($"challengeRewardInfos[{i}]: a coin prize needs a coinAmount above 0");
                continue;
            }
            if (catalogue != null && info.GoodIn(catalogue) == null)
                faults.Add($"challengeRewardInfos[{i}]: the catalogue has no {info.inventoryType} good of type {info.goodType}");
        }
        if (faults.Count > 0) throw new CurveKick.Engine.Resources.ContentException("content/" + path + ".json", null, string.Join("; ", faults));
        return reward;
    }
}

/// <summary>One challenge prize: a skin (good type and kind) or, with kind <see cref="InventoryType.None"/>, coins.</summary>
public sealed class ChallengeRewardInfo
{
    public ZeltoShopGoods.GoodType goodType;
    public InventoryType inventoryType = InventoryType.None;
    public int coinAmount;

    /// <summary>A coin prize, not a skin.</summary>
    public bool IsCoins => inventoryType == InventoryType.None;

    /// <summary>The good of the catalogue this prize names; none for coins or a good the catalogue lacks.</summary>
    public ZeltoShopGoods.ZeltoShopGood? GoodIn(ZeltoShopGoods catalogue)
    {
        if (IsCoins) return null;
        foreach (var g in catalogue.Goods)
            if (g.GoodType == goodType && g.InventoryType == inventoryType) return g;
        return null;
    }
}
