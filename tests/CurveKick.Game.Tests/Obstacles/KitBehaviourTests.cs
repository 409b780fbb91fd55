/*
 * Plays out strikes on real kits and checks the outcome: the snowman bursts, the tree sheds
 * baubles, the hydrant gushes, the umbrella plays its effect. A test builds a kit in an
 * ObstacleScene, usually at z = 6, launches a ball, runs some seconds of physics and then inspects
 * components and spawned effects. Effects are found by where they hang in the hierarchy and told
 * apart by their PoolObject name. The last test uses no ball and checks that a carried kit keeps
 * its shape.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

/// <summary>The built kits behave as their components promise.</summary>
public class KitBehaviourTests
{
    private static List<EffectHandler> EffectsUnder(Transform t) => t.GameObject.GetComponentsInChildren<EffectHandler>();

    [Fact]
    public void A_hard_strike_bursts_the_snowman_into_snow_where_it_was_struck()
    {
        using var s = new ObstacleScene();
        var snowman = s.Kit("snowman", new Vector3(0, 0, 6));
        var breaking = snowman.GetComponent<BreakingObstacle>()!;
        var breaks = new List<Vector3>();
        // Subscribed before the ball is launched, so a second break would show up as a second
        // entry and fail Assert.Single.
        breaking.OnBreak += breaks.Add;
        s.Ball(new Vector3(0, 1.2f, 3), new Vector3(0, 0, 12f));

        s.Seconds(0.5f);

        var point = Assert.Single(breaks);
        // The ball comes from lower z, so the contact must lie on the near side of the snowman's
        // centre at z = 6.
        Assert.InRange(point.Z, 5.4f, 5.8f);
        Assert.All(breaking.breakingParts, p => Assert.False(p.Rigidbody!.IsKinematic));
        var burst = Assert.Single(EffectsUnder(snowman.Transform));
        Assert.Equal("snow_burst", burst.GetComponent<PoolObject>()!.Name);
        VectorAssert.Near(point, burst.Transform.Position, 1e-3f, "burst");
        Assert.Contains(burst.particleSystems, p => p.ParticleCount > 0);
        Assert.Contains(s.Strikes, strike => strike.Type == ObstracleType.Snowman);
    }

    [Fact]
    public void A_gentle_touch_leaves_the_snowman_standing()
    {
        using var s = new ObstacleScene();
        var snowman = s.Kit("snowman", new Vector3(0, 0, 6));
        // At speed 2 the ball can cover 2 units in the second, enough to bridge the 1.5 to the
        // snowman's centre line, so it does touch. The strike is still reported, though nothing
        // breaks.
        s.Ball(new Vector3(0, 1.2f, 4.5f), new Vector3(0, 0, 2f));

        s.Seconds(1f);

        Assert.False(snowman.GetComponent<BreakingObstacle>()!.isBreaking);
        Assert.Empty(EffectsUnder(snowman.Transform));
        Assert.Contains(s.Strikes, strike => strike.Type == ObstracleType.Snowman);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(2f, false)]
    public void The_christmas_tree_sheds_its_baubles_when_struck_hard_enough(float speed, bool sheds)
    {
        using var s = new ObstacleScene();
        var tree = s.Kit("christmas_tree", new Vector3(0, 0, 6)).GetComponent<ChristmasTree>()!;
        Assert.Equal(12, tree.equipments.Count);
        // The start is z = 4.2. In 0.6 s the slow ball covers at most 1.2 units and the fast one
        // 7.2, so both have time to enter the foliage, whose edge is near z = 4.5.
        s.Ball(new Vector3(0, 1.2f, 6f - 1.5f - 0.3f), new Vector3(0, 0, speed)); // just outside the foliage

        s.Seconds(0.6f);

        Assert.Equal(sheds, tree.isBreaking);
        Assert.All(tree.equipments, e => Assert.Equal(sheds, e.wasBreak));
        // Baubles are held in place by being kinematic; shedding turns that off and lets physics
        // move them.
        Assert.All(tree.equipments, e => Assert.Equal(!sheds, e.mainRigidbody!.IsKinematic));
    }

    [Fact]
    public void Rushing_through_the_foliage_sheds_the_baubles_without_touching_the_trunk()
    {
        using var s = new ObstacleScene();
        var tree = s.Kit("christmas_tree", new Vector3(0, 0, 6)).GetComponent<ChristmasTree>()!;
        var contacts = new List<string>();
        // Records whatever touches the collision parts, so the test can prove that the shedding
        // came without a solid hit by the ball.
        foreach (var part in tree.collisionParts) part.OnCollision += c => contacts.Add(c.GameObject.Name);
        // Across the edge of the foliage, clear of the solid core and of the baubles' height.
        s.Ball(new Vector3(-3f, 3.1f, 6f + 0.9f), new Vector3(12f, 0, 0));

        s.Seconds(0.6f);

        Assert.DoesNotContain("Ball", contacts);
        Assert.True(tree.isBreaking);
        Assert.All(tree.equipments, e => Assert.True(e.wasBreak));
    }

    [Fact]
    public void A_struck_hydrant_gushes_once_beside_it()
    {
        using var s = new ObstacleScene();
        // The parent stands away from the origin, so a spray placed with local and world positions
        // mixed up would miss the hydrant.
        var street = s.Object("Street", new Vector3(2, 0, 0));
        var hydrant = s.Kit("hydrant", new Vector3(2, 0, 6), parent: street.Transform);
        var ball = s.Ball(new Vector3(2, 0.4f, 4), new Vector3(0, 0, 8f));

        s.Seconds(0.5f);
        // The second strike is what tests "once": a hydrant that gushed again would leave two
        // sprays under the street.
        ObstacleScene.Relaunch(ball, new Vector3(2, 0.4f, 4), new Vector3(0, 0, 8f));
        s.Seconds(0.5f);

        // Filtered by name so that other effects spawned under the street don't count.
        var sprays = street.GetComponentsInChildren<EffectHandler>().FindAll(e => e.GetComponent<PoolObject>()!.Name == "water_spray");
        var spray = Assert.Single(sprays);
        Assert.Same(street.Transform, spray.Transform.Parent);
        VectorAssert.Near(hydrant.Transform.Position, spray.Transform.Position, what: "spray");
        Assert.True(hydrant.GetComponent<Hydrant>()!.isEffectPlayed);
        s.Seconds(5f);
        Assert.True(spray.GameObject.ActiveInHierarchy); // it keeps gushing
        Assert.Contains(spray.particleSystems, p => p.ParticleCount > 0);
    }

    [Fact]
    public void A_strike_effect_plays_once_at_its_anchor_and_goes_back_to_the_pool()
    {
        using var s = new ObstacleScene();
        // The pool must exist in this scene, because the test ends by checking that the effect was
        // handed back to it.
        var pool = s.AddPool();
        var umbrella = s.Kit("umbrella", new Vector3(0, 0, 6));
        var anchor = umbrella.Transform.FindDeep("anchor")!;
        var ball = s.Ball(new Vector3(0, 1.2f, 4), new Vector3(0, 0, 8f));

        s.Seconds(0.5f);
        var effect = Assert.Single(EffectsUnder(anchor));
        Assert.Equal("plastic_pop", effect.GetComponent<PoolObject>()!.Name);
        // Struck again while the first effect still hangs at the anchor, which must not add
        // another.
        ObstacleScene.Relaunch(ball, new Vector3(0, 1.2f, 4), new Vector3(0, 0, 8f));
        s.Seconds(0.5f);
        Assert.Single(EffectsUnder(anchor));

        // The effect has already run for part of the time above, so a further full EffectTime is
        // sure to pass its end.
        s.Seconds(CollisionEffect.EffectTime);
        Assert.Empty(EffectsUnder(anchor));
        Assert.True(pool.HasPools(effect.GameObject));
    }

    [Fact]
    public void A_breakable_kit_carried_round_a_circle_keeps_its_pieces_on_it()
    {
        using var s = new ObstacleScene();
        var centre = s.Object("Centre", new Vector3(0, 0, 6));
        var carrier = s.Build("Carrier", new Vector3(3, 0, 6), go =>
        {
            go.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
            go.AddComponent<CircularMovement>(c => { c.center = centre.Transform; c.radius = 3f; c.angleDuration = 4f; c.isNeedRotate = true; });
        });
        var snowman = s.Kit("snowman", new Vector3(3, 0, 6), parent: carrier.Transform);
        var pieces = snowman.GetComponent<BreakingObstacle>()!.breakingParts;
        // Offsets are stored in the snowman's space before anything moves. Turned back into world
        // space later, they say where the pieces belong after the ride.
        var local = pieces.ConvertAll(p => snowman.Transform.InverseTransformPoint(p.Transform.Position));

        s.Seconds(1.3f);

        // Guards against an empty pass: if the carrier stood still, the pieces would be in place
        // anyway.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 6), snowman.Transform.Position) > 2f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var expected = snowman.Transform.TransformPoint(local[i]);
            VectorAssert.Near(expected, pieces[i].Transform.Position, 1e-3f, pieces[i].GameObject.Name);
            // The bodies follow within a step of the carrier's motion.
            Assert.True(Vector3.Distance(expected, pieces[i].Rigidbody!.Position) < 0.1f, $"{pieces[i].GameObject.Name} body at {pieces[i].Rigidbody!.Position}, expected {expected}");
        }
    }
}
