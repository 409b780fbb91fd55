using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Animation;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Bench;

/// <summary>
/// A stage's worth of obstacles from the bundled kits: five shuttling between two points (a car with
/// turning wheels among them), five circling (one with a swinging radius, one facing along its
/// circle), five breakables standing by, on a ground box with a ball rolling along beside them. Prints the time
/// and managed allocation per frame of one physics step. Target: 0 bytes in steady steps; a
/// shuttle's turn at the end of a leg starts its next two tweens, which are its only allocation.
/// </summary>
public static class ObstacleBench
{
    private const float Dt = 0.02f;

    public static void Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var scene = world.Scenes.Create("bench");
        var effects = EffectLibrary.For(world);
        KitData Kit(string name) => KitData.Load(world, name);

        var ground = new GameObject(world, "Ground", scene);
        ground.Transform.Position = new Vector3(0, -0.5f, 20);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 60);

        var movers = new List<MovingObstacle>();
        string[] shuttling = { "car", "cone", "dummy", "barricade", "gift" };
        for (int i = 0; i < shuttling.Length; i++)
        {
            float z = 6 + i * 7;
            var from = new GameObject(world, "From" + i, scene);
            from.Transform.Position = new Vector3(-6, 0, z);
            var to = new GameObject(world, "To" + i, scene);
            to.Transform.Position = new Vector3(6, 0, z);
            to.Transform.EulerAngles = new Vector3(0, 180, 0);
            var mover = new GameObject(world, "Mover" + i, scene);
            mover.SetActive(false);
            var body = mover.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var shuttle = mover.AddComponent<MovingObstacle>();
            shuttle.movingTransform = body;
            shuttle.fromTransfrom = from.Transform;
            shuttle.toTransform = to.Transform;
            shuttle.toDuration = 2.5f + 0.3f * i;
            shuttle.toDelay = 0.4f;
            shuttle.toAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
            shuttle.isUseFromAsTo = i % 2 == 0;
            shuttle.fromDuration = 3.1f;
            mover.SetActive(true);
            KitBuilder.Build(world, Kit(shuttling[i]), effects, from.Transform.Position, parent: mover.Transform);
            movers.Add(shuttle);
        }

        string[] circling = { "hydrant", "tree_pine", "traffic_light", "surfboard", "deck_chair" };
        for (int i = 0; i < circling.Length; i++)
        {
            var centre = new GameObject(world, "Centre" + i, scene);
            centre.Transform.Position = new Vector3(i % 2 == 0 ? -8 : 8, 0, 8 + i * 8);
            var root = KitBuilder.Build(world, Kit(circling[i]), effects, centre.Transform.Position + new Vector3(2.5f, 0, 0));
            // The kit's own kinematic body is the one moved.
            root.SetActive(false);
            var circle = root.AddComponent<CircularMovement>();
            circle.center = centre.Transform;
            circle.radius = 2.5f;
            circle.angleDuration = 4f + i;
            circle.useDynamicRadius = i == 1;
            circle.maxRadius = 4f;
            circle.maxRadiusDuration = 1.5f;
            circle.isNeedRotate = i == 2;
            circle.isStopAfterCollision = true;
            root.SetActive(true);
        }

        string[] breakables = { "snowman", "christmas_tree", "log", "coffin", "gift" };
        for (int i = 0; i < breakables.Length; i++)
            KitBuilder.Build(world, Kit(breakables[i]), effects, new Vector3(-10 + i * 5, 0, 46));

        var ball = new GameObject(world, "Ball", scene) { Tag = "ball" };
        // It rolls down a lane of its own: a strike (its report, its effect) is an event, not a steady step.
        ball.Transform.Position = new Vector3(13.5f, 0.25f, 1);
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.Mass = 0.45f;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<BallPhysics>();
        ball.AddComponent<Ball>();
        ballBody.Velocity = new Vector3(0.5f, 0, 1.5f);

        for (int i = 0; i < 300; i++) world.Tick(Dt); // warm up: every path jitted, every pool grown

        int strikes = 0;
        CollisionObstracle.OnCollisionWithObstracle += _ => strikes++;
        const int steps = 3000;
        int turnSteps = 0, turns = 0, steadySteps = 0;
        long turnBytes = 0, steadyBytes = 0;
        var directions = new bool[movers.Count];
        var clock = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            for (int m = 0; m < movers.Count; m++) directions[m] = movers[m].isCurrentTo;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            world.Tick(Dt);
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int turned = 0;
            for (int m = 0; m < movers.Count; m++) if (directions[m] != movers[m].isCurrentTo) turned++;
            if (turned > 0) { turnSteps++; turns += turned; turnBytes += bytes; }
            else { steadySteps++; steadyBytes += bytes; }
        }

        Console.WriteLine($"obstacles: {world.Physics.BodyCount} bodies, {world.Physics.ColliderCount} colliders, {world.Tweens.ActiveCount} tweens");
        Console.WriteLine($"obstacle step: {clock.Elapsed.TotalMilliseconds * 1000 / steps:F1} µs/step over {steps} steps");
        Console.WriteLine($"steady steps: {steadySteps}, {(double)steadyBytes / Math.Max(1, steadySteps):F1} B/step (target 0)");
        Console.WriteLine($"strikes during the run: {strikes}");
        Console.WriteLine($"steps with a shuttle turn: {turnSteps} ({turns} turns), {(double)turnBytes / Math.Max(1, turns):F0} B per turn (its next leg's two tweens)");
    }
}
