/*
 * Tests rigid bodies through their life: falling, being pushed, moved, put to sleep, reshaped,
 * disabled and destroyed. Each test builds its objects with PhysicsScene, advances by whole fixed
 * steps of 0.02 s and compares positions and velocities with values worked out by hand. Many run
 * one step before setting velocities or forces, since a body joins the simulation during its first
 * step. Several tests switch gravity off so that only the effect under test changes the motion.
 * Mover drives bodies from FixedUpdate, and GroundProbe and Cart serve the tests that wake a whole
 * hierarchy at once.
 */
using System.Numerics;

namespace CurveKick.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Shifts Body by Step on every fixed update, either through its transform or through
    /// MovePosition, so that one test can demand the same result from both routes.
    /// </summary>
    private sealed class Mover : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Step;
        public bool ByTransform;

        protected internal override void FixedUpdate()
        {
            if (ByTransform) Body.Transform.Position += Step;
            else Body.MovePosition(Body.Position + Step);
        }
    }

    [Fact]
    public void Ball_falls_onto_a_static_box_bounces_and_comes_to_rest_on_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0, 2f, 0), radius: 0.2f, bounciness: 0.6f);

        float lowest = float.MaxValue, peakAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // The peak is recorded only after upward motion has been seen; otherwise the 2 m
            // starting height would count as the bounce. The 0.5 m/s threshold ignores small
            // jitters.
            if (ball.Velocity.Y > 0.5f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, y);
        }

        Assert.True(bounced, "the ball never moved up again");
        // The upper bound lies below the 2 m drop height, so the bounce has to lose energy.
        Assert.InRange(peakAfterBounce, 0.5f, 1.9f);
        // Discrete contacts let the ball sink up to one step's travel before they push it out.
        Assert.True(lowest > 0.05f, $"the ball sank to {lowest}");
        s.Steps(300);
        Assert.Equal(0.2f, ball.Transform.Position.Y, 0.02f);
        // Compared without tolerance: body and transform must report the same position.
        Assert.Equal(ball.Position, ball.Transform.Position);
        Assert.True(ball.IsSleeping);
    }

    /// <summary>
    /// Runs the same push through MovePosition and through the transform. Both must carry the
    /// pusher to its target and give the crate real speed, rather than teleport into it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_a_kinematic_body_pushes_a_dynamic_one_and_lands_exactly_on_target(bool byTransform)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box(new Vector3(-2f, 0.5f, 0), Vector3.One, kinematic: true);
        var crate = s.Box(new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f);
        var mover = pusher.GameObject.AddComponent<Mover>();
        mover.Body = pusher;
        // 2 m/s is 0.04 m a step, so 100 steps cover 4 m, from x = -2 to x = 2.
        mover.Step = new Vector3(2f * PhysicsScene.Step, 0, 0);
        mover.ByTransform = byTransform;

        s.Steps(100);

        Assert.Equal(2f, pusher.Transform.Position.X, 0.001f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 0.001f);
        // Both boxes are 1 m wide, so a pusher at 2 leaves the crate's center at about 3 or
        // beyond.
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position}");
        Assert.InRange(crate.Velocity.X, 1.5f, 2.5f);

        mover.Enabled = false;
        s.Steps(5);
        Assert.Equal(2f, pusher.Transform.Position.X, 0.001f);
        // Once nobody moves it, the kinematic body must drop the velocity it had while pushing
        // instead of drifting on.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    /// <summary>
    /// Writing the transform of a dynamic body sets where it is, not how it moves: the step that
    /// follows still integrates the old velocity.
    /// </summary>
    [Fact]
    public void Setting_the_transform_of_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        using var s = new PhysicsScene(new() { Gravity = Vector3.Zero });
        var ball = s.Ball(Vector3.Zero);
        ball.Velocity = new Vector3(1f, 0, 0);
        s.Steps(1);

        ball.Transform.Position = new Vector3(10f, 5f, 0);
        s.Steps(1);

        // One step at 1 m/s adds 0.02, so the body ends at 10.02.
        Assert.Equal(10f + PhysicsScene.Step, ball.Transform.Position.X, 1e-4f);
        Assert.Equal(5f, ball.Position.Y, 1e-4f);
        Assert.Equal(1f, ball.Velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.02f / 4f)]     // F / m · step
    [InlineData(ForceMode.Acceleration, 0.02f)]   // a · step
    [InlineData(ForceMode.Impulse, 1f / 4f)]      // J / m
    [InlineData(ForceMode.VelocityChange, 1f)]    // Δv
    public void Forces_change_velocity_by_their_mode_using_the_set_mass(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene(new() { Gravity = Vector3.Zero });
        // A 0.35 m box would weigh 43 g at unit density: the mass given is what counts.
        var box = s.Box(Vector3.Zero, new Vector3(0.35f), mass: 4f);
        // Puts the body into the simulation first, so the next step carries only the effect of the
        // force.
        s.Steps(1);

        box.AddForce(new Vector3(0, 0, 1f), mode);
        s.Steps(1);

        Assert.Equal(expected, box.Velocity.Z, 1e-4f);
        Assert.Equal(0f, box.Velocity.X, 1e-6f);
    }

    [Fact]
    public void Impulse_off_center_spins_the_body_and_frozen_rotation_prevents_it()
    {
        using var s = new PhysicsScene(new() { Gravity = Vector3.Zero });
        var ball = s.Ball(Vector3.Zero, radius: 0.5f, mass: 2f);
        var frozen = s.Ball(new Vector3(5f, 0, 0), radius: 0.5f, mass: 2f);
        // Set before the first step, so the body's rotation is locked from the moment it joins.
        frozen.FreezeRotation = true;
        s.Steps(1);

        // Push +z at the top: the ball turns about +x.
        ball.AddForceAtPosition(new Vector3(0, 0, 1f), new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        frozen.AddForceAtPosition(new Vector3(0, 0, 1f), new Vector3(5f, 0.5f, 0), ForceMode.Impulse);

        // Solid sphere: I = 2/5 m r² = 0.2; ω = r × J / I = 0.5 / 0.2 about -x... (0,0.5,0) × (0,0,1) = (0.5,0,0).
        Assert.Equal(2.5f, ball.AngularVelocity.X, 1e-3f);
        // J / m = 1 / 2. No step has run since the push, so impulses must show in the velocity at
        // once.
        Assert.Equal(0.5f, ball.Velocity.Z, 1e-4f);
        Assert.Equal(0.5f, frozen.Velocity.Z, 1e-4f);
        s.Steps(10);
        // Checked after ten steps, to show that the lock holds while the body is being simulated.
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(2.5f, ball.AngularVelocity.X, 0.05f);
    }

    /// <summary>
    /// Colliders on child objects must join the rigid body above them: one body in the count, a
    /// shared center of mass, and contacts delivered to the root with the touching child as Self.
    /// </summary>
    [Fact]
    public void Colliders_on_children_form_one_compound_body_around_their_center_of_mass()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Object("cart", new Vector3(0, 2f, 0));
        var log = root.AddComponent<ContactLog>();
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        var left = s.Object("left", Vector3.Zero);
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        var sphere = left.AddComponent<SphereCollider>();
        var right = s.Object("right", Vector3.Zero);
        right.Transform.SetParent(root.Transform, false);
        right.Transform.LocalPosition = new Vector3(1f, 0, 0);
        var box = right.AddComponent<BoxCollider>();

        Assert.Same(rb, sphere.AttachedRigidbody);
        Assert.Same(rb, box.AttachedRigidbody);
        // Volumes π/6 and 1 weigh the center towards the box.
        float sv = MathF.PI / 6f;
        // Equal density puts the center at (1 · 1 - 1 · π/6) / (1 + π/6) ≈ 0.313, on the box's
        // side. It is read before any step, so it must be ready as soon as the colliders are
        // added.
        Assert.Equal((1f - sv) / (1f + sv), rb.CenterOfMass.X, 1e-4f);
        Assert.Equal(1, s.Physics.BodyCount);
        // The ground is the one static collider; the cart's two must not be counted as static.
        Assert.Equal(0, s.Physics.StaticColliderCount - 1);

        s.Steps(200);

        // The sphere's radius and half the box's height are both 0.5, so the cart comes to rest
        // level.
        Assert.Equal(0.5f, left.Transform.Position.Y, 0.03f);
        Assert.Equal(0.5f, right.Transform.Position.Y, 0.03f);
        // The parts must keep their 2 m spacing, as they move with one rigid body.
        Assert.Equal(2f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 1e-3f);
        Assert.Contains(log.Collisions, c => c.Self == sphere);
        Assert.Contains(log.Collisions, c => c.Self == box);
    }

    [Fact]
    public void Destroying_objects_removes_their_bodies_and_wakes_what_rested_on_them()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var crate = s.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        s.Steps(150);
        // The crate has to be asleep before its support goes; an awake one would fall without
        // needing to be woken.
        Assert.True(crate.IsSleeping);
        Assert.Equal((1, 2), (s.Physics.BodyCount, s.Physics.ColliderCount));

        s.World.Destroy(ground.GameObject);
        // The counts are read after a step, which lets the destruction take effect.
        s.Steps(1);
        Assert.Equal((1, 1, 0), (s.Physics.BodyCount, s.Physics.ColliderCount, s.Physics.StaticColliderCount));
        s.Steps(50);
        // One second of free fall is about 4.9 m, so a woken crate is far below -1, while one left
        // asleep stays at 0.5.
        Assert.True(crate.Transform.Position.Y < -1f, $"crate stayed at {crate.Transform.Position}");

        s.World.Destroy(crate.GameObject);
        s.Steps(1);
        Assert.Equal((0, 0), (s.Physics.BodyCount, s.Physics.ColliderCount));
    }

    /// <summary>
    /// A collider belongs to an enabled rigid body only. Disabling the body must leave the collider
    /// standing as a static one, and enabling it must claim the collider again and let the ball
    /// fall.
    /// </summary>
    [Fact]
    public void Disabling_a_rigidbody_leaves_its_colliders_static_and_enabling_it_takes_them_back()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 3f, 0));
        var sphere = ball.GetComponent<SphereCollider>()!;

        ball.Enabled = false;
        s.Steps(20);
        Assert.Null(sphere.AttachedRigidbody);
        // Exact, because nothing may move the ball while its body is disabled.
        Assert.Equal(3f, ball.Transform.Position.Y);

        ball.Enabled = true;
        s.Steps(20);
        Assert.Same(ball, sphere.AttachedRigidbody);
        // 20 steps of free fall cover about 0.8 m, so 2.8 is passed easily.
        Assert.True(ball.Transform.Position.Y < 2.8f);
    }

    [Fact]
    public void Switching_between_kinematic_and_dynamic_stops_and_frees_the_body()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 10f, 0));
        s.Steps(20);
        // 0.4 s of gravity gives about -3.9 m/s, which makes sure there is speed to lose when the
        // body turns kinematic.
        Assert.True(ball.Velocity.Y < -3f);

        ball.IsKinematic = true;
        float y = ball.Transform.Position.Y;
        s.Steps(20);
        // Neither gravity nor the old velocity may act on a kinematic body, so both comparisons
        // are exact.
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false;
        ball.AddForce(new Vector3(0, 0, 3f), ForceMode.Impulse);
        // The impulse shows at once, 3 / 0.45 ≈ 6.67 m/s, so the real mass must be back in force
        // right after the switch and before any step.
        Assert.Equal(3f / 0.45f, ball.Velocity.Z, 1e-3f);
        s.Steps(5);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Fact]
    public void Gravity_switches_and_damping_act_per_body()
    {
        using var s = new PhysicsScene();
        var floating = s.Ball(Vector3.Zero);
        floating.UseGravity = false;
        var falling = s.Ball(new Vector3(3f, 0, 0));
        var damped = s.Ball(new Vector3(6f, 0, 0));
        damped.UseGravity = false;
        damped.LinearDamping = 5f;
        // A body joins the simulation during its first step.
        s.Steps(1);
        // Speeds are set after the joining step, so the 50 steps below begin from exactly 1 m/s.
        damped.Velocity = new Vector3(1f, 0, 0);
        floating.Velocity = new Vector3(1f, 0, 0);
        float fall0 = falling.Velocity.Y;

        s.Steps(50);

        Assert.Equal(0f, floating.Transform.Position.Y, 1e-5f);
        Assert.Equal(1f, floating.Velocity.X, 1e-4f);
        // 50 steps of 0.02 s are one second, so the change in speed equals gravity itself. Taking
        // the difference from fall0 keeps the first step out of it.
        Assert.Equal(-9.81f, falling.Velocity.Y - fall0, 1e-3f);
        // 50 steps of v /= 1 + 5 · 0.02.
        Assert.Equal(MathF.Pow(1f / 1.1f, 50), damped.Velocity.X, 1e-3f);

        // The simulation turns gravity into velocity at the end of a step, so a change shows one step later.
        s.Physics.Gravity = new Vector3(0, 0, -1f);
        // One step more than a second makes up for that delay, leaving 50 steps under the new
        // gravity: -1 m/s.
        s.Steps(51);
        Assert.Equal(-1f, falling.Velocity.Z, 1e-3f);
    }

    /// <summary>
    /// A body left alone for 200 steps may have gone to rest. Moving it, by MovePosition or by its
    /// transform, must take effect within the very next step.
    /// </summary>
    [Fact]
    public void A_resting_kinematic_body_moves_at_once_when_moved_again()
    {
        using var s = new PhysicsScene();
        var pusher = s.Box(new Vector3(0, 3f, 0), Vector3.One, kinematic: true);
        s.Steps(200);

        pusher.MovePosition(new Vector3(1f, 3f, 0));
        s.Steps(1);
        // The transform must be exactly on target, while the body, which gets there by being
        // simulated, is allowed 1 mm.
        Assert.Equal(new Vector3(1f, 3f, 0), pusher.Transform.Position);
        Assert.True(Vector3.Distance(pusher.Position, new Vector3(1f, 3f, 0)) < 1e-3f, $"body at {pusher.Position}");

        pusher.Transform.Position = new Vector3(2f, 3f, 0);
        s.Steps(1);
        Assert.True(Vector3.Distance(pusher.Position, new Vector3(2f, 3f, 0)) < 1e-3f, $"body at {pusher.Position}");
    }

    /// <summary>
    /// Bones are nested as transforms yet simulated as separate bodies in world space. Moving a
    /// parent's transform would drag its children along, so each child's own body pose has to win
    /// in the end.
    /// </summary>
    [Fact]
    public void Nested_rigid_bodies_keep_their_own_world_poses()
    {
        using var s = new PhysicsScene();
        s.Ground();
        Transform? parent = null;
        Rigidbody? previous = null;
        var bones = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var go = s.Object("bone" + i, Vector3.Zero);
            if (parent != null) go.Transform.SetParent(parent, false);
            // The world position is set after parenting; in the reverse order the parent's pose
            // would be added on top of it.
            go.Transform.Position = new Vector3(i * 0.5f, 1.5f, 0);
            var rb = go.AddComponent<Rigidbody>();
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = 0.1f;
            capsule.Height = 0.5f;
            if (previous != null)
            {
                var joint = go.AddComponent<CharacterJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(-0.25f, 0, 0);
            }
            parent = go.Transform;
            previous = rb;
            bones.Add(rb);
        }
        // A collider belongs to the nearest rigid body above it, here the one on its own object,
        // not to the chain's root.
        Assert.Same(bones[2], bones[2].GetComponent<CapsuleCollider>()!.AttachedRigidbody);
        bones[2].AddForce(new Vector3(0, 0, 2f), ForceMode.Impulse);

        s.Steps(250);

        foreach (var bone in bones)
        {
            // Any pose inherited from a moving parent would show up as a gap between body and
            // transform.
            Assert.True(Vector3.Distance(bone.Position, bone.Transform.Position) < 1e-4f, $"{bone.GameObject.Name}: body {bone.Position}, transform {bone.Transform.Position}");
            Assert.InRange(bone.Transform.Position.Y, 0.05f, 0.2f);
        }
        for (int i = 1; i < bones.Count; i++)
        {
            // Bones are 0.5 apart, so these two local points are the same place when the joint is
            // closed.
            var end = bones[i - 1].Transform.TransformPoint(new Vector3(0.25f, 0, 0));
            var start = bones[i].Transform.TransformPoint(new Vector3(-0.25f, 0, 0));
            Assert.True(Vector3.Distance(end, start) < 0.03f, $"joint {i} opened by {Vector3.Distance(end, start)}");
        }
    }

    /// <summary>
    /// The shape is changed while the ball lies on the ground. Contact with the new shape has to
    /// lift it until its center is one radius up again.
    /// </summary>
    [Fact]
    public void Resizing_a_collider_at_run_time_reshapes_its_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0, 0.2f, 0), radius: 0.2f);
        s.Steps(50);
        Assert.Equal(0.2f, ball.Transform.Position.Y, 0.02f);

        ball.GetComponent<SphereCollider>()!.Radius = 0.5f;
        s.Steps(50);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);

        ball.Transform.LocalScale = new Vector3(2f);
        s.Steps(50);
        // The scale multiplies the radius set above: 0.5 · 2 = 1.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// Runs the same shot with the switch on and off. The second case proves that the wall really
    /// is thin enough to be missed, without which the first would show nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continuous_collision_stops_a_fast_ball_at_a_thin_wall(bool continuous)
    {
        using var s = new PhysicsScene(new() { Gravity = Vector3.Zero });
        var wall = s.Object("wall", new Vector3(0, 0, 5f)).AddComponent<BoxCollider>();
        wall.Size = new Vector3(4f, 4f, 0.1f);
        var ball = s.Ball(Vector3.Zero, radius: 0.1f);
        ball.ContinuousCollision = continuous;
        s.Steps(1);
        // At 60 m/s the ball moves 1.2 m a step. It is at z = 4.8 after four steps and at 6.0
        // after five, and in neither place does its 0.1 radius reach the wall between 4.95 and
        // 5.05.
        ball.Velocity = new Vector3(0, 0, 60f);

        s.Steps(20);

        if (continuous) Assert.True(ball.Transform.Position.Z < 5f, $"ball at {ball.Transform.Position}");
        else Assert.True(ball.Transform.Position.Z > 5f, "the thin wall stopped a fast ball without continuous collision; this case no longer shows what the switch does");
    }

    [Fact]
    public void A_collider_of_a_compound_body_bounces_with_its_own_material()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Object("body", new Vector3(0, 1f, 0));
        var rb = root.AddComponent<Rigidbody>();
        // Keeps the body upright, so the bouncy sphere stays 1 m above the other and never reaches
        // the ground.
        rb.FreezeRotation = true;
        var dead = s.Object("dead", Vector3.Zero);
        dead.Transform.SetParent(root.Transform, false);
        dead.AddComponent<SphereCollider>().Radius = 0.2f;
        var bouncy = s.Object("bouncy", Vector3.Zero);
        bouncy.Transform.SetParent(root.Transform, false);
        bouncy.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var top = bouncy.AddComponent<SphereCollider>();
        top.Radius = 0.2f;
        top.Bounciness = 0.9f;

        float rebound = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            // Keeps the highest upward speed of the run. The 0.8 m drop takes about 0.4 s, so 60
            // steps cover the landing and what follows.
            rebound = MathF.Max(rebound, rb.Velocity.Y);
        }

        // Only the dead sphere touches the ground; the body as a whole would bounce at about 0.9 · 4 m/s.
        Assert.True(rebound < 0.5f, $"rebound {rebound} m/s");
    }

    [Fact]
    public void Sleep_and_wake_up_stop_and_restart_a_body()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5f, 0));
        s.Steps(1);
        ball.Sleep();
        // The request takes effect with the next step.
        s.Steps(1);
        // Taken once the body is at rest; the ten steps after it must not change the height at
        // all.
        float y = ball.Transform.Position.Y;
        s.Steps(10);
        Assert.True(ball.IsSleeping);
        Assert.Equal(y, ball.Transform.Position.Y);

        ball.WakeUp();
        s.Steps(10);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Transform.Position.Y < 4.9f);
    }

    /// <summary>
    /// Adding the components in the opposite order must give the same body: the collider starts out
    /// static and is handed over when the rigid body arrives.
    /// </summary>
    [Fact]
    public void A_rigidbody_added_after_its_collider_takes_the_collider_over()
    {
        using var s = new PhysicsScene();
        var go = s.Object("late", new Vector3(0, 3f, 0));
        var sphere = go.AddComponent<SphereCollider>();
        Assert.Equal(1, s.Physics.StaticColliderCount);

        var rb = go.AddComponent<Rigidbody>();

        // Checked before any step, so the handover must happen as the component is added.
        Assert.Equal(0, s.Physics.StaticColliderCount);
        Assert.Same(rb, sphere.AttachedRigidbody);
        s.Steps(20);
        Assert.True(go.Transform.Position.Y < 2.8f);
    }

    /// <summary>
    /// Casts a ray 10 m down from inside OnEnable, that is, while the hierarchy around it is still
    /// being activated. Hit stays null if nothing is found.
    /// </summary>
    private sealed class GroundProbe : Component
    {
        public Collider? Hit;
        protected internal override void OnEnable()
        {
            if (World.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 10f)) Hit = hit.Collider;
        }
    }

    /// <summary>A two-collider cart under a rigid body; built inactive when <paramref name="asleep"/>, to be woken in one go.</summary>
    private static (GameObject Root, Rigidbody Body) Cart(PhysicsScene s, bool asleep)
    {
        var root = s.Object("cart", new Vector3(0.2f, 2f, 0.1f));
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // Must come before any component is added, so that nothing is built until the root is
        // activated.
        if (asleep) root.SetActive(false);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        for (int i = 0; i < 3; i++)
        {
            var part = s.Object("part" + i, Vector3.Zero);
            part.Transform.SetParent(root.Transform, false);
            // Box, sphere, box along x, each 0.1 higher than the last. Uneven sizes and heights
            // keep the center of mass off the root, so an error in computing it would show.
            part.Transform.LocalPosition = new Vector3(i - 1f, 0.1f * i, 0);
            if (i == 1) part.AddComponent<SphereCollider>().Radius = 0.3f;
            else part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f + 0.1f * i, 0.6f);
        }
        return (root, rb);
    }

    /// <summary>
    /// Builds the same cart in two separate worlds, once collider by collider and once by
    /// activating the finished hierarchy. Mass properties and the whole motion must agree exactly,
    /// so the way a body is assembled must leave no trace in its numbers.
    /// </summary>
    [Fact]
    public void A_body_woken_with_its_hierarchy_matches_one_built_piece_by_piece()
    {
        using var built = new PhysicsScene();
        using var woken = new PhysicsScene();
        built.Ground();
        woken.Ground();
        var (_, a) = Cart(built, asleep: false);
        var (root, b) = Cart(woken, asleep: true);
        root.SetActive(true);

        // Compared before stepping, which separates a wrong mass setup from a motion that drifts
        // apart later.
        Assert.Equal(a.CenterOfMass, b.CenterOfMass);
        Assert.Equal(a.WorldCenterOfMass, b.WorldCenterOfMass);
        Assert.Equal(1, woken.Physics.BodyCount);
        // Comparing every ten steps over 120 shows roughly when two runs part, not merely that
        // they did.
        for (int i = 0; i < 12; i++)
        {
            built.Steps(10);
            woken.Steps(10);
            Assert.Equal(a.Transform.Position, b.Transform.Position);
            Assert.Equal(a.Transform.Rotation, b.Transform.Rotation);
        }
    }

    [Fact]
    public void A_query_made_while_a_hierarchy_wakes_sees_the_colliders_woken_before_it()
    {
        using var s = new PhysicsScene();
        var (root, rb) = Cart(s, asleep: true);
        rb.IsKinematic = true;
        var probeObject = s.Object("probe", Vector3.Zero);
        probeObject.Transform.SetParent(root.Transform, false);
        // (0, 0.1, 0) is the middle part's center, so the probe hangs 3 m straight above the
        // sphere however the root is turned.
        probeObject.Transform.Position = root.Transform.TransformPoint(new Vector3(0, 0.1f, 0)) + new Vector3(0, 3f, 0);
        // The probe is the last child, so the three parts are activated before its ray is cast.
        var probe = probeObject.AddComponent<GroundProbe>();

        root.SetActive(true);

        // No step runs in between, so the query itself must see the newly woken colliders. The
        // type check fails on null as well.
        Assert.IsType<SphereCollider>(probe.Hit);
        Assert.Same(rb, probe.Hit!.AttachedRigidbody);
    }
}
