using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Physics;
using CurveKick.Engine.Physics.Internal;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Solver;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace CurveKick.Bench;

/// <summary>
/// The game scene headless, playing the heaviest real level: of the generated levels 10-99 (seed 1,
/// each from its own scenery) the one with the most colliders once its humans stand, all its stages
/// and all its humans built. Shots on its first stage with the solver's winning drag go through the
/// real input, footballer, ball, level and stage, while every other stage's humans and movers run
/// along. Times whole frames (game logic and physics) while the ball is in play and,
/// interleaved with them, raw Jitter2 stepping a copy of the same bodies taken at the kick, whose
/// kinematic bodies are driven to the game's poses over every frame's steps. Targets: median frame at
/// most 1 ms, and a shot's frames at most 1.3 times the raw stepping of the same steps (median shot).
/// </summary>
public static class LevelBench
{
    private const float Frame = 1f / 60f;
    private const double FrameTargetMs = 1.0;
    private const double RatioTarget = 1.3;

    public static int Run(string[] args)
    {
        int shots = args.Length > 0 ? int.Parse(args[0]) : 21;
        var heaviest = FrameSurvey.Heaviest(seed: 1, from: 10, to: 99, c => c.Colliders);
        var path = heaviest.Paths[0];
        var data = Path.Combine(Path.GetTempPath(), "curvekick-bench-" + Environment.ProcessId);
        using var world = new World(new WorldOptions { Seed = 3, App = new AppInfo { PersistentDataPath = data } });
        var drag = ShotSolver.Solve(path, GameSolverOptions.Create(world)).Drag ?? new Vector2(0f, 0.2f);
        world.MakeCurrent();

        var scene = world.Scenes.Create("game");
        // A player who confirmed the consent popup: nothing covers the field.
        world.Settings.SetInt(Game.Ui.Shell.PopupManager.GDPR_ACCEPT, 1);
        GameServices.Create(world, scene);
        var manager = GameScene.Build(scene);
        // The generator's test override builds exactly these stages every time.
        manager.generator!.testLevelType = LevelType.Game;
        manager.generator.TESTPATHS = new List<string>(heaviest.Paths);
        world.Run(2, Frame);
        if (!manager.StagePaths.SequenceEqual(heaviest.Paths)) throw new InvalidOperationException("the level bench built another level than the heaviest");

        var frames = new List<double>();
        var rawFrames = new List<double>();
        var shotRatios = new List<double>();
        var clock = new Stopwatch();
        int bodies = 0;
        for (int s = 0; s < shots; s++)
        {
            manager.CreateNewLevel();
            world.RunFor(1f, Frame);
            Press(world, drag);
            // Run up and kick.
            var level = manager.Level!;
            int guard = 0;
            while (level.Ball!.BallPhysics.CurrentBallState == BallState.PrepareShot && guard++ < 180) world.Tick(Frame);

            using var raw = Mirror(world, out bodies, out var moved);
            var shotFrames = new List<double>();
            double rawTotal = 0;
            for (int f = 0; f < 150 && !level.IsStageCompleted; f++)
            {
                long steps0 = world.Time.FixedStepCount;
                clock.Restart();
                world.Tick(Frame);
                clock.Stop();
                shotFrames.Add(clock.Elapsed.TotalMilliseconds);
                // The copy's kinematic bodies (bones, keepers, movers) follow the game's: they get the
                // velocity that carries them to the game's pose over this frame's steps, as the game's do.
                int steps = (int)(world.Time.FixedStepCount - steps0);
                float span = Math.Max(1, steps) * world.Time.FixedDeltaTime;
                foreach (var (source, copy) in moved)
                {
                    copy.Velocity = (source.Position - copy.Position) * (1f / span);
                    copy.Orientation = source.Orientation;
                }
                clock.Restart();
                for (int i = 0; i < steps; i++) raw.Step(world.Time.FixedDeltaTime, false);
                clock.Stop();
                rawTotal += clock.Elapsed.TotalMilliseconds;
            }
            if (s == 0) continue; // warm-up
            frames.AddRange(shotFrames);
            rawFrames.Add(shotFrames.Count == 0 ? 0 : rawTotal / shotFrames.Count);
            if (rawTotal > 0) shotRatios.Add(shotFrames.Sum() / rawTotal);
        }

        double median = Median(frames), p95 = Percentile(frames, 0.95);
        double gameMean = frames.Count == 0 ? 0 : frames.Average();
        double rawMean = rawFrames.Count == 0 ? 0 : rawFrames.Average();
        // Per shot, the game's frames against the raw steps timed right beside them; the median shot
        // keeps a shot disturbed by the machine from deciding.
        double ratio = shotRatios.Count == 0 ? double.PositiveInfinity : Median(shotRatios);
        Console.WriteLine($"level {heaviest.Level + 1} ({heaviest.Reached}, seed 1): {string.Join(", ", heaviest.Paths)}");
        Console.WriteLine($"  {heaviest.Colliders} colliders, {heaviest.Humans} humans, {bodies} bodies in the raw copy; {shots - 1} timed shots on {path}, drag {drag}");
        Console.WriteLine($"  game frame   median {median,7:F3} ms, mean {gameMean,7:F3} ms, p95 {p95,7:F3} ms (target median <= {FrameTargetMs:F1} ms)");
        Console.WriteLine($"  raw Jitter2  mean   {rawMean,7:F3} ms per frame of the same steps");
        Console.WriteLine($"  ratio        {ratio,7:F3} (game / raw time of a shot, median shot; all shots {gameMean / Math.Max(rawMean, 1e-9):F3}; target <= {RatioTarget:F2})");
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return median <= FrameTargetMs && ratio <= RatioTarget ? 0 : 1;
    }

