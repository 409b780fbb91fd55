/*
 * Checks what Ball does when it is put on a stage and when it is shot: its pose, its physics
 * state, the trail it wears and the events it raises. FlightRig supplies a ball inside a
 * ShotScene, and AddStage supplies a stage whose anchor the ball is placed on. Tests that listen
 * to Ball's static events remove their handler in a finally block, so it does not go on recording
 * balls made by other tests.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class BallTests
{
    /// <summary>
    /// The anchor is a world position: it is set after the spot is parented to the stage, so the
    /// parenting cannot shift it.
    /// </summary>
    private static Stage AddStage(ShotScene s, Vector3 anchor)
    {
        var stage = s.Add<Stage>("Stage");
        var spot = new GameObject(s.World, "Ball Position", s.Scene);
        spot.Transform.SetParent(stage.Transform, false);
        spot.Transform.Position = anchor;
        stage.ballPositionTransform = spot.Transform;
        return stage;
    }

    [Fact]
    public void Placing_lays_the_ball_ready_on_the_anchor_with_a_fresh_trail()
    {
        using var s = new ShotScene();
        var trails = new List<bool>();
        Action<bool> record = trails.Add;
        // Subscribed before the rig is made, because the ball already announces its first trail
        // while it is being created.
        Ball.OnTrailChanged += record;
        try
        {
            var rig = new FlightRig(s, new Vector3(0f, 3f, 0f));
            rig.Ball.startEulerAngles = new Vector3(0f, 30f, 0f);
            var stage = AddStage(s, new Vector3(2f, 0f, 40f));
            var placed = new List<Stage>();
            rig.Ball.OnBallOnNewStage += placed.Add;
            Assert.Equal([false], trails); // the ball is made with the normal trail
            var trail = rig.Ball.CurrentTrail!.GetComponent<TrailRenderer>()!;

            // In flight, with a streak behind it.
            rig.ShootAndFly(new BezieCurve(new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 6f), 1f));
            s.World.Run(5, rig.Step);
            Assert.True(trail.PointCount > 1);

            // The ball is still moving here, so placing it has to end the flight as well as move
            // the body.
            rig.Ball.SetBallOnNewStage(stage, isLastStage: false);

            Assert.Equal(BallState.PrepareShot, rig.Physics.CurrentBallState);
            Assert.True(rig.Body.IsKinematic);
            VectorAssert.Near(stage.BallPosition + rig.Physics.startBallOffset, rig.Body.Position, 1e-5f);
            VectorAssert.Near(new Vector3(0f, 30f, 0f), MathUtil.ToEuler(rig.Body.Rotation), 1e-3f);
            // The old streak is cleared while emission stays on; otherwise the trail would draw a
            // line from the last flight to the new stage.
            Assert.Equal(0, trail.PointCount);
            Assert.True(trail.Emitting);
            Assert.Equal([stage], placed);
            // Still only the announcement from creation: keeping the normal trail raises no second
            // event.
            Assert.Equal([false], trails);

            // It stays where it was put.
            s.World.Run(30, rig.Step);
            VectorAssert.Near(stage.BallPosition + rig.Physics.startBallOffset, rig.Body.Position, 1e-5f);
        }
        finally { Ball.OnTrailChanged -= record; }
    }

    /// <summary>
    /// The first row meets both conditions, more than two stages and the last one; each other row
    /// breaks just one of them.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void The_last_stage_of_a_level_longer_than_two_stages_gets_the_fire_trail(int stagesCount, bool isLastStage, bool fire)
    {
        using var s = new ShotScene();
        var trails = new List<bool>();
        Action<bool> record = trails.Add;
        Ball.OnTrailChanged += record;
        try
        {
            s.LevelManager.currentStagesCount = stagesCount;
            var rig = new FlightRig(s, Vector3.Zero);
            var normal = rig.Ball.CurrentTrail!;
            // Drops the announcement made at creation, so only what placing the ball causes is
            // compared.
            trails.Clear();

            rig.Ball.SetBallOnNewStage(AddStage(s, new Vector3(0f, 0f, 30f)), isLastStage);
            // A tick passes before the replaced trail is checked for destruction.
            s.World.Tick(rig.Step);

            var current = rig.Ball.CurrentTrail!;
            Assert.Equal(fire ? "FireTrail" : "Trail", current.GameObject.Name);
            Assert.Equal(fire ? [true] : Array.Empty<bool>(), trails);
            Assert.Equal(fire, normal.IsDestroyed);
            Assert.Same(rig.Ball.Transform, current.Transform.Parent);
            Assert.Equal(Vector3.Zero, current.Transform.LocalPosition);
        }
        finally { Ball.OnTrailChanged -= record; }
    }

    [Fact]
    public void A_shot_is_announced_once_the_ball_is_on_its_curve()
    {
        using var s = new ShotScene();
        var rig = new FlightRig(s, Vector3.Zero);
        var seen = new List<BallState>();
        // Reads the state at the moment of the event. A ball that announced the shot before
        // starting its curve would record another state.
        Action record = () => seen.Add(rig.Physics.CurrentBallState);
        Ball.OnShot += record;
        try { rig.Ball.Shot(new BezieCurve(new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 6f), 1f)); }
        finally { Ball.OnShot -= record; }
        Assert.Equal([BallState.BeziePhysicsUpdate], seen);
    }
}
