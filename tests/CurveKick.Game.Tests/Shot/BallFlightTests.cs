using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class BallFlightTests
{
    private static readonly Vector3 Start = new(1f, 2f, 0f);
    // A bent 10-unit shot: middle point out to the left, end point back near the line.
    private static readonly BezieCurve Bent = new(new Vector3(-3f, 0f, 5f), new Vector3(-1f, 0f, 10f), 2f);

    [Fact]
    public void The_ball_follows_the_curve_at_the_lifted_height_and_leaves_P2_in_its_direction_of_travel()
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, Start);
        rig.ShootAndFly(Bent);

        var info = rig.Physics.CurrentBezieCurveInfo;
        Assert.Equal(Start, info.firstPoint);
        Assert.Equal(Start + Bent.offsetForThird, info.thirdPoint);
        float h = rig.Step;
        float length = BallPhysics.CalculateDistance(info.firstPoint, info.secondPoint, info.thirdPoint, h);
        Assert.Equal(length / FlightRig.Speed, rig.Physics.NeededTime, 5);

        // Sample k is taken in step k, after the ball's own move and before the simulation: the body
        // is where step k - 1 sent it. Steps are taken at t = 0, h, 2h, ... and finally at t = needed.
        var samples = rig.Probe.Samples;
        int steps = (int)MathF.Ceiling(rig.Physics.NeededTime / h - 1e-4f) + 1;
        Assert.Equal(steps, samples.Count);
        for (int k = 1; k < steps; k++)
        {
            float u = MathF.Min((k - 1) * h, rig.Physics.NeededTime) / rig.Physics.NeededTime;
            VectorAssert.Near(rig.Target(u), samples[k].Position, 1e-4f, $"after step {k - 1} of {steps} (u {u})");
            Assert.Equal(BallState.BeziePhysicsUpdate, samples[k - 1].State);
        }
        var last = samples[^1];
        Assert.Equal(BallState.FreePhysics, last.State);
        Assert.False(last.Kinematic);

        // The last step aims at P2 at the lifted height; the ball is kicked with that step's
        // displacement times the coefficient (an impulse: the velocity it gives depends on the mass).
        var end = rig.Target(1f);
        Assert.Equal(info.thirdPoint.X, end.X, 5);
        Assert.Equal(Start.Y + Bent.yOffsetEnd * FlightRig.Lift.Evaluate(1f), end.Y, 5);
        var kick = (end - last.Position) * FlightRig.Coefficient;
        VectorAssert.Near(kick / FlightRig.Mass, last.BodyVelocity, 1e-3f, "velocity after the hand-over");
        Assert.True(Vector3.Dot(kick, info.thirdPoint - info.secondPoint) > 0f, "leaves in its direction of travel");

        // That step's simulation already moved the free ball on from P2.
        VectorAssert.Near(end + last.BodyVelocity * h, rig.Body.Position, 0.01f, "free from P2 on");
    }

    [Fact]
    public void Velocity_reports_the_curve_speed_while_the_kinematic_body_has_none()
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, Start, p => { p.minXRotationCoefficient = p.maxXRotationCoefficient = 20f; p.yRotationCoefficient = 30f; });
        rig.Ball.Shot(Bent);
        s.World.Run(12, rig.Step);

        var samples = rig.Probe.Samples;
        for (int k = 1; k + 1 < samples.Count; k++)
        {
            var displacement = samples[k + 1].Position - samples[k].Position;
            VectorAssert.Near(displacement * FlightRig.Coefficient, samples[k].Velocity, 1e-2f, $"step {k}");
            Assert.True(samples[k].Velocity.Length() > 5f);
            Assert.Equal(Vector3.Zero, samples[k].BodyVelocity);
        }

        // Spin: roll forward with the forward travel, yaw with the sideways travel.
        var a = MathUtil.ToEuler(samples[5].Rotation);
        var b = MathUtil.ToEuler(samples[6].Rotation);
        var d = samples[6].Position - samples[5].Position;
        Assert.Equal(MathUtil.WrapSigned(a.X + d.Z * 20f), MathUtil.WrapSigned(b.X), 2);
        Assert.Equal(MathUtil.WrapSigned(a.Y + d.X * 30f), MathUtil.WrapSigned(b.Y), 2);
    }

    [Fact]
    public void A_curve_without_ground_length_hands_over_in_its_first_step()
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, Start);
        rig.Ball.Shot(new BezieCurve(new Vector3(0f, 3f, 0f), new Vector3(0f, 6f, 0f), 2f));
        Assert.Equal(0f, rig.Physics.NeededTime);

        s.World.Tick(rig.Step);

        // The first step aims at the start of the curve, lifted, and kicks with that small move.
        var sample = Assert.Single(rig.Probe.Samples);
        Assert.Equal(BallState.FreePhysics, sample.State);
        var lift = new Vector3(0f, 2f * FlightRig.Lift.Evaluate(0f), 0f);
        VectorAssert.Near(lift * FlightRig.Coefficient / FlightRig.Mass, sample.BodyVelocity, 1e-3f);
    }

    [Fact]
    public void A_shot_blocked_at_its_first_move_hands_over_without_moving()
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, Start);
        // The ball leans against a wall, so that its very first move (straight up, by the lift) touches it.
        rig.AddBox("Wall", Start + new Vector3(0f, 0f, 0.3f), new Vector3(4f, 4f, 0.2f));
        rig.Ball.Shot(new BezieCurve(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f), 2f));

        s.World.Tick(rig.Step);

        var sample = Assert.Single(rig.Probe.Samples);
        Assert.Equal(BallState.FreePhysics, sample.State);
        Assert.Equal(Start, sample.Position);
        Assert.Equal(0f, sample.CurrentTime);
        var wouldBe = rig.Target(0f) - Start;
        VectorAssert.Near(wouldBe * FlightRig.Coefficient / FlightRig.Mass, sample.BodyVelocity, 1e-3f);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(FlightRig.BezieLayer, false, false)]
    [InlineData(0, true, false)]
    [InlineData(FlightRig.BezieLayer, true, false)]
    public void Only_solid_colliders_off_the_bezie_layer_interrupt_the_curve(int layer, bool trigger, bool interrupts)
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, Start);
        // A wide slab across the whole path, half-way down it.
        rig.AddBox("Obstacle", Start + new Vector3(0f, 0f, 5f), new Vector3(20f, 20f, 0.4f), layer, trigger);
        rig.ShootAndFly(Bent);

        var last = rig.Probe.Samples[^1];
        Assert.Equal(BallState.FreePhysics, rig.Physics.CurrentBallState);
        if (interrupts)
        {
            Assert.True(last.Position.Z < Start.Z + 5f, $"stopped in front of the slab, at {last.Position}");
            Assert.True(last.CurrentTime < rig.Physics.NeededTime);
        }
        else
        {
            Assert.Equal(rig.Physics.NeededTime, last.CurrentTime);
            Assert.True(last.Position.Z > Start.Z + 9f, $"flew through to the end, at {last.Position}");
        }
    }

    [Fact]
    public void A_stop_is_reported_once_until_the_ball_is_seen_moving_again()
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, new Vector3(0f, FlightRig.Radius + 0.01f, 0f), p => p.yOffsetCurve = AnimationCurve.Constant(0f, 1f, 0f));
        rig.Body.LinearDamping = 2f;
        rig.AddGround();
        var roll = new BezieCurve(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 4f), 0f);

        rig.ShootAndFly(roll);
        rig.RunUntilStopped();
        Assert.Single(rig.Stops);
        Assert.True(rig.Physics.IsBallStopped);
        Assert.True(rig.Body.IsKinematic);
        Assert.Equal(BallState.FreePhysics, rig.Physics.CurrentBallState);

        // A kick that never gets the ball faster than 1 unit per second does not report again.
        rig.ShootAndFly(new BezieCurve(new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f), 0f));
        s.World.Run(60, rig.Step);
        Assert.Single(rig.Stops);
        Assert.True(rig.Physics.IsBallStopped);

        // A real shot moves it again, so its stop is reported.
        rig.ShootAndFly(roll);
        rig.RunUntilStopped();
        Assert.Equal(2, rig.Stops.Count);
        Assert.True(rig.Stops[1].Z > rig.Stops[0].Z + 2f);
    }

    [Fact]
    public void A_ball_slow_at_the_top_of_its_rise_is_not_stopped_in_the_air()
    {
        using var s = new ShotScene();
        // Kicked straight up from 3 units above the ground: at the top it is slower than 1 unit per second.
        var rig = new FlightRig(s, new Vector3(0f, 3f, 0f));
        rig.AddGround();
        rig.ShootAndFly(new BezieCurve(new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f), 2f));
        Assert.True(rig.Body.Velocity.Y > 1f);

        rig.RunUntilStopped();

        var stop = Assert.Single(rig.Stops);
        Assert.InRange(stop.Y, 0f, FlightRig.Radius + 0.05f);
    }

    [Fact]
    public void Contacts_with_solid_colliders_are_reported_and_triggers_are_not()
    {
        using var s = new ShotScene();
        var hits = new List<Collider>();
        Action<Collider> record = hits.Add;
        BallPhysics.OnBallCollided += record;
        try
        {
            var rig = new FlightRig(s, new Vector3(0f, 2f, 0f));
            var ground = rig.AddGround();
            rig.AddBox("Coin", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.5f, 1f), trigger: true);
            rig.Physics.CurrentBallState = BallState.FreePhysics;
            s.World.Run(60, rig.Step);

            Assert.Contains(ground, hits);
            Assert.All(hits, c => Assert.False(c.IsTrigger));
        }
        finally { BallPhysics.OnBallCollided -= record; }
    }
}
