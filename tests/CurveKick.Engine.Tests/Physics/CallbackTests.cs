/*
 * Tests what collision and trigger callbacks report, and which layer pairs produce contacts. Each
 * test builds a small world with PhysicsScene, attaches a ContactLog to the objects of interest,
 * runs fixed steps and then reads the logged events. Because a log keeps a row per call, a single
 * row after many steps also proves that lasting contact is not reported again.
 */
using System.Numerics;

namespace CurveKick.Engine.Tests.Physics;

public class CallbackTests
{
    /// <summary>
    /// Moves its own kinematic body by Step on every fixed update, starting from the body's current
    /// position, so the distance covered is Step times the number of updates.
    /// </summary>
    private sealed class CurveMover : Component
    {
        public Vector3 Step;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + Step);
        }
    }

    [Fact]
    public void Contact_reaches_both_sides_once_with_point_normal_and_impact_velocity()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0, 1f, 0), radius: 0.2f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        var sphere = ball.GetComponent<SphereCollider>()!;

        s.Steps(150);

        // With no bounciness the ball stays down after landing, so 150 steps of contact must still
        // give a single entry.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(sphere, hit.Self);
        Assert.Same(ground, hit.Other);
        Assert.Equal(0f, hit.Point.X, 1e-3f);
        Assert.InRange(hit.Point.Y, -0.15f, 0.05f);
        Assert.Equal(1f, hit.Normal.Y, 1e-3f);
        // Dropped 0.8 m: it meets the ground at about √(2 g h) ≈ 4 m/s; the ground sees it coming up at the ball.
        Assert.InRange(hit.RelativeVelocity.Y, 3.6f, 4.4f);

        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(ground, seen.Self);
        Assert.Same(sphere, seen.Other);
        // The two sides must agree exactly: same point, with normal and velocity negated, hence no
        // tolerance here.
        Assert.Equal(hit.Point, seen.Point);
        Assert.Equal(-hit.Normal, seen.Normal);
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
    }

    [Fact]
    public void Contacts_beginning_in_the_same_step_are_reported_in_creation_order()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var order = new List<string>();
        var log = ground.GameObject.AddComponent<ContactLog>();
        // Deliberately unsorted, so that ordering by name would fail the test.
        var names = new[] { "c", "a", "d", "b" };
        for (int i = 0; i < names.Length; i++)
        {
            // Equal heights make the balls land in the same step, and 2 m of spacing keeps them
            // from touching each other.
            var ball = s.Ball(new Vector3(i * 2f, 0.5f, 0));
            ball.GameObject.Name = names[i];
        }

        s.Steps(40);

        Assert.Equal(names, log.Collisions.Select(c => c.Other.GameObject.Name).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_a_trigger_calls_both_sides_once_without_pushing(bool kinematicBall)
    {
        using var s = new PhysicsScene();
        var zone = s.Object("coin", new Vector3(0, 3f, 0));
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0, 6f, 0), radius: 0.2f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        if (kinematicBall)
        {
            ball.IsKinematic = true;
            // The zone spans y 2 to 4. At 0.1 m a step, some 60 steps carry the ball from 6 to
            // about 0, right through it.
            ball.GameObject.AddComponent<CurveMover>().Step = new Vector3(0, -0.1f, 0);
        }
        s.Steps(1);
        // Read after one step, once the body is in the simulation, so that the next 60 steps are
        // pure free fall.
        float v0 = ball.Velocity.Y;

        s.Steps(60);

        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(zoneLog.Triggers));
        Assert.Same(trigger, Assert.Single(ballLog.Triggers));
        Assert.Empty(zoneLog.Collisions);
        Assert.Empty(ballLog.Collisions);
        Assert.True(ball.Transform.Position.Y < 1.5f, $"ball at {ball.Transform.Position}");
        // Matching free fall to 1e-3 shows that the trigger neither slowed nor pushed the ball.
        if (!kinematicBall) Assert.Equal(v0 - 9.81f * 60 * PhysicsScene.Step, ball.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_enters_it_once_even_while_asleep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.Object("goal", new Vector3(0, 1f, 0));
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 4f);
        trigger.IsTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var ball = s.Ball(new Vector3(0, 1f, 0));

        s.Steps(200);
        // Sleep has to be confirmed first; otherwise the single entry would say nothing about
        // sleeping bodies.
        Assert.True(ball.IsSleeping);
        Assert.Single(log.Triggers);

        // Turning the trigger off and on again lets the same body enter anew.
        trigger.Enabled = false;
        s.Steps(1);
        trigger.Enabled = true;
        s.Steps(1);
        Assert.Equal(2, log.Triggers.Count);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_the_matrix_is_symmetric()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.GameObject.Layer = 9;
        s.Physics.IgnoreLayerCollision(8, 9);
        Assert.True(s.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(s.Physics.GetIgnoreLayerCollision(8, 8));
        // Layer 8 still collides with every layer but 9, so only bit 9 is clear.
        Assert.Equal(~(1 << 9), s.Physics.GetLayerCollisionMask(8));

        var ghost = s.Ball(new Vector3(0, 1f, 0), layer: 8);
        // Control case: layer 7 is not ignored, so this ball must rest at its radius, 0.2, while
        // the other falls through the same ground.
        var solid = s.Ball(new Vector3(2f, 1f, 0), layer: 7);
        s.Steps(60);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.Equal(0.2f, solid.Transform.Position.Y, 0.03f);

        s.Physics.IgnoreLayerCollision(8, 9, false);
        // A new ball is needed because the first one is already below the ground.
        var again = s.Ball(new Vector3(4f, 1f, 0), layer: 8);
        s.Steps(60);
        Assert.Equal(0.2f, again.Transform.Position.Y, 0.03f);
        // Layers run from 0 to 31, the bits of the mask, so 32 is the first invalid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Physics.IgnoreLayerCollision(32, 0));
    }
}
