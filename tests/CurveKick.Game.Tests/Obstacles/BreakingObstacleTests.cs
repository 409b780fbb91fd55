/*
 * Checks that an obstacle made of several blocks breaks as a whole, once, and only when the real
 * ball strikes it hard enough. TwoBlocks() builds the obstacle and collects the points its OnBreak
 * event reports. Each test then sends a body along +z, lets the scene run long enough for it to
 * arrive, and reads the break flags and the blocks' rigidbodies. ContactProbe records which block
 * the ball touched and when, for the test that needs two contacts in one step.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

public class BreakingObstacleTests
{
    /// <summary>
    /// The tests launch at half and at twice this speed, 3 and 12, well clear of the threshold on
    /// both sides.
    /// </summary>
    private const float MinVelocity = 6f;

    /// <summary>A breakable obstacle of two blocks side by side across x, their fronts at z = 4.75.</summary>
    private static (BreakingObstacle Obstacle, BreakingObstaclePart[] Parts, List<Vector3> Breaks) TwoBlocks(ObstacleScene s)
    {
        var root = s.Object("Blocks", new Vector3(0, 0, 5));
        var parts = new BreakingObstaclePart[2];
        for (int i = 0; i < 2; i++)
        {
            // With centres at ±0.26 and a width of 0.5, the blocks leave a gap of 0.02 between
            // them, so they do not touch, and a ball centred on x = 0 meets both.
            parts[i] = s.Build("Block" + i, new Vector3(i == 0 ? -0.26f : 0.26f, 0.5f, 5f), go =>
            {
                go.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
                go.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 1f, 0.5f));
                go.AddComponent<BreakingObstaclePart>(p => p.maxOffset = new Vector3(0.2f, 0.2f, 0f));
            }, root.Transform).GetComponent<BreakingObstaclePart>()!;
        }
        // The parts are handed over in the setup callback, so the obstacle knows them from its
        // start.
        var obstacle = root.AddComponent<BreakingObstacle>(o =>
        {
            o.breakingParts = new List<BreakingObstaclePart>(parts);
            o.minVelocityForBreak = MinVelocity;
        });
        var breaks = new List<Vector3>();
        obstacle.OnBreak += breaks.Add;
        return (obstacle, parts, breaks);
    }

    [Fact]
    public void A_graze_below_the_threshold_leaves_it_whole_and_a_harder_strike_breaks_it()
    {
        using var s = new ObstacleScene();
        var (obstacle, parts, breaks) = TwoBlocks(s);
        // Aimed at the middle of the left block only, so the right one breaks because the obstacle
        // does, not because it was hit.
        var start = new Vector3(-0.26f, 0.5f, 3.5f);
        var ball = s.Ball(start, new Vector3(0, 0, MinVelocity * 0.5f));

        // At 3 units a second the ball can cover 1.8 units, more than the 1.25 to the fronts, so
        // the obstacle stays whole after a real contact and not for lack of one.
        s.Seconds(0.6f);

        Assert.False(obstacle.isBreaking);
        Assert.Empty(breaks);
        Assert.All(parts, p => Assert.True(p.Rigidbody!.IsKinematic));
        Assert.All(parts, p => Assert.False(p.isBreaking));

        ObstacleScene.Relaunch(ball, start, new Vector3(0, 0, MinVelocity * 2f));
        s.Seconds(0.3f);

        Assert.True(obstacle.isBreaking);
        var point = Assert.Single(breaks);
        Assert.InRange(point.Z, 4.6f, 4.9f); // on the front of the struck block
        Assert.All(parts, p => Assert.False(p.Rigidbody!.IsKinematic));
        Assert.All(parts, p => Assert.True(p.isBreaking));
        // Both pieces were pushed away from the ball, along +z.
        Assert.All(parts, p => Assert.True(p.Rigidbody!.Velocity.Z > 0.5f, $"{p.GameObject.Name} moves at {p.Rigidbody.Velocity}"));
    }

    [Fact]
    public void Striking_two_parts_in_one_step_breaks_once()
    {
        using var s = new ObstacleScene();
        var (obstacle, parts, breaks) = TwoBlocks(s);
        var contacts = new List<(string Part, long Step)>();
        // The fixed step count is stored with the block's name, so contacts can be matched to the
        // physics step they happened in.
        foreach (var part in parts)
            part.GameObject.AddComponent<ContactProbe>(p => p.Hit = () => contacts.Add((part.GameObject.Name, s.World.Time.FixedStepCount)));
        // A wide ball centred on the gap meets both fronts at once.
        s.Ball(new Vector3(0, 0.5f, 3.5f), new Vector3(0, 0, MinVelocity * 2f), radius: 0.45f);

        s.Seconds(0.4f);

        // These three checks guard the setup: unless the first two contacts are on different
        // blocks in the same step, a single break would prove nothing.
        Assert.True(contacts.Count >= 2, $"{contacts.Count} ball contacts");
        Assert.NotEqual(contacts[0].Part, contacts[1].Part);
        Assert.Equal(contacts[0].Step, contacts[1].Step);
        Assert.Single(breaks);
        Assert.All(parts, p => Assert.True(p.isBreaking));
    }

    [Fact]
    public void Only_the_ball_breaks_it()
    {
        using var s = new ObstacleScene();
        var (obstacle, _, breaks) = TwoBlocks(s);
        // A fast body tagged as the ball, but without the ball's components.
        s.Build("NotBall", new Vector3(-0.26f, 0.5f, 3.5f), go =>
        {
            go.Tag = "ball";
            // Without gravity it flies straight at the block, and at 12 it is over the threshold,
            // so speed cannot be the reason that nothing breaks.
            go.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Velocity = new Vector3(0, 0, MinVelocity * 2f); });
            go.AddComponent<SphereCollider>(c => c.Radius = ObstacleScene.BallRadius);
        });

        s.Seconds(0.4f);

        Assert.False(obstacle.isBreaking);
        Assert.Empty(breaks);
    }
}

/// <summary>Calls back on every contact of the ball its object hears.</summary>
internal sealed class ContactProbe : Component
{
    public Action? Hit;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Contacts with anything that has no Ball component are ignored, so only the ball's
        // contacts are counted.
        if (collision.GameObject.GetComponent<Gameplay.Ball>() != null) Hit?.Invoke();
    }
}
