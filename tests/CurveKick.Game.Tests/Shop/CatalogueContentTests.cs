/*
 * Checks the shop's content files, both the shipped ones and deliberately damaged ones. The first
 * tests load the shipped catalogue and challenge prizes and compare them with the enums and with
 * each other. The next build a small content folder in the temp path, load it through a World
 * whose ContentRoot points there, and delete it at the end. The last ones damage one value in a
 * DamagedContent folder and read what the content checker reports.
 */
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.ContentCheck;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Tests.Shop;

public class CatalogueContentTests
{
    [Fact]
    public void Every_good_type_is_a_good_and_no_two_goods_look_alike()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var catalogue = ZeltoShopGoods.Load(world);
        Assert.Empty(catalogue.Problems);
        // Both sides are sorted and compared as whole lists, so a type without a good fails, and
        // so does a type used by two goods.
        Assert.Equal(Enum.GetValues<ZeltoShopGoods.GoodType>().OrderBy(t => t), catalogue.Goods.Select(g => g.GoodType).OrderBy(t => t));

        var looks = new Dictionary<string, string>();
        foreach (var good in catalogue.Goods)
        {
            var look = GoodLook.Describe(world, good);
            Assert.False(string.IsNullOrEmpty(look), $"{good} has no look");
            // TryAdd refuses a look that is already a key, and the message then names the good
            // that had it first.
            Assert.True(looks.TryAdd(look, good.InventoryId), $"{good.InventoryId} looks exactly like {looks.GetValueOrDefault(look)}");
        }
        // Every tab sells something of both kinds; the legendary tab holds what coins cannot buy.
        foreach (var category in Enum.GetValues<ZeltoShopCategory>())
            foreach (var kind in new[] { InventoryType.Human, InventoryType.Ball })
                Assert.Contains(catalogue.Goods, g => g.Category == category && g.InventoryType == kind);
        // Adverts, coins and keys must not lead to a legendary good: only challenges and special
        // missions may.
        Assert.All(catalogue.Goods.Where(g => g.Category == ZeltoShopCategory.Legendary),
            g => Assert.Contains(g.Currency, new[] { ZeltoShopGoods.Currency.Challenge, ZeltoShopGoods.Currency.SpecialMissions }));
        Assert.All(catalogue.Goods.Where(g => g.Currency == ZeltoShopGoods.Currency.Instagram),
            g => Assert.True(UnlockWithInstagramService.IsWebAddress(g.additionalInfo), g.InventoryId));
    }

    [Fact]
    public void Every_challenge_prize_names_a_good_and_every_challenge_good_is_a_prize()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var catalogue = ZeltoShopGoods.Load(world);
        var reward = ChallengeReward.Load(world, ChallengeReward.DefaultPath, catalogue);
        foreach (var good in catalogue.Goods.Where(g => g.Currency == ZeltoShopGoods.Currency.Challenge))
        {
            // The prize list and the goods must agree in both directions of the link: a challenge
            // good has to be found in the list, and its price must be its place counted from 1.
            // The prize at index 0 therefore needs a price of 1.
            int index = reward.IndexOf(good.GoodType);
            Assert.True(index >= 0, $"{good.InventoryId} is no challenge's prize");
            Assert.Equal(index + 1, good.Price); // the price says which challenge gives it
        }
        // Completed challenges are counted from 1, so 0 and one more than the number of prizes lie
        // just outside the list and give null, not an exception.
        Assert.Null(reward.ForCompleted(0));
        Assert.Null(reward.ForCompleted(reward.challengeRewardInfos.Count + 1));
    }

    /// <summary>
    /// Three ways to have no usable prize file: none at all, valid JSON with a worthless prize, and
    /// JSON that breaks off. All must end in the same empty list and a log entry.
    /// </summary>
    [Theory]
    [InlineData(null)]                                                                           // missing
    [InlineData("{ \"challengeRewardInfos\": [ { \"inventoryType\": \"None\", \"coinAmount\": 0 } ] }")] // a prize of no coins
    [InlineData("{ \"challengeRewardInfos\": [ { \"inventoryType\": ")]                       // cut short
    public void A_missing_or_wrong_prize_file_leaves_the_challenges_their_own_coins_and_says_so(string? file)
    {
        // The Guid gives each case its own folder, so cases cannot read or delete one another's
        // files.
        var root = Path.Combine(Path.GetTempPath(), "ck-prizes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "shop"));
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(root, "shop", "challenge_reward.json"), file);
            // Declared inside the try, the world is disposed before the finally block deletes the
            // folder it reads from.
            using var world = new World(new WorldOptions { Seed = 1, ContentRoot = root });
            var reward = ChallengeReward.For(world, ChallengeReward.DefaultPath);
            Assert.Empty(reward.challengeRewardInfos);
            Assert.Null(reward.ForCompleted(1));
            Assert.Contains(world.Log.Recent, e => e.Message.Contains("challenge_reward.json", StringComparison.Ordinal));
            // The empty result is kept as well: asking again returns the same object.
            Assert.Same(reward, ChallengeReward.For(world, ChallengeReward.DefaultPath));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private const string Good = """{"inventoryId": "ID", "goodType": "TYPE", "numberInShop": 1, "name": "N", "category": "BuyWithCoins", "price": 10, "currency": "CUR", "icon": "ICON", "skinPrefab": "PREFAB"}""";

    /// <summary>
    /// Fills the capital placeholders of Good one after another. Replace matches case, so
    /// "inventoryId" is untouched while "ID" is filled; an argument that itself held a later
    /// placeholder, such as CUR in an id, would be changed too. An empty icon makes the catalogue
    /// fall back to "goods/" plus the id.
    /// </summary>
    private static string Entry(string id, string type, string currency = "Coin", string icon = "", string prefab = "humans/skins/default_man") =>
        Good.Replace("ID", id).Replace("TYPE", type).Replace("CUR", currency).Replace("ICON", icon).Replace("PREFAB", prefab);

    /// <summary>
    /// Writes a minimal content folder with one human template, one ball template and one icon,
    /// then loads a catalogue from the given entries. The caller owns what comes back and must
    /// dispose the world and delete root. Root is assigned before anything can fail, so the caller
    /// can clean up even when Load throws.
    /// </summary>
    private static (ZeltoShopGoods Catalogue, World World) LoadFixture(string humans, string balls, out string root)
    {
        root = Path.Combine(Path.GetTempPath(), "ck-shop-" + Guid.NewGuid().ToString("N"));
        foreach (var dir in new[] { "shop", "humans/skins", "templates/balls", "icons" }) Directory.CreateDirectory(Path.Combine(root, dir));
        File.WriteAllText(Path.Combine(root, "humans/skins/default_man.json"), "{}");
        File.WriteAllText(Path.Combine(root, "templates/balls/default_ball.json"), "{}");
        File.WriteAllText(Path.Combine(root, "icons/star.svg"), "<svg width='8' height='8'/>");
        // With two dollar signs only double braces are filled in; single braces stay as JSON.
        File.WriteAllText(Path.Combine(root, "shop/goods.json"), $$"""{ "humanGoods": [ {{humans}} ], "ballGoods": [ {{balls}} ] }""");
        var world = new World(new WorldOptions { Seed = 1, ContentRoot = root });
        return (ZeltoShopGoods.Load(world), world);
    }

    [Fact]
    public void A_damaged_entry_is_left_out_with_an_error_that_names_it_and_the_rest_is_the_catalogue()
    {
        // Positions matter, as the problems name them: entries 0, 3 and 6 are good and the other
        // five have one fault each. Each entry has its own goodType, so the planted fault is the
        // only one. Of the two "skin_twice" entries the first stays and the second is dropped.
        var humans = string.Join(",",
            Entry("default_skin_id", "DefaultMan"),
            Entry("skin_gems", "Alien", currency: "Gems"),
            Entry("skin_a,b", "Pirate"),
            Entry("skin_twice", "Zombie"),
            Entry("skin_twice", "Panda"),
            Entry("skin_no_icon", "Robot", icon: "icons/missing"),
            Entry("skin_star", "Santa", icon: "icons/star"),
            Entry("skin_no_model", "Wizard", prefab: "humans/skins/nobody"));
        var balls = Entry("default_ball_skin_id", "DefaultBall", prefab: "templates/balls/default_ball");
        var (catalogue, world) = LoadFixture(humans, balls, out var root);
        try
        {
            Assert.Equal(new[] { "default_skin_id", "skin_twice", "skin_star" }, catalogue.HumanGoods.Select(g => g.InventoryId));
            Assert.Equal("icons/star", catalogue.Find("skin_star")!.IconSprite);
            Assert.Equal("goods/default_skin_id", catalogue.Find("default_skin_id")!.IconSprite);
            // Collection also fixes the number and order of the problems: five, in the order of
            // the entries.
            Assert.Collection(catalogue.Problems,
                p => Assert.Contains("humanGoods[1] 'skin_gems': unknown currency \"Gems\"", p),
                p => Assert.Contains("humanGoods[2] 'skin_a,b': the id holds ','", p),
                p => Assert.Contains("humanGoods[4] 'skin_twice': the id is used twice (first by humanGoods[3])", p),
                p => Assert.Contains("humanGoods[5] 'skin_no_icon': its icon 'icons/missing' names no picture", p),
                p => Assert.Contains("humanGoods[7] 'skin_no_model': its skinPrefab 'humans/skins/nobody' names no template", p));
            // The faults must also reach the log and the player's notices, not just the Problems
            // list.
            Assert.True(world.Log.Contains("skin_gems"));
            Assert.True(PlayerNotices.For(world).Has(ZeltoShopGoods.NOTICE_KEY));
        }
        finally { world.Dispose(); Directory.Delete(root, true); }
    }

    [Fact]
    public void A_catalogue_without_its_default_goods_cannot_be_used()
    {
        // The starting value is needed because the compiler cannot tell that the lambda below will
        // assign root.
        string root = "";
        // The default human good is the only entry and its currency is unknown, so leaving it out
        // empties the list. Load then throws, and its message must give both the missing default
        // and the reason it was dropped.
        var e = Assert.Throws<ContentException>(() => LoadFixture(Entry("default_skin_id", "DefaultMan", currency: "Gems"), "", out root));
        try
        {
            Assert.Contains("no usable human good 'default_skin_id'", e.Message);
            Assert.Contains("unknown currency", e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_content_check_reports_left_out_goods_but_the_start_goes_on()
    {
        using var content = new DamagedContent(null);
        var file = Path.Combine(content.Root, "shop/goods.json");
        // Gives one shipped good the id of another. Should the shipped file no longer hold this
        // exact text, nothing is replaced and the Single below fails.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"inventoryId\": \"skin_police\"", "\"inventoryId\": \"skin_woman\""));

        // The same fault is judged twice: the startup check lets it pass, while the full content
        // check reports it once.
        Assert.Empty(StartupContent.Check(content.Root));
        var report = new ContentChecker().Run(content.Root);
        var problem = Assert.Single(report.Problems, p => p.File == "content/shop/goods.json");
        Assert.Contains("'skin_woman': the id is used twice", problem.Message);
    }

    /// <summary>
    /// Each case swaps one value in a shipped file for one out of its range: a chance above 1, a
    /// step of 0, and an upper coin value that is too low for its range.
    /// </summary>
    [Theory]
    [InlineData("shop/game_key_reward.json", "\"skinChance\": 0.3", "\"skinChance\": 1.5", "skinChance 1.5 is not a chance")]
    [InlineData("shop/game_key_reward.json", "\"step\": 25", "\"step\": 0", "step must be above 0")]
    [InlineData("shop/prize.json", "\"secondsCoinValue\": 200", "\"secondsCoinValue\": 10", "the coin range runs from firstCoinValue")]
    public void A_reward_file_that_cannot_be_played_is_named_with_its_fault(string file, string from, string to, string expected)
    {
        using var content = new DamagedContent(null);
        var full = Path.Combine(content.Root, file);
        File.WriteAllText(full, File.ReadAllText(full).Replace(from, to));
        // Only problems under content/shop/ count here, and there must be exactly one, so a single
        // bad value may not set off further reports.
        var problem = Assert.Single(new ContentChecker().Run(content.Root).Problems, p => p.File.StartsWith("content/shop/", StringComparison.Ordinal));
        Assert.Equal("content/" + file, problem.File);
        Assert.Contains(expected, problem.Message);
    }
}
