/*
 * Checks a goal carried by enemies on a moving obstacle: when one carrier falls, the movement
 * stops, every carrier gets the after-collision controller and the standing one turns round. The
 * test builds the mover, goal and carriers by hand, without a Stage, then drives the fall through
 * TestRagdoll and reads the result from RecordingEnemyAnimation. It ends by scoring in the stopped
 * goal and by destroying the moving component to see that it lets go of its carriers.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Stages;

public class MovingGoalTests
{
    private sealed class TestRagdoll : Ragdoll
    {
        /// <summary>
        /// Sets the flag before raising the event, so a listener that reads it already sees the
        /// carrier as fallen.
        /// </summary>
        public void Fall()
        {
            IsRagdollEnabled = true;
            RaiseRagdollEnabled();
        }
    }

    private sealed class RecordingEnemyAnimation : EnemyAnimation
    {
        public readonly List<object> Controllers = new();
        public override void ChangeRuntimeController(object controller) => Controllers.Add(controller);
    }

    [Fact]
    public void A_falling_carrier_stops_the_goal_and_turns_the_others_round()
    {
        using var w = new StageWorld();
        var mover = new GameObject(w.World, "Mover", w.Scene).AddComponent<MovingObstacle>();
        var goal = w.Kits.BuildGoal(mover.Transform, new Vector3(0f, 0f, 14f));
        // Yaw 20 and pitch 10 degrees; the pitch is not zero, so losing it in the turn would show.
        var standing = Quaternion.CreateFromYawPitchRoll(MathF.PI / 9f, MathF.PI / 18f, 0f);
        var carriers = new List<Enemy>();
        foreach (var x in new[] { -2f, 2f })
        {
            var go = w.Child(mover.GameObject, "Carrier", new Vector3(x, 0f, 14f));
            go.Transform.Rotation = standing;
            go.AddComponent<TestRagdoll>();
            go.AddComponent<RecordingEnemyAnimation>();
            carriers.Add(go.AddComponent<RecordingEnemy>());
        }
        var controller = new object();
        var moving = goal.GameObject.AddComponent<MovingFootballGoal>(m =>
        {
            m.enemies = carriers;
            m.allMovingObstacles = new List<MovingObstacle> { mover };
            m.afterCollisionController = controller;
        });
        // At an even pace 30 units in 4 s is 3.75 units after 0.5 s, past the 3.2 required below.
        // The id lets IsTweening find this tween by the mover.
        mover.Transform.TweenMoveX(30f, 4f).SetId(mover);
        w.World.RunFor(0.5f);

        carriers[0].GetComponent<TestRagdoll>()!.Fall();
        // Read before any further step, so drift during the next half second would show.
        var stoppedAt = goal.Transform.Position;
        w.World.RunFor(0.5f);

        Assert.False(w.World.Tweens.IsTweening(mover));
        Assert.Equal(stoppedAt, goal.Transform.Position);
        Assert.All(carriers, c => Assert.Equal(new[] { controller }, c.GetComponent<RecordingEnemyAnimation>()!.Controllers));
        // The fallen carrier keeps its pose; the standing one turns to yaw 180 keeping pitch and roll.
        Assert.True(SameRotation(standing, carriers[0].Transform.Rotation));
        var expected = MathUtil.Euler(MathUtil.ToEuler(standing) with { Y = 180f });
        Assert.True(SameRotation(expected, carriers[1].Transform.Rotation));

        // The goal's colliders came along: a ball sent at where it stopped scores.
        Assert.True(stoppedAt.X > 3.2f); // clear of where the goal started
        var ball = w.AddBall(new Vector3(stoppedAt.X, 1f, 10f));
        w.Roll(ball, new Vector3(0f, 0f, 10f), 0.8f);
        // No stage owns this goal, so no completion is reported.
        Assert.Equal(new[] { "announcer" }, w.Events);

        // A destroyed moving goal no longer listens to its carriers.
        w.World.Destroy(moving);
        w.World.Run(1);
        carriers[1].GetComponent<TestRagdoll>()!.Fall();
        // A second entry would mean that the later fall still reached the destroyed component.
        Assert.Single(carriers[0].GetComponent<RecordingEnemyAnimation>()!.Controllers);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The 0.9999
    /// limit allows a difference of about 1.6 degrees.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;
}
