using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

/// <summary>
/// A ball with a rigid body in a <see cref="ShotScene"/>, set up with round numbers, and a probe that
/// records every physics step right after the ball's own step (before the simulation moves it).
/// </summary>
internal sealed class FlightRig
{
    public const float Radius = 0.25f;
    public const float Mass = 2f;
    public const int BezieLayer = 8;
    public const float Speed = 10f;
    public const float Coefficient = 50f;

    /// <summary>Lift profile that starts above 0, so that even the first step of a flight moves the ball.</summary>
    public static AnimationCurve Lift => new(new Keyframe(0f, 0.1f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0.5f, -1f, -1f));

    public FlightRig(ShotScene scene, Vector3 at, Action<BallPhysics>? tweak = null)
    {
        Scene = scene;
        var go = new GameObject(scene.World, "Ball", scene.Scene);
        go.SetActive(false);
        go.Tag = "ball";
        go.Transform.Position = at;
        Body = go.AddComponent<Rigidbody>();
        Body.IsKinematic = true;
        Body.Mass = Mass;
        Collider = go.AddComponent<SphereCollider>();
        Collider.Radius = Radius;
        Physics = go.AddComponent<BallPhysics>();
        Physics.speed = Speed;
        Physics.speedCoefficient = Coefficient;
        Physics.bezieLayer = BezieLayer;
        Physics.yOffsetCurve = Lift;
        Physics.startBallOffset = new Vector3(0f, Radius + 0.01f, 0f);
        tweak?.Invoke(Physics);
        Ball = go.AddComponent<Ball>();
        Ball.trailBuilder = (isFire, parent) =>
        {
            var trail = new GameObject(scene.World, isFire ? "FireTrail" : "Trail", scene.Scene);
            trail.Transform.SetParent(parent, false);
            trail.AddComponent<TrailRenderer>();
            return trail.AddComponent<EffectHandler>();
        };
        Probe = go.AddComponent<StepProbe>();
        go.SetActive(true);
        Physics.OnBallStopped += () => Stops.Add(Body.Position);
    }

    public ShotScene Scene { get; }
    public World World => Scene.World;
    public Ball Ball { get; }
    public BallPhysics Physics { get; }
    public Rigidbody Body { get; }
    public SphereCollider Collider { get; }
    public StepProbe Probe { get; }
    /// <summary>Where the ball was each time it reported a stop.</summary>
    public List<Vector3> Stops { get; } = new();

    public float Step => World.Time.FixedDeltaTime;

    /// <summary>A static box; <paramref name="layer"/> and <paramref name="trigger"/> say what kind of obstacle it is.</summary>
    public BoxCollider AddBox(string name, Vector3 centre, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(World, name, Scene.Scene) { Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Ground whose top is at y = 0, on the layer that never stops the curve.</summary>
    public BoxCollider AddGround() => AddBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), BezieLayer);

    /// <summary>Shoots and runs physics steps (one per frame) until the ball is free, at most <paramref name="maxSteps"/>.</summary>
    public void ShootAndFly(BezieCurve curve, int maxSteps = 500)
    {
        Ball.Shot(curve);
        for (int i = 0; i < maxSteps && Physics.CurrentBallState == BallState.BeziePhysicsUpdate; i++) World.Tick(Step);
    }

    /// <summary>Runs one-step frames until the ball reports a stop, at most <paramref name="maxSteps"/>.</summary>
    public void RunUntilStopped(int maxSteps = 1500)
    {
        int stops = Stops.Count;
        for (int i = 0; i < maxSteps && Stops.Count == stops; i++) World.Tick(Step);
    }

    /// <summary>The curve point the flight aims for at curve parameter <paramref name="s"/>.</summary>
    public Vector3 Target(float s)
    {
        var info = Physics.CurrentBezieCurveInfo;
        var b = BallPhysics.GetPositionByTime(info.firstPoint, info.secondPoint, info.thirdPoint, s);
        return new Vector3(b.X, info.firstPoint.Y + info.yOffset * Physics.yOffsetCurve.Evaluate(s), b.Z);
    }
}
