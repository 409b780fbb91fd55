using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

/// <summary>
/// The shipped shot and ball tuning, played through the real loop: a finger drags, the input bends
/// the curve, the ball flies it and physics takes over, on a pitch with a defender 8 units ahead and
/// a goal 25 units away.
/// </summary>
public class ShotFeelTests
{
    private const float DefenderZ = 8f, GoalZ = 25f;
    private static readonly Vector2 Begin = new(0.5f, 0.3f);

    private sealed class Pitch : IDisposable
    {
        public Pitch(bool withDefender)
        {
            Scene = new ShotScene();
            var world = Scene.World;
            var ballTuning = BallTuning.Load(world);
            Shot = ShotTuning.Load(world);
            var ground = Scene.Add<BoxCollider>("Ground", box =>
            {
                box.Size = new Vector3(40f, 1f, 80f);
                ballTuning.ApplyGround(box);
            });
            ground.GameObject.Layer = ballTuning.bezieLayer;
            ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
            if (withDefender)
                Defender = Scene.Add<CapsuleCollider>("Defender", c => (c.Radius, c.Height, c.Center) = (0.4f, 2f, new Vector3(0f, 1f, DefenderZ)));
            Goal = new StageKits(world, EffectLibrary.For(world)).BuildGoal(null, new Vector3(0f, 0f, GoalZ));
            Goal.OnGoal += _ => Goals++;
            // The game's own ball, as every ball skin copies it.
            Ball = world.Instantiate(Conten.Default(world).GetBall()!);
            Ball.Transform.Position = ballTuning.startBallOffset;
            Ball.BallPhysics.OnBallStopped += () => Stopped = true;
            Scene.Add<BezieControll>("Input", Shot.Apply);
            // Kick at release, as the level does once the footballer connects.
            BezieControll.OnShot += Kick;
        }

        public ShotScene Scene { get; }
        public ShotTuning Shot { get; }
        public Ball Ball { get; }
        public FootballGoal Goal { get; }
        public CapsuleCollider? Defender { get; }
        public int Goals { get; private set; }
        public bool Stopped { get; private set; }
        public List<Vector3> Path { get; } = new();
        public float HandOverSpeed { get; private set; }

        private void Kick(bool available, BezieCurve curve) { if (available) Ball.Shot(curve); }

        /// <summary>Drags by <paramref name="drag"/> (screen fractions), releases and plays up to <paramref name="seconds"/>.</summary>
        public void Shoot(Vector2 drag, float seconds = 6f)
        {
            Scene.BeginDrag(Begin);
            Scene.DragTo(Begin + drag);
            Scene.Release(Begin + drag);
            var physics = Ball.BallPhysics;
            Assert.Equal(BallState.BeziePhysicsUpdate, physics.CurrentBallState);
            for (int frame = 0; frame < seconds * 60 && !Stopped; frame++)
            {
                var before = physics.CurrentBallState;
                Scene.World.Tick(ShotScene.Frame);
                Path.Add(Ball.Transform.Position);
                if (before == BallState.BeziePhysicsUpdate && physics.CurrentBallState == BallState.FreePhysics)
                    HandOverSpeed = physics.Velocity.Length();
            }
        }

        public void Dispose()
        {
            BezieControll.OnShot -= Kick;
            Scene.Dispose();
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_full_sideways_drag_bends_around_the_defender_into_the_goal(float side)
    {
        using var p = new Pitch(withDefender: true);
        p.Shoot(new Vector2(side * p.Shot.maxXOffset, 0f));

        Assert.Equal(1, p.Goals);
        // It passed the defender on the side opposite to the drag, clear of him.
        var passing = p.Path.First(at => at.Z >= DefenderZ);
        Assert.True(-side * passing.X > 0.4f + 0.25f + 0.3f, $"passed the defender at x = {passing.X}");
        // And came back in between the posts.
        var atLine = p.Path.First(at => at.Z >= GoalZ);
        Assert.InRange(MathF.Abs(atLine.X), 0f, 3.3f);
        Assert.InRange(atLine.Y, 0f, 2.2f);
    }

    [Fact]
    public void A_short_drag_is_a_straight_soft_shot()
    {
        using var p = new Pitch(withDefender: false);
        p.Shoot(new Vector2(p.Shot.minOffset * 1.5f, 0f));

        Assert.True(p.Stopped, "the ball comes to rest");
        Assert.Equal(0, p.Goals);
        Assert.All(p.Path, at => Assert.InRange(at.X, -0.3f, 0.3f));
        var rest = p.Path[^1];
        Assert.InRange(rest.Z, 10f, GoalZ - 4f);
        Assert.InRange(p.HandOverSpeed, 0.5f, 8f);
    }

    [Fact]
    public void A_straight_shot_at_the_defender_is_stopped_by_him()
    {
        using var p = new Pitch(withDefender: true);
        p.Shoot(new Vector2(0f, p.Shot.maxYOffset));

        Assert.Equal(0, p.Goals);
        Assert.True(p.Path.Max(at => at.Z) < DefenderZ, "never got past the defender");
    }
}