    private static void Press(World world, Vector2 drag)
    {
        var size = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var start = new Vector2(0.5f, 0.5f) * size;
        world.Input.PointerDown(0, start - new Vector2(0f, 12f));
        world.Input.PointerMove(0, start);
        world.Tick(Frame);
        world.Input.PointerMove(0, start + drag * size);
        world.Tick(Frame);
        world.Input.PointerUp(0, start + drag * size);
        world.Tick(Frame);
    }

    /// <summary>A raw Jitter2 world holding copies of the facade's bodies as they are now (triggers left out).</summary>
    private static JWorld Mirror(World world, out int bodies, out List<(RigidBody Source, RigidBody Copy)> moved)
    {
        moved = new List<(RigidBody, RigidBody)>();
        var native = world.Physics.Native;
        var raw = new JWorld
        {
            Gravity = native.Gravity,
            SubstepCount = native.SubstepCount,
            SolverIterations = native.SolverIterations,
            SolveMode = native.SolveMode,
            AllowDeactivation = native.AllowDeactivation,
        };
        // The game's pair rules (layers, at least one dynamic body, ignored pairs), so that the copy tests the pairs the game tests.
        var filter = new PairFilter(world.Physics);
        raw.BroadPhaseFilter = filter;
        bodies = 0;
        foreach (var body in native.RigidBodies)
        {
            if (body == native.NullBody || body.Shapes.Count == 0) continue;
            var copy = raw.CreateRigidBody();
            int shapes = 0;
            foreach (var shape in body.Shapes)
            {
                if (shape is IColliderShape { Collider.IsTrigger: true }) continue;
                var clone = Clone(shape, (shape as IColliderShape)?.Collider);
                if (clone == null) continue;
                copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
                shapes++;
            }
            if (shapes == 0) { raw.Remove(copy); continue; }
            copy.MotionType = body.MotionType;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            if (body.MotionType == MotionType.Dynamic) copy.SetMassInertia(body.Mass);
            if (body.MotionType != MotionType.Static)
            {
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            copy.Damping = body.Damping;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.AffectedByGravity = body.AffectedByGravity;
            if (!body.IsActive && body.MotionType != MotionType.Static) copy.SetActivationState(false);
            if (body.MotionType == MotionType.Kinematic) moved.Add((body, copy));
            bodies++;
        }
        return raw;
    }

    private static RigidBodyShape? Clone(RigidBodyShape shape, Collider? source) => shape switch
    {
        TransformedShape t => Clone(t.OriginalShape, null) is { } inner ? new RawTransformed(source, inner, t.Translation, t.Transformation) : null,
        SphereShape s => new RawSphere(source, s.Radius),
        BoxShape b => new RawBox(source, b.Size),
        CapsuleShape c => new RawCapsule(source, c.Radius, c.Length),
        _ => null,
    };

    /// <summary>A copied shape that remembers the game's collider it was copied from.</summary>
    private interface IRawShape { Collider? Source { get; } }
    private sealed class RawSphere(Collider? source, float radius) : SphereShape(radius), IRawShape { public Collider? Source => source; }
    private sealed class RawBox(Collider? source, JVector size) : BoxShape(size), IRawShape { public Collider? Source => source; }
    private sealed class RawCapsule(Collider? source, float radius, float length) : CapsuleShape(radius, length), IRawShape { public Collider? Source => source; }
    private sealed class RawTransformed(Collider? source, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : TransformedShape(inner, translation, rotation), IRawShape { public Collider? Source => source; }

    private sealed class PairFilter(PhysicsWorld physics) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
            bool dynamicA = sa.RigidBody?.MotionType == MotionType.Dynamic;
            bool dynamicB = sb.RigidBody?.MotionType == MotionType.Dynamic;
            if (!dynamicA && !dynamicB) return false;
            var ca = (a as IRawShape)?.Source;
            var cb = (b as IRawShape)?.Source;
            if (ca == null || cb == null) return true;
            if (physics.GetIgnoreLayerCollision(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
            var ra = ca.Owner;
            var rb = cb.Owner;
            return !(ra != null && rb != null && ra.IgnoresCollisionWith(rb));
        }
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)(q * (sorted.Length - 1) + 0.5), 0, sorted.Length - 1)];
    }
}
