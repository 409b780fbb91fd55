/*
 * Checks the shop catalogue and the content asset that turns a selected skin id into a template.
 * The catalogue is compared with the skin library for humans and with required components for
 * balls. A stage with a profile shows how changing the selected ids changes the templates. The
 * last test measures the generated ball meshes to see whether each palette colour is really
 * visible.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Actors.Humans.Model;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Tests.Humans;

public class CatalogueTests
{
    [Fact]
    public void The_catalogue_holds_every_human_skin_once_and_the_ball_skins_with_the_two_default_goods()
    {
        using var s = new HumanStage();
        var content = Conten.Default(s.World);
        var catalogue = content.ZeltoShopGoods;
        var skins = HumanSkinLibrary.For(s.World);

        // Equal counts together with exactly one good for each skin id make a one-to-one match: no
        // skin is missing, doubled or unknown to the library.
        Assert.Equal(skins.Ids.Count, catalogue.HumanGoods.Count);
        foreach (var id in skins.Ids)
        {
            var skin = skins.Get(id);
            var good = Assert.Single(catalogue.HumanGoods, g => g.SkinPrefab!.GetComponent<HumanInfo>()!.skinnedMeshRenderer!.SkinId == id);
            Assert.Equal(skin.GoodType, good.GoodType.ToString());
            Assert.Equal(InventoryType.Human, good.InventoryType);
        }
        Assert.True(catalogue.BallGoods.Count >= 4);
        Assert.All(catalogue.BallGoods, g =>
        {
            var template = g.SkinPrefab!;
            Assert.Equal(Bone.BALL_TAG, template.Tag);
            Assert.NotNull(template.GetComponent<Ball>());
            Assert.NotNull(template.GetComponent<BallSkin>());
            Assert.Equal(InventoryType.Ball, g.InventoryType);
        });
        var ids = catalogue.Goods.Select(g => g.InventoryId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(ids, i => i.Contains(','));
        // Exactly one good of each kind may have default in its id, and it must be the one the
        // skin manager's constant names.
        Assert.Equal(PlayerSkinManager.DEFAULT_SKIN, Assert.Single(catalogue.HumanGoods, g => g.InventoryId.Contains("default")).InventoryId);
        Assert.Equal(PlayerSkinManager.DEFAULT_BALL_SKIN, Assert.Single(catalogue.BallGoods, g => g.InventoryId.Contains("default")).InventoryId);

        // The order of goods everywhere: humans, then balls, each by numberInShop, largest first.
        var goods = catalogue.Goods;
        Assert.Equal(catalogue.HumanGoods.Count + catalogue.BallGoods.Count, goods.Count);
        int split = catalogue.HumanGoods.Count;
        Assert.All(goods.Take(split), g => Assert.Equal(InventoryType.Human, g.InventoryType));
        Assert.All(goods.Skip(split), g => Assert.Equal(InventoryType.Ball, g.InventoryType));
        // The pair at split is the last human and the first ball. It is skipped because
        // numberInShop is ordered only within each kind.
        for (int i = 1; i < goods.Count; i++)
            if (i != split) Assert.True(goods[i - 1].numberInShop >= goods[i].numberInShop);
    }

    [Fact]
    public void The_content_asset_gives_the_templates_of_the_selected_skins_and_reports_a_missing_one()
    {
        using var s = new HumanStage(profile: true);
        var content = s.LevelManager.Content;
        Assert.Equal("default_man", content.GetHuman()!.skinnedMeshRenderer!.SkinId);
        Assert.Equal(BallPattern.Patches, content.GetBall()!.GetComponent<BallSkin>()!.pattern);

        // The same content object is asked again after the ids change, so it has to follow the
        // profile's current selection on each call.
        s.Profile.CurrentSkinId = "skin_pirate";
        s.Profile.CurrentBallSkinId = "ball_basket";
        Assert.Equal("pirate", content.GetHuman()!.skinnedMeshRenderer!.SkinId);
        Assert.Equal(BallPattern.Seams, content.GetBall()!.GetComponent<BallSkin>()!.pattern);

        // An id that no good has gives null and a log entry, not the default ball.
        s.Profile.CurrentBallSkinId = "ball_gone";
        Assert.Null(content.GetBall());
        Assert.True(s.World.Log.Contains("Not find ball"));
    }

    [Fact]
    public void Every_ball_skin_shows_each_of_its_colours_over_a_share_of_its_surface_and_looks_like_no_other()
    {
        using var s = new HumanStage();
        var looks = new HashSet<string>();
        // Faults are collected over all balls and colours, so one run lists every colour that is
        // too small.
        var faults = new List<string>();
        foreach (var good in Conten.Default(s.World).ZeltoShopGoods.BallGoods)
        {
            var skin = good.SkinPrefab!.GetComponent<BallSkin>()!;
            var mesh = BallSkin.MeshFor(s.World, skin);
            // Surface share of each palette colour, face by face.
            var share = new Dictionary<Color, float>();
            float total = 0f;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]]; var b = mesh.Vertices[mesh.Indices[i + 1]]; var c = mesh.Vertices[mesh.Indices[i + 2]];
                // Half the length of the cross product of two edges is the triangle's area: edges
                // of length 1 at a right angle give 0.5.
                float area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
                // The whole face counts towards the colour of its first vertex.
                var colour = mesh.Colors[mesh.Indices[i]];
                share[colour] = share.GetValueOrDefault(colour) + area;
                total += area;
            }
            foreach (var hex in skin.colors)
            {
                // A palette colour that no face has counts as 0 and is reported. Each colour must
                // cover more than 1 percent of the total area, and it is found only if the mesh
                // holds exactly the colour its hex text gives.
                float part = share.GetValueOrDefault(Color.FromHex(hex)) / total;
                if (part <= 0.01f) faults.Add($"{good.InventoryId}: {hex} shows on {part:P1} of the ball");
            }
            // HashSet.Add returns false for a key it already holds, so the second of two balls
            // with equal look keys fails.
            Assert.True(looks.Add(skin.LookKey()), $"{good.InventoryId} looks like another ball");
        }
        Assert.Empty(faults);
    }
}
