namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>The shop window's settings (content "shop/settings"): its tabs and the coins one advert earns.</summary>
public sealed class ZeltoShopSettings
{
    public const string DefaultPath = "shop/settings";

    public List<ZeltoShopSettingsCategory> Categories = new();
    /// <summary>Coins granted for one rewarded advert watched from the shop.</summary>
    public float CoinsForAds = 100f;

    private static readonly WorldLocal<Dictionary<string, ZeltoShopSettings>> Loaded = new(static _ => new Dictionary<string, ZeltoShopSettings>(StringComparer.Ordinal));

    /// <summary>The first entry of a tab, or null.</summary>
    public ZeltoShopSettingsCategory? For(ZeltoShopCategory type)
    {
        foreach (var c in Categories) if (c.Type == type) return c;
        return null;
    }

    /// <summary>Whether locked goods of a tab are drawn as dark silhouettes.</summary>
    public bool IsBlackIconAvailable(ZeltoShopCategory type) => For(type)?.IsBlackIconAvailable ?? false;

    /// <summary>The settings of a world, read once per path.</summary>
    public static ZeltoShopSettings For(World world, string path = DefaultPath)
    {
        var cache = Loaded.Of(world)!;
        if (cache.TryGetValue(path, out var s)) return s;
        s = world.Resources.LoadJson<ZeltoShopSettings>(path);
        if (s.CoinsForAds < 0f || !float.IsFinite(s.CoinsForAds))
            throw new CurveKick.Engine.Resources.ContentException("content/" + path + ".json", null, $"CoinsForAds {s.CoinsForAds} is not a number of coins");
        return cache[path] = s;
    }
}

/// <summary>One tab of the shop window: its type, the term of its title, and whether its locked goods show as silhouettes.</summary>
public sealed class ZeltoShopSettingsCategory
{
    public ZeltoShopCategory Type;
    /// <summary>Translation term of the tab's title.</summary>
    public string Name = "";
    public bool IsBlackIconAvailable;
}
