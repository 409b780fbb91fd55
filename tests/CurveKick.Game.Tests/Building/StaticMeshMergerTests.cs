/*
 * Checks that StaticMeshMerger.Merge joins the parts of a stage that stand still and look alike
 * into shared meshes, and leaves the others alone. Fixture builds a small stage away from the
 * origin, Part adds unit boxes to it, and Merged finds the results by their object name. Merge
 * returns the number of parts it took in, so the tests read that count together with the
 * visibility of the source parts. The last test needs no merger: it checks that kits and coins
 * built twice use the same mesh objects.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;

namespace CurveKick.Game.Tests.Building;

public class StaticMeshMergerTests
{
    /// <summary>A stage off the origin: a ground plane, and parts each under an object whose components decide whether it may move.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        public readonly Stage Stage;

        public Fixture()
        {
            var scene = World.Scenes.Create("test");
            var root = new GameObject(World, "Stage", scene);
            // The root is never activated, so Merged has to search inactive objects as well.
            root.SetActive(false);
            root.Transform.Position = new Vector3(0f, 0f, 100f);
            Stage = root.AddComponent<Stage>();
            var ground = Part("Ground", root.Transform, Vector3.Zero, Color.White);
            // Registering this part as the stage's plane is what keeps it out of the merge counts
            // below.
            Stage.planeRenderer = Stage.planeMesh = ground;
        }

        /// <summary>
        /// Adds a unit box centred on localPosition, so it reaches 0.5 to each side. The setup
        /// callback runs before the renderer is added. Each part gets a material object of its own,
        /// so parts can be grouped by how their materials look but not by reference.
        /// </summary>
        public MeshRenderer Part(string name, Transform parent, Vector3 localPosition, Color color, Action<GameObject>? setup = null)
        {
            var go = new GameObject(World, name, parent.GameObject.Scene);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = localPosition;
            setup?.Invoke(go);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(Vector3.One);
            r.Material = new Material { Name = name, Color = color };
            return r;
        }

        public MeshRenderer[] Merged() => Stage.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GameObject.Name == StaticMeshMerger.MERGED_NAME).ToArray();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Still_opaque_parts_become_one_mesh_in_the_stage_space_with_their_colours_and_shadows()
    {
        using var f = new Fixture();
        var root = f.Stage.Transform;
        var red = new Color(1f, 0f, 0f);
        var kit = new GameObject(f.World, "Kit", root.GameObject.Scene);
        kit.Transform.SetParent(root, false);
        kit.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // A body alone does not rule a part out: this one is kinematic and its part is merged,
        // while the dynamic body in the next test keeps its part separate.
        kit.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        kit.AddComponent<CollisionObstracle>();
        var a = f.Part("a", kit.Transform, new Vector3(0f, 1f, 0f), red, go => go.AddComponent<BoxCollider>());
        var b = f.Part("b", root, new Vector3(-3f, 0.5f, 4f), Color.White);

        Assert.Equal(2, StaticMeshMerger.Merge(f.Stage));

        var merged = Assert.Single(f.Merged());
        // The source parts stay in the stage and are just hidden, or they would be drawn twice.
        Assert.False(a.Visible);
        Assert.False(b.Visible);
        Assert.True(f.Stage.planeRenderer!.Visible); // the ground is merged by the level, not here
        var mesh = merged.Mesh!;
        Assert.Equal(a.Mesh!.Vertices.Length + b.Mesh!.Vertices.Length, mesh.Vertices.Length);
        // Stage space: the part of the kit sits at (2, 1, 0) under the stage, whatever the stage's own place.
        var (min, max) = mesh.Bounds();
        // Part a spans x 1.5 to 2.5, y 0.5 to 1.5, z -0.5 to 0.5; part b spans x -3.5 to -2.5, y 0
        // to 1, z 3.5 to 4.5. The union gives these corners, and the stage's own z of 100 does not
        // appear in them.
        Assert.Equal(new Vector3(-3.5f, 0f, -0.5f), min);
        Assert.Equal(new Vector3(2.5f, 1.5f, 4.5f), max);
        // Red and white parts can share one mesh because the colour moves into the vertices; the
        // merged material is white so that it does not tint them.
        Assert.Contains(red, mesh.Colors);
        Assert.Contains(Color.White, mesh.Colors);
        Assert.Equal(Color.White, merged.Material.Color);
        // Each part still throws its own blob shadow.
        Assert.Equal(new[] { new Bounds(new Vector3(2f, 1f, 0f), new Vector3(0.5f)), new Bounds(new Vector3(-3f, 0.5f, 4f), new Vector3(0.5f)) },
            merged.ShadowCasters);
    }

    public static TheoryData<string> Kept => new() { "mover", "dynamic body", "transparent", "inactive", "spinner", "hidden" };

    [Theory]
    [MemberData(nameof(Kept))]
    public void Parts_that_can_move_or_blend_stay_as_they_are(string kind)
    {
        using var f = new Fixture();
        var root = f.Stage.Transform;
        // Two still parts guarantee that a merge takes place, since a lone part is left alone. A
        // count of 2 then shows that the third was passed over.
        f.Part("still 1", root, new Vector3(5f, 0f, 0f), Color.White);
        f.Part("still 2", root, new Vector3(6f, 0f, 0f), Color.White);
        var holder = new GameObject(f.World, "Holder", root.GameObject.Scene);
        holder.Transform.SetParent(root, false);
        var part = f.Part("kept", holder.Transform, Vector3.Zero, Color.White);
        // The mover, the dynamic body and the spinner sit on the holder, not on the part, so the
        // merger has to look at the objects above a renderer too.
        switch (kind)
        {
            case "mover": holder.AddComponent<MovingObstacle>(); break;
            case "dynamic body": holder.AddComponent<Rigidbody>(); break;
            case "transparent": part.Material = new Material { Color = Color.White.WithAlpha(0.5f), Transparent = true }; break;
            case "inactive": holder.SetActive(false); break;
            case "spinner": holder.AddComponent<Spinner>(); break;
            case "hidden": part.Visible = false; break;
        }

        Assert.Equal(2, StaticMeshMerger.Merge(f.Stage));
        Assert.Single(f.Merged());
        // The hidden part was invisible from the start and must not be switched on; the other
        // kinds must still be drawn by their own renderer.
        Assert.Equal(kind != "hidden", part.Visible);
    }

    [Fact]
    public void Parts_of_different_looks_get_meshes_of_their_own_and_a_lone_part_is_left_alone()
    {
        using var f = new Fixture();
        var root = f.Stage.Transform;
        f.Part("lit 1", root, Vector3.Zero, Color.White);
        f.Part("lit 2", root, Vector3.One, Color.White);
        var glow1 = f.Part("glow 1", root, Vector3.UnitX, Color.White);
        var glow2 = f.Part("glow 2", root, Vector3.UnitY, Color.White);
        glow1.Material.Emission = glow2.Material.Emission = new Color(1f, 0.5f, 0f);
        var flat = f.Part("no shadow", root, Vector3.UnitZ, Color.White);
        flat.CastShadows = false;

        // Two lit and two glowing parts make 4. The part without a shadow differs from the lit
        // ones in CastShadows alone, which leaves it in a group of one.
        Assert.Equal(4, StaticMeshMerger.Merge(f.Stage));

        var merged = f.Merged();
        Assert.Equal(2, merged.Length);
        Assert.Contains(merged, r => r.Material.Emission == new Color(1f, 0.5f, 0f));
        Assert.True(flat.Visible);
    }

    [Fact]
    public void Kits_and_coins_alike_share_their_meshes()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        world.Scenes.Create("test");
        var effects = EffectLibrary.For(world);
        var tree = KitData.Load(world, "tree");
        var one = KitBuilder.Build(world, tree, effects);
        // The second kit stands elsewhere on purpose: its place must live in the transforms,
        // because a mesh with the offset in its vertices could not be shared.
        var two = KitBuilder.Build(world, tree, effects, new Vector3(3f, 0f, 0f));
        var meshesOne = one.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        var meshesTwo = two.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        Assert.NotEmpty(meshesOne);
        // The arrays are compared element by element, so both kits must also list their meshes in
        // the same order.
        Assert.Equal(meshesOne, meshesTwo);

        var kits = new StageKits(world, new NoEffects());
        var coinA = kits.BuildCoin(null, Vector3.Zero);
        var coinB = kits.BuildCoin(null, Vector3.One);
        Assert.Same(coinA.GetComponentInChildren<MeshRenderer>()!.Mesh, coinB.GetComponentInChildren<MeshRenderer>()!.Mesh);
    }

    private sealed class NoEffects : IEffectLookup
    {
        public EffectHandler? Find(string name) => null;
    }
}
