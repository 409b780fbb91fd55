/*
 * Tests the timing and path of MovingObstacle, which carries a kinematic body back and forth
 * between two transforms. Shuttle builds the mover with its two ends and lets the test adjust the
 * settings; Trace then steps the scene and samples x and yaw after each step. The timing tests
 * search those samples for arrivals and compare them with the durations and delays set. The others
 * check the start at the far end, stopping midway, and pushing a ball.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Obstacles;

public class MovingObstacleTests
{
    private const float Distance = 4f;
    private const float Yaw = 90f;

    /// <summary>A kinematic block shuttling between x = 0 (yaw 0) and x = 4 (yaw 90).</summary>
    private static (MovingObstacle Mover, Rigidbody Body) Shuttle(ObstacleScene s, Action<MovingObstacle> setup)
    {
        var from = s.Object("From", Vector3.Zero);
        var to = s.Object("To", new Vector3(Distance, 0, 0));
        to.Transform.EulerAngles = new Vector3(0, Yaw, 0);
        // Assigned inside the build callback and returned from there, so the caller gets the very
        // body the mover drives.
        Rigidbody body = null!;
        var mover = s.Build("Mover", new Vector3(0, 0, 8), go =>
        {
            body = go.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
            go.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
            // The test's setup runs last in this callback, so it can override the wiring done
            // here.
            go.AddComponent<MovingObstacle>(m =>
            {
                m.movingTransform = body;
                m.fromTransfrom = from.Transform;
                m.toTransform = to.Transform;
                setup(m);
            });
        }).GetComponent<MovingObstacle>()!;
        return (mover, body);
    }

    /// <summary>
    /// Samples are taken after the step, so index i holds the state at i + 1 steps. Tests that turn
    /// an index into a time must add that one.
    /// </summary>
    private static (List<float> X, List<float> Yaw) Trace(ObstacleScene s, Rigidbody body, int steps)
    {
        var x = new List<float>();
        var yaw = new List<float>();
        for (int i = 0; i < steps; i++)
        {
            s.Steps(1);
            x.Add(body.Transform.Position.X);
            yaw.Add(body.Transform.EulerAngles.Y);
        }
        return (x, yaw);
    }

    [Fact]
    public void With_isUseFromAsTo_the_way_back_mirrors_the_way_there()
    {
        using var s = new ObstacleScene();
        var (mover, body) = Shuttle(s, m =>
        {
            m.toDuration = 0.6f;
            m.toDelay = 0.1f;
            m.toAnimationCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2)); // eases in
            m.toRotateAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
            m.isUseFromAsTo = true;
            // Ignored: the way back uses the settings of the way there.
            m.fromDuration = 1.4f;
            m.fromDelay = 0.3f;
            m.fromAnimationCurve = AnimationCurve.Linear(0, 0, 1, 1);
            m.fromRotateAnimationCurve = AnimationCurve.Linear(0, 0, 1, 1);
        });
        Assert.Equal(mover.ToDuration, mover.FromDuration);
        Assert.Equal(mover.ToDelay, mover.FromDelay);
        Assert.Same(mover.ToAnimationCurve, mover.FromAnimationCurve);
        Assert.Same(mover.ToRotateAnimationCurve, mover.FromRotateAnimationCurve);

        // One leg is the delay plus the travel, counted in steps; samples this far apart are at
        // the same point of opposite legs.
        int leg = (int)MathF.Round((0.1f + 0.6f) / ObstacleScene.Step);
        var (x, yaw) = Trace(s, body, 4 * leg + 2);

        // Each leg is the one before played backwards: same delay, same duration, same easing.
        bool moved = false;
        for (int i = 0; i + leg < x.Count; i++)
        {
            // Opposite legs add up to the whole distance: x = 1 on the way there pairs with x = 3
            // one leg later.
            Assert.True(MathF.Abs(x[i] + x[i + leg] - Distance) < 1e-3f, $"step {i}: x {x[i]} and {x[i + leg]} one leg later");
            Assert.True(MathF.Abs(yaw[i] + yaw[i + leg] - Yaw) < 0.05f, $"step {i}: yaw {yaw[i]} and {yaw[i + leg]} one leg later");
            // A mover that merely jumped between the ends would also pass the sums, so at least
            // one sample must lie well between them.
            moved |= x[i] > 0.1f && x[i] < Distance - 0.1f;
        }
        Assert.True(moved);
        // The easing shows: a quarter of the way in time is well short of a quarter of the way in space.
        int firstMove = x.FindIndex(v => v > 1e-4f);
        // The sample before the first movement marks the start of travel, after the delay; a
        // quarter of the 0.6 s is counted from there.
        int quarter = firstMove - 1 + (int)(0.6f / ObstacleScene.Step / 4);
        // The band is x = 0.2 to 0.8, while linear motion would be at about 1.
        Assert.InRange(x[quarter], 0.05f * Distance, 0.2f * Distance);
    }

    [Fact]
    public void Without_isUseFromAsTo_the_way_back_has_its_own_timing()
    {
        using var s = new ObstacleScene();
        var (_, body) = Shuttle(s, m =>
        {
            m.toDuration = 0.4f;
            m.fromDuration = 1.0f;
            m.fromDelay = 0.2f;
        });
        var (x, _) = Trace(s, body, 120);

        int there = x.FindIndex(v => v >= Distance - 1e-4f);
        // The search begins at the arrival, as the samples at the start are near zero too.
        int back = x.FindIndex(there, v => v <= 1e-4f);
        // The tolerance leaves room for arrivals being seen only at whole steps.
        Assert.Equal(0.4f, (there + 1) * ObstacleScene.Step, 0.045f);
        Assert.Equal(0.2f + 1.0f, (back - there) * ObstacleScene.Step, 0.045f);
        // It waits out the delay at the far end.
        Assert.All(x.GetRange(there, (int)(0.2f / ObstacleScene.Step)), v => Assert.Equal(Distance, v, 1e-4f));
    }

    [Fact]
    public void It_starts_from_the_to_end_when_not_isTo_and_stops_for_good()
    {
        using var s = new ObstacleScene();
        // With isTo false the first leg runs from the To end back, so fromDuration sets its pace.
        var (mover, body) = Shuttle(s, m => { m.isTo = false; m.startDelay = 0.2f; m.fromDuration = 0.4f; });

        s.Steps(1);
        VectorAssert.Near(new Vector3(Distance, 0, 0), body.Transform.Position, what: "start");
        Assert.Equal(Yaw, body.Transform.EulerAngles.Y, 0.01f);
        s.Seconds(0.15f);
        VectorAssert.Near(new Vector3(Distance, 0, 0), body.Transform.Position, what: "during the start delay");

        // About 0.45 s have passed by now, 0.2 of them waiting, so the 0.4 s leg is a little over
        // half done and the stop catches it midway.
        s.Seconds(0.3f);
        float x = body.Transform.Position.X;
        Assert.InRange(x, 0.1f, Distance - 0.1f);
        mover.StopMove();
        s.Seconds(1f);
        Assert.Equal(x, body.Transform.Position.X, 1e-4f);
        Assert.False(s.World.Tweens.IsTweening(mover));
    }

    [Fact]
    public void It_pushes_a_ball_in_its_way()
    {
        using var s = new ObstacleScene();
        Shuttle(s, m => { m.toDuration = 0.5f; m.isUseFromAsTo = true; });
        // The ball sits at x = 2 on the line between the ends. The mover is built at z = 8 but
        // travels between the two transforms at z = 0, so it does meet the ball.
        var ball = s.Ball(new Vector3(Distance * 0.5f, 0f, 0f), Vector3.Zero);

        s.Seconds(0.5f);

        Assert.True(ball.Transform.Position.X > Distance * 0.5f + 0.3f, $"ball at {ball.Transform.Position}, moving {ball.Velocity}");
    }
}
