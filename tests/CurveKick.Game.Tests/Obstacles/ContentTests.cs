/*
 * Runs the shipped kit and effect files through loading, building and use, so a new content file
 * is tested without any change here. KitNames and EffectNames read the names from a short-lived
 * World and feed them to the theories, which then build the item in an ObstacleScene of their own.
 * Kits must stand still, have solid parts and report a ball; effects must show something, then
 * return to the pool. Two further tests cover kit templates and the match between kits and
 * ObstracleType.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

/// <summary>Every kit and effect file of the content folder loads and builds into something that works.</summary>
public class ContentTests
{
    public static TheoryData<string> KitNames()
    {
        // The world serves only to find the content; the names are plain strings, so they outlive
        // its disposal.
        using var world = new World();
        var data = new TheoryData<string>();
        foreach (var name in KitData.Names(world)) data.Add(name);
        return data;
    }

    public static TheoryData<string> EffectNames()
    {
        using var world = new World();
        var data = new TheoryData<string>();
        foreach (var name in EffectLibrary.Names(world)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(KitNames))]
    public void Every_kit_builds_into_a_strikeable_obstacle(string name)
    {
        using var s = new ObstacleScene();
        var kit = KitData.Load(s.World, name);
        var root = s.Kit(name, new Vector3(0, 0, 6));
        s.Steps(2);

        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Mesh!.TriangleCount > 0));
        var reporters = root.GetComponentsInChildren<CollisionObstracle>();
        Assert.NotEmpty(reporters);
        Assert.All(reporters, r => Assert.Equal(kit.obstracleType, r.obstracleType));
        // Every body that reports strikes has something to be struck through.
        foreach (var reporter in reporters)
        {
            // The collider may sit on a child, but it must belong to the reporter's own body. For
            // a reporter without a Rigidbody both sides are null, so a collider attached to no
            // body is what counts.
            var colliders = reporter.GameObject.GetComponentsInChildren<Collider>();
            Assert.Contains(colliders, c => c.AttachedRigidbody == reporter.GetComponent<Rigidbody>());
        }
        // Standing still, nothing sinks, falls or drifts.
        foreach (var body in root.GetComponentsInChildren<Rigidbody>())
            Assert.True(body.IsKinematic, $"{body.GameObject.Name} is loose before any strike");
        var bounds = Bounds(root);
        Assert.InRange(bounds.Min.Y, -0.25f, 0.45f); // turned boxes reach a little lower

        // A ball rolled straight at it is reported (low obstacles need the ball low).
        float height = MathF.Min(0.5f, (bounds.Min.Y + bounds.Max.Y) * 0.5f);
        // The ball aims at mid-height, at most 0.5 and never below its own radius: bounds from 0
        // to 0.3 give 0.15, raised to 0.25. From z = 2 at speed 8 it reaches z = 6 in half of the
        // second allowed.
        s.Ball(new Vector3(bounds.Center.X, MathF.Max(height, ObstacleScene.BallRadius), 6f - 4f), new Vector3(0, 0, 8f));
        s.Seconds(1f);
        Assert.Contains(s.Strikes, strike => strike.Type == kit.obstracleType);
    }

    [Fact]
    public void A_kit_template_holds_the_whole_kit_but_never_runs()
    {
        using var s = new ObstacleScene();
        var kit = KitData.Load(s.World, "christmas_tree");
        var live = s.Kit("christmas_tree", Vector3.Zero);
        // Counted after the live kit is built, so any difference later comes from the template
        // alone.
        int bodies = s.World.Physics.BodyCount, colliders = s.World.Physics.ColliderCount, objects = s.World.ObjectCount;

        var template = KitBuilder.BuildTemplate(s.World, kit, s.Effects.Get);
        s.Seconds(0.5f);

        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal((bodies, colliders, objects), (s.World.Physics.BodyCount, s.World.Physics.ColliderCount, s.World.ObjectCount));
        Assert.Equal(Census(live), Census(template));
        var tree = template.GetComponent<ChristmasTree>()!;
        Assert.Equal(12, tree.equipments.Count);
        // References must lead into the template's own hierarchy, not to the live kit's baubles.
        Assert.All(tree.equipments, e => Assert.Same(template, e.Transform.Root.GameObject));
    }

    private static string Census(GameObject root)
    {
        // Duplicates stay in the sorted list, so two trees match only if they hold the same number
        // of each component type. Inactive objects are included because the template is inactive.
        var names = new List<string>();
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true)) names.Add(c.GetType().Name);
        names.Sort(StringComparer.Ordinal);
        return string.Join(",", names);
    }

    [Fact]
    public void Every_kind_of_obstacle_has_a_kit()
    {
        using var world = new World();
        var kinds = new HashSet<ObstracleType>();
        foreach (var name in KitData.Names(world)) kinds.Add(KitData.Load(world, name).obstracleType);
        Assert.Equal(Enum.GetValues<ObstracleType>().ToHashSet(), kinds);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_builds_plays_and_goes_back_to_the_pool(string name)
    {
        using var s = new ObstacleScene();
        var pool = s.AddPool();
        var template = s.Effects.Get(name);
        Assert.False(template.GameObject.ActiveInHierarchy);

        var effect = EffectSpawner.Spawn(template, new Vector3(1, 2, 3), null)!;
        VectorAssert.Near(new Vector3(1, 2, 3), effect.Transform.Position);
        effect.PlayEffect(1f);
        int particles = 0;
        // The highest count is kept, since a short burst may be over by the last step.
        for (int i = 0; i < 25; i++)
        {
            s.Steps(1);
            int now = 0;
            foreach (var system in effect.particleSystems) now += system.ParticleCount;
            particles = Math.Max(particles, now);
        }
        Assert.True(particles > 0 || effect.TrailsRenderer.Count > 0, "nothing to see");

        // This wait and the 25 steps together have to outlast the time of 1 given to PlayEffect.
        s.Seconds(0.6f);
        Assert.False(effect.GameObject.ActiveInHierarchy);
        Assert.True(pool.HasPools(template.GameObject));
        var again = EffectSpawner.Spawn(template, Vector3.Zero, null);
        Assert.Same(effect, again);
    }

    private static Bounds Bounds(GameObject root)
    {
        // Starts as null so the first collider sets the box; an empty box at the origin would
        // stretch the result. Triggers are left out because a ball passes through them.
        Bounds? all = null;
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds;
            // The type needs its full name here, as the method called Bounds hides it inside this
            // class.
            all = all is { } a ? CurveKick.Engine.Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        return all!.Value;
    }
}
