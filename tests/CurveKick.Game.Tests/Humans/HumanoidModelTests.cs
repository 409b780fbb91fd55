/*
 * Checks the humanoid models built from the skin files: their bones and anchors, body height,
 * kits, meshes, coarse far versions and the parsing of the files. Theories run over every id in
 * the catalogue, so a newly added skin is tested without touching this class. Most tests build a
 * rig through HumanFixture and measure it directly, with no frames run. The last one feeds small
 * JSON texts to HumanSkinLibrary.Parse and reads the error messages.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors.Humans;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Tests.Humans;

public class HumanoidModelTests
{
    /// <summary>
    /// The order matters: it is compared with rig.Bones as a sequence, and each index must also
    /// match the path at the same index in HumanBones.RagdollBones.
    /// </summary>
    private static readonly string[] BoneNames =
        { "Pelvis", "Head", "MiddleSpine", "LeftArm", "LeftElbow", "RightArm", "RightElbow", "LeftHips", "LeftKnee", "RightHips", "RightKnee" };

    public static TheoryData<string> SkinIds()
    {
        // This world lives only while the ids are collected. The rows hold plain strings, so
        // nothing in them depends on it after it is disposed.
        using var f = new HumanFixture();
        var data = new TheoryData<string>();
        foreach (var id in f.Skins.Ids) data.Add(id);
        return data;
    }

    [Fact]
    public void BothDefaultHumansExist()
    {
        using var f = new HumanFixture();
        Assert.Equal("DefaultMan", f.Skins.Get("default_man").GoodType);
        Assert.Equal("DefaultWoman", f.Skins.Get("default_woman").GoodType);
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EverySkinBuildsTheRagdollBonesAnchorsAndAStandingBody(string id)
    {
        using var f = new HumanFixture();
        var skin = f.Skins.Get(id);
        var rig = f.Build(id);
        var root = rig.GameObject.Transform;

        Assert.Equal(BoneNames, rig.Bones.Select(b => b.GameObject.Name));
        // The listed bone must be the very transform found at its path, not merely one with the
        // same name.
        for (int i = 0; i < BoneNames.Length; i++) Assert.Same(rig.Bones[i], root.Find(HumanBones.RagdollBones[i]));
        foreach (var path in HumanBones.All) Assert.NotNull(root.Find(path));
        // Fixes the emoji anchor as the root's second child, so inserting another child before it
        // breaks this check.
        Assert.Same(rig.EmojiAnchor, root.GetChild(1));
        Assert.Same(rig.FlamingoAnchor, root.Find(HumanBones.FlamingoAnchor));
        Assert.Same(rig.ChristmasHatAnchor, root.Find(HumanBones.ChristmasHatAnchor));
        Assert.Same(rig.Animator, rig.GameObject.GetComponent<CurveKick.Engine.Animation.Animator>());

        // Shoes on the ground, head at the skin's height, bubble above it, hat on the head.
        float lowest = float.MaxValue, highest = float.MinValue;
        // Vertices are local to each renderer, so they are taken to world space before heights
        // from different parts are compared.
        foreach (var r in rig.Renderers)
        {
            Assert.True(r.Mesh!.TriangleCount > 0, r.GameObject.Name);
            foreach (var v in r.Mesh.Vertices)
            {
                var w = r.Transform.TransformPoint(v);
                lowest = MathF.Min(lowest, w.Y);
                // Hair and accessories count for the lowest point but not for the highest.
                // Otherwise a cap or a mohawk would make the body look taller than its skin's
                // Height.
                if (!rig.Accessories.Contains(r.GameObject) && r.GameObject.Name != "Hair")
                    highest = MathF.Max(highest, w.Y);
            }
        }
        // Compared to two decimals for the ground and one for the height, which leaves room for
        // the faceted shape of the head.
        Assert.Equal(0f, lowest, 2);
        Assert.Equal(skin.Proportions.Height, highest, 1);
        Assert.True(rig.EmojiAnchor.Position.Y > highest);
        Assert.InRange(rig.ChristmasHatAnchor.Position.Y, highest - 0.1f, highest + 0.2f);
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void KitsSwapOnlyTheKitRenderersAndDifferInBrightness(string id)
    {
        using var f = new HumanFixture();
        var rig = f.Build(id);
        // Remembers the materials of everything outside the kit before the first swap; after both
        // swaps they must be the same objects.
        var others = rig.Renderers.Except(rig.KitRenderers).ToDictionary(r => r, r => r.Material);
        Assert.Contains(HumanKitPart.Shirt, rig.KitParts);
        Assert.Contains(HumanKitPart.Shorts, rig.KitParts);

        rig.SetKit(true);
        // KitParts runs parallel to KitRenderers, and the part's enum value is the index into the
        // material arrays. Reordering the enum or either array alone would dress the wrong part.
        for (int i = 0; i < rig.KitRenderers.Length; i++) Assert.Same(rig.PlayerMaterials[(int)rig.KitParts[i]], rig.KitRenderers[i].Material);
        Assert.True(rig.WearsPlayerKit);
        rig.SetKit(false);
        for (int i = 0; i < rig.KitRenderers.Length; i++) Assert.Same(rig.EnemyMaterials[(int)rig.KitParts[i]], rig.KitRenderers[i].Material);
        foreach (var (r, m) in others) Assert.Same(m, r.Material);

        // Told apart by brightness too, not by hue alone.
        float player = Luminance(rig.PlayerMaterials[(int)HumanKitPart.Shirt].Color);
        float enemy = Luminance(rig.EnemyMaterials[(int)HumanKitPart.Shirt].Color);
        // The lighter shirt must be at least twice as bright as the darker, with 0.05 added to
        // both so that near-black does not blow up the ratio. Luminances of 0.5 and 0.2 give 0.55
        // / 0.25 = 2.2 and pass; 0.5 and 0.3 give about 1.57 and fail.
        Assert.True((MathF.Max(player, enemy) + 0.05f) / (MathF.Min(player, enemy) + 0.05f) >= 2f, $"{player} vs {enemy}");
    }

    [Fact]
    public void SkinsDifferInShapeColoursAndAccessories()
    {
        using var f = new HumanFixture();
        var man = f.Build("default_man");
        var farmer = f.Build("farmer");
        var alien = f.Build("alien");

        // Together these pin that accessories follow the skin: the farmer's cap can come loose,
        // while the beard is found as a child of the head.
        Assert.Empty(man.LooseAccessories);
        Assert.Equal(new[] { "Cap" }, farmer.LooseAccessories.Select(a => a.Name));
        Assert.NotNull(farmer.Head.Find("Beard"));
        Assert.Null(alien.Head.Find("Hair"));
        Assert.NotNull(alien.Head.Find("Antennae"));
        // Height is compared with 0.1 of tolerance, while the alien's head width must be strictly
        // larger.
        Assert.True(alien.Head.Position.Y > man.Head.Position.Y - 0.1f && f.Skins.Get("alien").Proportions.HeadWidth > f.Skins.Get("default_man").Proportions.HeadWidth);
        Assert.NotEqual(man.Head.GameObject.GetComponent<MeshRenderer>()!.Material.Color, alien.Head.GameObject.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void MeshesAreFlatShadedWithNormalsFollowingTheWinding()
    {
        using var f = new HumanFixture();
        var meshes = f.Build("pirate").Renderers.Select(r => r.Mesh!)
            .Append(HumanoidBuilder.BuildFlamingo(f.World).GetComponent<MeshRenderer>()!.Mesh!)
            .Append(HumanoidBuilder.BuildChristmasHat(f.World).GetComponent<MeshRenderer>()!.Mesh!)
            .ToList();
        // The far versions too.
        meshes.AddRange(meshes.Where(m => m.Coarse != null).Select(m => m.Coarse!).ToList());
        foreach (var m in meshes)
        {
            // Each vertex needs its own normal and colour, as the three arrays are read with the
            // same index.
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Colors.Length);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
                // The cross product of two edges gives the face direction implied by the index
                // order. A triangle with no area normalises to NaN, which fails the comparison
                // below, so such triangles are caught too.
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[i]]) > 0.999f, $"{m.Name} triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void FarVersionsKeepTheShapeWithAFractionOfTheTriangles()
    {
        using var f = new HumanFixture();
        var rig = f.Build("default_man");
        int near = 0, far = 0;
        foreach (var m in rig.Renderers.Select(r => r.Mesh!))
        {
            near += m.TriangleCount;
            // A mesh without a coarse version counts in full on the far side, as it would still be
            // drawn whole.
            far += (m.Coarse ?? m).TriangleCount;
            if (m.Coarse is not { } coarse) continue;
            Assert.True(coarse.TriangleCount < m.TriangleCount, m.Name);
            // The same size and place, give or take a facet.
            var (min, max) = m.Bounds();
            var (cmin, cmax) = coarse.Bounds();
            // Each axis may differ by 12 percent of the mesh's size on that axis, so a part 0.5
            // wide may be off by about 0.06. The small constant keeps a perfectly flat axis from
            // demanding exact equality.
            var slack = (max - min) * 0.12f + new Vector3(1e-4f);
            Assert.True(Vector3.Abs(cmin - min).X <= slack.X && Vector3.Abs(cmin - min).Y <= slack.Y && Vector3.Abs(cmin - min).Z <= slack.Z, m.Name);
            Assert.True(Vector3.Abs(cmax - max).X <= slack.X && Vector3.Abs(cmax - max).Y <= slack.Y && Vector3.Abs(cmax - max).Z <= slack.Z, m.Name);
        }
        // The limit applies to the whole body: the far total must stay under 70 percent of the
        // near one, whatever each part saves.
        Assert.True(far < near * 0.7, $"{far} of {near} triangles far away");
    }

    [Fact]
    public void TemplatesAreBuiltOutsideEveryScene()
    {
        using var f = new HumanFixture();
        // Detached must hold for the entire hierarchy, so the head is checked as well as the root:
        // no scene, and not active.
        var rig = HumanoidBuilder.Build(f.World, f.Skins.Get("cowboy"), detached: true);
        var hat = HumanoidBuilder.BuildChristmasHat(f.World, detached: true);

        Assert.Null(rig.GameObject.Scene);
        Assert.Null(rig.Head.GameObject.Scene);
        Assert.False(rig.Head.GameObject.ActiveInHierarchy);
        Assert.Null(hat.Scene);
        Assert.DoesNotContain(rig.GameObject, f.World.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void BrokenSkinFilesSayWhatIsWrong()
    {
        // Uses the real defaults file, so each short text below is wrong in just one way and the
        // message can be tied to that field.
        var defaults = File.ReadAllText(Path.Combine(CurveKick.Engine.Resources.ContentPaths.DefaultRoot, "humans", HumanSkinLibrary.DefaultsFile));
        Assert.Contains("HeadWidth", Assert.Throws<FormatException>(() => HumanSkinLibrary.Parse(defaults, """{ "goodType": "X", "proportions": { "headWidth": -1 } }""", "x")).Message);
        Assert.Contains("colors.hair", Assert.Throws<FormatException>(() => HumanSkinLibrary.Parse(defaults, """{ "goodType": "X", "colors": { "hair": "brown" } }""", "x")).Message);
        // A key the format does not know is refused and named, so a misspelt setting cannot pass
        // unnoticed.
        Assert.Contains("hat", Assert.Throws<FormatException>(() => HumanSkinLibrary.Parse(defaults, """{ "goodType": "X", "hat": true }""", "x")).Message);
        // The goodType must come from the skin's own text: an empty object fails even though the
        // defaults are supplied.
        Assert.Contains("goodType", Assert.Throws<FormatException>(() => HumanSkinLibrary.Parse(defaults, "{}", "x")).Message);
        // A valid counterpart: a skin may give only the fields it changes, and the lower-case name
        // is matched to the enum value.
        Assert.Equal(HumanHairStyle.Mohawk, HumanSkinLibrary.Parse(defaults, """{ "goodType": "X", "hair": "mohawk" }""", "x").Hair);
    }

    private static float Luminance(Color c)
    {
        // Undoes the sRGB curve for one channel, with a straight line near black and a power above
        // it. A stored 0.5 becomes about 0.214, so averaging the stored values would misjudge
        // brightness.
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        // The weights add up to 1, so black gives 0 and white gives 1; green counts most and blue
        // least.
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }
}
