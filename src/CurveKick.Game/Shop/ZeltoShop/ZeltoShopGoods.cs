using System.Text.Json.Serialization;
using CurveKick.Engine.Resources;
using CurveKick.Game.Actors;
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

    /// <summary>Reads a catalogue file; its goods resolve their templates in <paramref name="world"/>.</summary>
    public static ZeltoShopGoods Load(World world, string path = DefaultPath)
    {
        var catalogue = world.Resources.LoadJson<ZeltoShopGoods>(path);
        foreach (var g in catalogue.HumanGoods) g.Attach(world, InventoryType.Human, path);
        foreach (var g in catalogue.BallGoods) g.Attach(world, InventoryType.Ball, path);
        return catalogue;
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

        internal void Attach(World w, InventoryType listType, string file)
        {
            if (string.IsNullOrWhiteSpace(_inventoryId)) throw new ContentException("content/" + file + ".json", null, $"a good of {listType} needs an inventoryId");
            if (_inventoryId.Contains(',')) throw new ContentException("content/" + file + ".json", null, $"good id '{_inventoryId}' contains ','");
            if (_inventoryType == InventoryType.None) _inventoryType = listType;
            world = w;
        }

        /// <summary>Smaller when its <see cref="numberInShop"/> is larger.</summary>
        public int CompareTo(ZeltoShopGood? other) => other == null ? -1 : other.numberInShop.CompareTo(numberInShop);

        public override string ToString() => $"{_inventoryType} good '{_inventoryId}' ({GoodType})";
    }
}
