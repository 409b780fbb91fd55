/*
 * Tests the world's spatial queries (sphere sweeps, raycasts, overlaps) and the geometry colliders
 * report about themselves. Most query tests share Corridor, a row of boxes along +z whose faces
 * give distances that can be worked out by hand. The allocating, list and buffer forms of a query
 * are checked against the same expected hits. The remaining tests cover closest points, bounds and
 * the automatic fitting of a box collider to a mesh.
 */
using System.Numerics;
using CurveKick.Engine.Physics;

namespace CurveKick.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Unit boxes down +z at 3, 6 (layer 5) and 9, and a trigger box at 4.5.</summary>
    private static (PhysicsScene Scene, BoxCollider Near, BoxCollider Trigger, BoxCollider Middle, BoxCollider Far) Corridor()
    {
        var s = new PhysicsScene();
        BoxCollider Box(string name, float z, int layer, bool trigger)
        {
            var box = s.Object(name, new Vector3(0, 0, z), layer).AddComponent<BoxCollider>();
            box.IsTrigger = trigger;
            return box;
        }
        // Tuple elements are evaluated left to right, so the boxes are created from near to far,
        // the order the overlap test expects. The caller takes over the scene and must dispose it.
        return (s, Box("near", 3f, 0, false), Box("trigger", 4.5f, 0, true), Box("middle", 6f, 5, false), Box("far", 9f, 0, false));
    }

    /// <summary>
    /// Each row holds mask, trigger mode, distance and expected names. The global setting is
    /// expected to include triggers. In the 5 m row the middle box drops out: its face is at 5.5,
    /// so a sphere of radius 0.25 would touch it only at 5.25.
    /// </summary>
    public static TheoryData<int, QueryTriggers, float, string[]> SweepCases => new()
    {
        { PhysicsWorld.AllLayers, QueryTriggers.UseGlobal, 20f, new[] { "near", "trigger", "middle", "far" } },
        { ~(1 << 5), QueryTriggers.UseGlobal, 20f, new[] { "near", "trigger", "far" } },
        { PhysicsWorld.AllLayers, QueryTriggers.Ignore, 20f, new[] { "near", "middle", "far" } },
        { PhysicsWorld.AllLayers, QueryTriggers.Collide, 5f, new[] { "near", "trigger" } },
        { 1 << 3, QueryTriggers.Collide, 20f, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(SweepCases))]
    public void Sphere_sweep_returns_every_hit_nearest_first_honouring_mask_triggers_and_distance(int mask, QueryTriggers triggers, float max, string[] expected)
    {
        var (s, _, _, _, _) = Corridor();
        using var scene = s;

        // The direction has length 2 on purpose: distances must come out in world units, and the
        // same hits are expected below from a unit direction.
        var hits = s.Physics.SphereCastAll(Vector3.Zero, 0.25f, new Vector3(0, 0, 2f), max, mask, triggers);

        Assert.Equal(expected, hits.Select(h => h.Collider.GameObject.Name).ToArray());
        foreach (var h in hits)
        {
            // The sphere stops a radius short of the face: for the near box the face is at 2.5 and
            // the distance 2.25.
            float face = h.Collider.Transform.Position.Z - 0.5f;
            Assert.Equal(face - 0.25f, h.Distance, 0.01f);
            Assert.Equal(face, h.Point.Z, 0.01f);
            Assert.Equal(-1f, h.Normal.Z, 0.01f);
        }

        // Starts with a stale entry, so the list equals the hits only if the query clears it
        // first.
        var list = new List<RaycastHit> { default };
        Assert.Equal(hits.Length, s.Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, list, max, mask, triggers));
        Assert.Equal(hits, list);
        var buffer = new RaycastHit[2];
        int n = s.Physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitZ, buffer, max, mask, triggers);
        // With four hits and room for two, the buffer must hold the two nearest, and the returned
        // count is what was written, not what was found.
        Assert.Equal(hits.Take(2), buffer.Take(n));
    }

    [Fact]
    public void Sphere_sweep_starting_inside_a_collider_reports_it_at_distance_zero()
    {
        var (s, near, _, _, _) = Corridor();
        using var scene = s;

        var hits = s.Physics.SphereCastAll(new Vector3(0, 0, 3f), 0.1f, Vector3.UnitZ, 2f);

        // There is no surface to meet when starting inside, so the hit has distance 0 and a normal
        // facing back along the sweep.
        Assert.Same(near, hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
        // The next face, at z = 4, is 0.9 m ahead of the sphere and thus within the 2 m sweep.
        Assert.Equal("trigger", hits[1].Collider.GameObject.Name);
    }

    [Fact]
    public void Raycast_finds_the_nearest_surface_and_skips_the_collider_it_starts_in()
    {
        var (s, near, trigger, middle, _) = Corridor();
        using var scene = s;

        // Starting off the axis shows that the hit point keeps the ray's own height.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0.2f, 2.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);

        // Unlike the sweep, a ray starting inside the near box does not report it, so the trigger
        // behind it comes first.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 3f), Vector3.UnitZ, out hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 3f), Vector3.UnitZ, out hit, triggers: QueryTriggers.Ignore));
        Assert.Same(middle, hit.Collider);
        // The nearest face is at 2.5, just out of reach.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 2f));
        Assert.False(s.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Overlap_sphere_lists_touching_colliders_in_creation_order()
    {
        var (s, near, trigger, _, _) = Corridor();
        using var scene = s;

        // The sphere covers z from 3.4 to 4.4, touching the near box, which ends at 3.5, and the
        // trigger, which starts at 4.
        Assert.Equal(new Collider[] { near, trigger }, s.Physics.OverlapSphere(new Vector3(0, 0, 3.9f), 0.5f));
        Assert.Equal(new Collider[] { near }, s.Physics.OverlapSphere(new Vector3(0, 0, 3.9f), 0.5f, triggers: QueryTriggers.Ignore));
        Assert.Empty(s.Physics.OverlapSphere(new Vector3(0, 0, 3.9f), 0.5f, layerMask: 1 << 5));
        // The sphere's lowest point, y = 1.5, clears the box top at 0.5.
        Assert.Empty(s.Physics.OverlapSphere(new Vector3(0, 2f, 3f), 0.5f));

        var buffer = new Collider[1];
        // Two colliders overlap but only one fits, so the count stops at the buffer's length and
        // the first created is kept.
        Assert.Equal(1, s.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 3.9f), 0.5f, buffer));
        Assert.Same(near, buffer[0]);
    }

    [Fact]
    public void Closest_point_and_bounds_follow_center_scale_rotation_and_capsule_axis()
    {
        using var s = new PhysicsScene();
        var parent = s.Object("parent", Vector3.Zero);
        // The scale sits on the parent, so the sphere must pick it up through the hierarchy, for
        // its center offset as well as its radius.
        parent.Transform.LocalScale = new Vector3(2f);
        var ballObject = s.Object("ball", Vector3.Zero);
        ballObject.Transform.SetParent(parent.Transform, false);
        var sphere = ballObject.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 1f, 0);

        var boxObject = s.Object("box", new Vector3(5f, 0, 0));
        boxObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var box = boxObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 1f);

        var capsule = s.Object("capsule", new Vector3(0, 0, -5f)).AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = 0;

        // Sphere: radius 0.5 · 2 at (0, 2, 0).
        AssertNear(new Vector3(1f, 2f, 0), sphere.ClosestPoint(new Vector3(5f, 2f, 0)));
        // A point already inside comes back unchanged instead of being pushed to the surface.
        AssertNear(new Vector3(0.3f, 2f, 0), sphere.ClosestPoint(new Vector3(0.3f, 2f, 0)));
        // Box: long local x turned onto world z.
        AssertNear(new Vector3(5f, 0, 1f), box.ClosestPoint(new Vector3(5f, 0, 10f)));
        AssertNear(new Vector3(5f, 0.5f, 0), box.ClosestPoint(new Vector3(5f, 3f, 0)));
        // Capsule along x: segment ±1, radius 0.5.
        AssertNear(new Vector3(1.5f, 0, -5f), capsule.ClosestPoint(new Vector3(4f, 0, -5f)));
        AssertNear(new Vector3(0.5f, 0.5f, -5f), capsule.ClosestPoint(new Vector3(0.5f, 3f, -5f)));

        AssertNear(new Vector3(0, 2f, 0), sphere.Bounds.Center);
        AssertNear(new Vector3(1f), sphere.Bounds.Extents);
        // After the quarter turn the 2 m side lies along z, so the half sizes read 0.5, 0.5, 1.
        AssertNear(new Vector3(0.5f, 0.5f, 1f), box.Bounds.Extents);
        AssertNear(new Vector3(1.5f, 0.5f, 0.5f), capsule.Bounds.Extents);
        Assert.True(capsule.Bounds.Contains(new Vector3(-1.4f, 0, -5f)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_box_collider_added_to_a_mesh_fits_it_unless_given_a_size()
    {
        using var s = new PhysicsScene();
        // The first two vertices span the box, from (-3, 0, -1) to (3, 0.5, 9), giving size (6,
        // 0.5, 10) and center (0, 0.25, 4). The third lies inside and must not matter.
        var mesh = new Mesh { Vertices = new[] { new Vector3(-3f, 0, -1f), new Vector3(3f, 0.5f, 9f), new Vector3(0, 0.2f, 0) } };
        var ground = s.Object("ground", Vector3.Zero);
        ground.AddComponent<MeshRenderer>().Mesh = mesh;

        var fitted = ground.AddComponent<BoxCollider>();
        // The size is set before the collider joins the object, which has to stop the fitting from
        // replacing it.
        var sized = new BoxCollider { Size = new Vector3(1f) };
        ground.AddComponent(sized);

        Assert.Equal(new Vector3(6f, 0.5f, 10f), fitted.Size);
        Assert.Equal(new Vector3(0, 0.25f, 4f), fitted.Center);
        Assert.Equal(new Vector3(1f), sized.Size);
        // Aimed near the mesh's far corner, well outside the 1 m box, so only the fitted collider
        // can be hit.
        Assert.True(s.Physics.Raycast(new Vector3(2.9f, 5f, 8.9f), -Vector3.UnitY, out var hit));
        Assert.Same(fitted, hit.Collider);
        Assert.Equal(0.5f, hit.Point.Y, 1e-4f);
    }
}
