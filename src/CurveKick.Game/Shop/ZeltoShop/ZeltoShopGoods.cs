using System.Text.Json;
using System.Text.Json.Serialization;
using CurveKick.Engine.Resources;
using CurveKick.Game.Actors;
using CurveKick.Game.Actors.Humans.Model;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Shop.ZeltoShop;

/// <summary>
/// The shop's catalogue (content data, "shop/goods"): every human skin and ball skin with its price,
/// currency, tab, order and template. <see cref="Goods"/> is the order of goods everywhere: humans
/// by <see cref="ZeltoShopGood.numberInShop"/>, largest first, then balls the same way.
/// </summary>
public sealed class ZeltoShopGoods
{
    public const string DefaultPath = "shop/goods";

    /// <summary>How a good is unlocked.</summary>
    public enum Currency
    {
        Coin = 0,
        Ad = 1,
        Key = 2,
        Instagram = 3,
        Challenge = 4,
        SpecialMissions = 5,
    }

    /// <summary>Every skin of the game.</summary>
    public enum GoodType
    {
        DefaultMan = 0,
        DefaultWoman = 1,
        Alien = 2,
        Barselona = 3,
        Businessman = 4,
        Manchester = 5,
        Farmer = 6,
        Naruto = 7,
        Pirate = 8,
        Police = 9,
        Rick = 10,
        Santa = 11,
        Thief = 12,
        Zombie = 13,
        Panda = 14,
        Unicorn = 15,
        Ironman = 16,
        NinjaWoman = 17,
        PinkWoman = 18,
        RefereeWoman = 19,
        Ono = 20,
        Astrounaut = 21,
        DummyCrash = 22,
        Pharaon = 23,
        RomanCommander = 24,
        SquareMan = 25,
        Hoodyman = 26,
        Cowboy = 27,
        Bananaman = 28,
        Psycho = 29,
        Wizard = 30,
        Redman = 31,
        Blueboy = 32,
        DefaultBall = 33,
        BaseballBall = 34,
        BasketBall = 35,
        BilliardBall = 36,
        ElectricBall = 37,
        FufeBall = 38,
        VolleyBall = 39,
        AmericanBall = 40,
        PlanetBall = 41,
        Cheerleader = 42,
        Chickenman = 43,
        Cookieman = 44,
        Tovrinman = 45,
        Robot = 46,
        Flower = 47,
        GoldBlackBall = 48,
        ChristmasBall = 49,
        LOLBall = 50,
        CandyBall = 51,
        AppleBall = 52,
        BurgerBall = 53,
        StarBall = 54,
        BlackWhiteBall = 55,
        DeathBall = 56,
        TomatoBall = 57,
        BeachBall = 58,
        AtomBall = 59,
        WhiteVioletBall = 60,
        HeartBall = 61,
        DiamondBall = 62,
        DonutBall = 63,
        YinYangBall = 64,
        PumpkinMan = 65,
    }

    public List<ZeltoShopGood> HumanGoods = new();
    public List<ZeltoShopGood> BallGoods = new();

    [JsonIgnore] private List<ZeltoShopGood> goods = new();
    /// <summary>The merged list, built on first use: humans then balls, each by <see cref="ZeltoShopGood.numberInShop"/>, largest first.</summary>
    [JsonIgnore]
    public List<ZeltoShopGood> Goods
    {
        get
        {
            if (goods.Count > 0) return goods;
            var humans = new List<ZeltoShopGood>(HumanGoods);
            humans.Sort();
            var balls = new List<ZeltoShopGood>(BallGoods);
            balls.Sort();
            var merged = new List<ZeltoShopGood>(humans.Count + balls.Count);
            merged.AddRange(humans);
            merged.AddRange(balls);
            goods = merged;
            return goods;
        }
    }

    /// <summary>The first good with this inventory id, or null.</summary>
    public ZeltoShopGood? Find(string inventoryId)
    {
        foreach (var g in Goods) if (g.InventoryId == inventoryId) return g;
        return null;
    }

    private static readonly WorldLocal<Dictionary<string, ZeltoShopGoods>> Catalogues = new(static _ => new Dictionary<string, ZeltoShopGoods>(StringComparer.Ordinal));

    /// <summary>The world's catalogue at <paramref name="path"/>, read once (every holder shares it).</summary>
    public static ZeltoShopGoods For(World world, string path = DefaultPath)
    {
        var cache = Catalogues.Of(world)!;
        if (cache.TryGetValue(path, out var c)) return c;
        if (!world.Resources.Exists(path + ".json"))
        {
            // The start checks the bundled catalogue; only a world over a content folder of its own can lack one.
            world.Log.Error($"No shop catalogue at content/{path}.json: the shop is empty.");
            return cache[path] = new ZeltoShopGoods();
        }
        return cache[path] = Load(world, path);
    }

    /// <summary>Faults of single entries found when the file was read: each names its entry; those entries were left out.</summary>
    [JsonIgnore] public List<string> Problems { get; } = new();

    /// <summary>Key of the notice that tells the player some goods were left out.</summary>
    public const string NOTICE_KEY = "shop_catalogue";

    /// <summary>
    /// Reads a catalogue file; its goods resolve their templates in <paramref name="world"/>. An entry
    /// that cannot be used (unknown currency or other value, an id that is empty, holds "," or is used
    /// twice, an icon or template that does not exist) is left out and named in <see cref="Problems"/>,
    /// the log and a notice; the rest is the catalogue. A file that cannot be read, or that lacks either
    /// of the two default goods, throws: a new player would have nothing to wear.
    /// </summary>
    public static ZeltoShopGoods Load(World world, string path = DefaultPath)
    {
        var display = "content/" + path + ".json";
        var bytes = world.Resources.LoadBytes(path + ".json");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException(display, e.LineNumber is long l ? (int)l + 1 : null, e.Message, e); }
        var catalogue = new ZeltoShopGoods();
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(display, 1, "the catalogue is one JSON object");
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.NameEquals("humanGoods") || string.Equals(property.Name, nameof(HumanGoods), StringComparison.OrdinalIgnoreCase))
                    catalogue.ReadList(world, property.Value, "humanGoods", InventoryType.Human, catalogue.HumanGoods, seen);
                else if (string.Equals(property.Name, nameof(BallGoods), StringComparison.OrdinalIgnoreCase))
                    catalogue.ReadList(world, property.Value, "ballGoods", InventoryType.Ball, catalogue.BallGoods, seen);
                else throw new ContentException(display, null, $"unknown key \"{property.Name}\" (the catalogue has \"humanGoods\" and \"ballGoods\")");
            }
        }
        if (!catalogue.HumanGoods.Exists(g => g.InventoryId == PlayerSkinManager.DEFAULT_SKIN))
            throw new ContentException(display, null, $"no usable human good '{PlayerSkinManager.DEFAULT_SKIN}': a new player has nothing to wear" + catalogue.ProblemTail());
        if (!catalogue.BallGoods.Exists(g => g.InventoryId == PlayerSkinManager.DEFAULT_BALL_SKIN))
            throw new ContentException(display, null, $"no usable ball good '{PlayerSkinManager.DEFAULT_BALL_SKIN}': a new player has no ball" + catalogue.ProblemTail());
        if (catalogue.Problems.Count > 0)
        {
            foreach (var problem in catalogue.Problems) world.Log.Error($"{display}: {problem}; the good is left out of the shop");
            PlayerNotices.For(world).Show(NOTICE_KEY, NoticeKind.Warning,
                $"The shop's catalogue ({display}) has {catalogue.Problems.Count} damaged good(s); the shop opens without them.", 15);
        }
        return catalogue;
    }

    private string ProblemTail() => Problems.Count > 0 ? " (" + string.Join("; ", Problems) + ")" : "";

    private void ReadList(World world, JsonElement list, string name, InventoryType type, List<ZeltoShopGood> into, Dictionary<string, string> seen)
    {
        if (list.ValueKind != JsonValueKind.Array) { Problems.Add($"\"{name}\" is not a list"); return; }
        int i = 0;
        foreach (var element in list.EnumerateArray())
        {
            var place = $"{name}[{i++}]";
            var good = ReadGood(world, element, place, type, seen);
            if (good != null) into.Add(good);
        }
    }

    private ZeltoShopGood? ReadGood(World world, JsonElement element, string place, InventoryType listType, Dictionary<string, string> seen)
    {
        if (element.ValueKind != JsonValueKind.Object) { Problems.Add($"{place} is not an object"); return null; }
        string? rawId = null;
        foreach (var p in element.EnumerateObject())
            if (string.Equals(p.Name, "inventoryId", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String) rawId = p.Value.GetString();
        var label = rawId is { Length: > 0 } ? $"{place} '{rawId}'" : place;
        foreach (var p in element.EnumerateObject())
        {
            if (!string.Equals(p.Name, "currency", StringComparison.OrdinalIgnoreCase)) continue;
            var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
            if (!Enum.GetNames<Currency>().Contains(text)) { Problems.Add($"{label}: unknown currency \"{text}\" (one of {string.Join(", ", Enum.GetNames<Currency>())})"); return null; }
        }
        ZeltoShopGood good;
        try { good = element.Deserialize<ZeltoShopGood>(CurveKick.Engine.Resources.ContentJson.Options)!; }
        catch (JsonException e) { Problems.Add($"{label}: {Reason(e)}"); return null; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NotSupportedException) { Problems.Add($"{label}: {e.Message}"); return null; }

        if (string.IsNullOrWhiteSpace(good._inventoryId)) { Problems.Add($"{label}: a good needs its \"inventoryId\""); return null; }
        if (good._inventoryId.Contains(',')) { Problems.Add($"{label}: the id holds ',' (ids are stored in a list joined by ',')"); return null; }
        if (seen.TryGetValue(good._inventoryId, out var first)) { Problems.Add($"{label}: the id is used twice (first by {first})"); return null; }
        if (good._inventoryType == InventoryType.None) good._inventoryType = listType;
        else if (good._inventoryType != listType) { Problems.Add($"{label}: a {good._inventoryType} good in the list of {listType} goods"); return null; }
        if (good.Icon.Length > 0 && !world.Resources.Exists(good.Icon + ".svg")) { Problems.Add($"{label}: its icon '{good.Icon}' names no picture (content/{good.Icon}.svg)"); return null; }
        if (!TemplateExists(world, good.SkinPrefabPath)) { Problems.Add($"{label}: its skinPrefab '{good.SkinPrefabPath}' names no template, so it has no look (and no icon)"); return null; }
        seen[good._inventoryId] = place;
        good.Attach(world);
        return good;
    }

    private static bool TemplateExists(World world, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        var p = path.Trim();
        if (p.StartsWith(HumanTemplates.SkinPrefix, StringComparison.Ordinal))
            return world.Resources.Exists("humans/" + HumanSkinLibrary.SkinFolder + "/" + p[HumanTemplates.SkinPrefix.Length..] + ".json");
        return world.Resources.Exists(p + ".json");
    }

    private static string Reason(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        var where = e.Path is { Length: > 1 } path ? path[1..].TrimStart('.') + ": " : "";
        return where + m.TrimEnd('.');
    }

    /// <summary>One good of the catalogue.</summary>
    public sealed class ZeltoShopGood : IInventoryItem, IComparable<ZeltoShopGood>
    {
        /// <summary>The id stored in the profile when owned; never contains ",".</summary>
        [JsonPropertyName("inventoryId")] public string _inventoryId = "";
        [JsonPropertyName("inventoryType")] public InventoryType _inventoryType = InventoryType.None;
        public GoodType GoodType;
        /// <summary>Sort key: larger numbers come first.</summary>
        public int numberInShop;
        /// <summary>Content path of the shop picture; empty when the shop draws the skin itself.</summary>
        public string Icon = "";
        /// <summary>Content path of the template worn when the good is selected.</summary>
        [JsonPropertyName("skinPrefab")] public string SkinPrefabPath = "";
        public string Name = "";
        public ZeltoShopCategory Category;
        public float Price;
        public Currency Currency;
        /// <summary>For social-follow goods, the page opened to unlock it.</summary>
        public string additionalInfo = "";

        [JsonIgnore] private World? world;
        [JsonIgnore] private GameObject? skinPrefab;

        [JsonIgnore] public string InventoryId => _inventoryId;
        [JsonIgnore] public InventoryType InventoryType => _inventoryType;
        [JsonIgnore] public int CategoryId => (int)Category;

        /// <summary>Prefix of the sprite ids of pictures drawn from a good's own model.</summary>
        public const string PICTURE_PREFIX = "goods/";

        /// <summary>The shop picture's sprite id: the named icon, or the picture of the good's own model.</summary>
        [JsonIgnore] public string IconSprite => Icon.Length > 0 ? Icon : PICTURE_PREFIX + _inventoryId;

        /// <summary>The price as a currency object; its type says how the good is unlocked (a special-mission price carries no amount).</summary>
        public ICurrency PriceObject() => Currency switch
        {
            Currency.Ad => new AdCurrency { Amount = Price },
            Currency.Key => new KeyCurrency { Amount = Price },
            Currency.Instagram => new InstagramCurrency { Amount = Price },
            Currency.Challenge => new ChallengeCurrency { Amount = Price },
            Currency.SpecialMissions => new SpecialMissionCurrency { Amount = 0f },
            _ => new CoinCurrency { Amount = Price },
        };

        /// <summary>The skin's template (a human model or a ball), loaded on first use; null when the path names none.</summary>
        [JsonIgnore]
        public GameObject? SkinPrefab
        {
            get
            {
                if (skinPrefab is { IsDestroyed: false }) return skinPrefab;
                if (world == null || string.IsNullOrWhiteSpace(SkinPrefabPath)) return null;
                return skinPrefab = HumanTemplates.For(world).Load(SkinPrefabPath);
            }
        }

        internal void Attach(World w) => world = w;

        /// <summary>Smaller when its <see cref="numberInShop"/> is larger.</summary>
        public int CompareTo(ZeltoShopGood? other) => other == null ? -1 : other.numberInShop.CompareTo(numberInShop);

        public override string ToString() => $"{_inventoryType} good '{_inventoryId}' ({GoodType})";
    }
}
