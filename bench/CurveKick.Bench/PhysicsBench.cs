/*
 * Measures what the engine's physics facade costs over bare Jitter2 by building one pit scene
 * twice. BuildFacade and BuildRaw draw on the same PitWalls, BallStart, Slot, RandomRotation and
 * Settings, then Run warms both worlds up and times them in alternating batches. The ratio means
 * something only while both builders make equal bodies in the same order, so a mass, size,
 * friction or random draw changed in one must change in the other. Results are printed, not
 * returned.
 */
using System.Diagnostics;
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace CurveKick.Bench;

/// <summary>
/// Steps a scene of 1 ball, 30 capsules and 20 boxes in a walled pit through the engine's physics facade
/// and, side by side, the same bodies built directly in Jitter2 with the same settings. Prints the median
/// step times, their ratio and the facade's allocations per step.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    /// <summary>
    /// Together the 50 bodies fill slots 0 to 49, two full layers of the 5 × 5 grid.
    /// </summary>
    private const int Capsules = 30, Boxes = 20;

    /// <summary>
    /// Gives the facade real callbacks to deliver; the raw world has no counterpart, so their cost
    /// counts towards the facade's time.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Count;
        protected internal override void OnCollisionEnter(Collision collision) => Count++;
    }

    /// <summary>
    /// The facade takes this object whole, while BuildRaw copies it property by property and
    /// MultiThreaded is passed to each raw step. An option set here reaches the raw side only
    /// through one of those two places.
    /// </summary>
    private static readonly PhysicsOptions Settings = new()
    {
        // No sleeping, so that every measured step simulates the whole pile.
        AllowSleeping = false,
    };

    public static void Run(string[] args)
    {
        // Needs at least 1, since Median indexes into the results. An odd count such as 21 has a
        // true middle, index 10.
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 21;
        // At 0.02 s a step, the warm-up covers 6 simulated seconds and each timed batch 2.
        const int warmup = 300, batch = 100;

        using var facade = BuildFacade(out var counters);
        using var raw = BuildRaw();

        for (int i = 0; i < warmup; i++)
        {
            facade.Physics.Step(Dt);
            raw.Step(Dt, Settings.MultiThreaded);
        }

        var facadeTimes = new double[rounds];
        var rawTimes = new double[rounds];
        var allocations = new long[rounds];
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            // Alternate which side runs first so that neither always gets the warmer cache.
            for (int side = 0; side < 2; side++)
            {
                // Even rounds run the facade on side 0 and odd rounds on side 1, so each side is
                // timed exactly once a round.
                bool facadeTurn = (side == 0) == (r % 2 == 0);
                if (facadeTurn)
                {
                    // Read outside the stopwatch, so the readings are not timed. The counter
                    // covers this thread alone; allocations by worker threads would not show.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    for (int i = 0; i < batch; i++) facade.Physics.Step(Dt);
                    sw.Stop();
                    allocations[r] = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Each entry is the mean step of one batch, so the median below is taken over
                    // batch means, not single steps.
                    facadeTimes[r] = sw.Elapsed.TotalMicroseconds / batch;
                }
                else
                {
                    sw.Restart();
                    for (int i = 0; i < batch; i++) raw.Step(Dt, Settings.MultiThreaded);
                    sw.Stop();
                    rawTimes[r] = sw.Elapsed.TotalMicroseconds / batch;
                }
            }
        }

        double f = Median(facadeTimes), j = Median(rawTimes);
        // The counters are not reset after warm-up, so the total includes contacts from those
        // steps.
        int contacts = 0;
        foreach (var c in counters) contacts += c.Count;
        Console.WriteLine($"physics: 1 ball, {Capsules} capsules, {Boxes} boxes; {Settings.SubstepCount} substeps, " +
                          $"{(Settings.Deterministic ? "deterministic" : "regular")} solver, {(Settings.MultiThreaded ? "multi" : "single")}-threaded; " +
                          $"{rounds} rounds of {batch} steps after {warmup} warm-up steps");
        Console.WriteLine($"  facade step   median {f,8:F1} us");
        Console.WriteLine($"  raw Jitter2   median {j,8:F1} us");
        Console.WriteLine($"  ratio         {f / j,8:F3} (target <= 1.30)");
        // The arrays hold bytes per batch; dividing as double keeps fractions, so 50 bytes over
        // 100 steps prints 0.5, not 0.
        Console.WriteLine($"  facade allocations per step: median {Median(allocations) / (double)batch:F1} B, max {Max(allocations) / (double)batch:F1} B");
        Console.WriteLine($"  contact callbacks raised: {contacts}");
        // Heights far apart would mean the two piles evolved differently and the ratio compares
        // unequal work.
        Console.WriteLine($"  mean body height (same scene check): facade {MeanHeight(facade):F3} m, raw {MeanHeight(raw):F3} m");
    }

    private static World BuildFacade(out List<ContactCounter> counters)
    {
        var world = new World(new WorldOptions { Seed = 7, Physics = Settings });
        world.Scenes.Create("bench");
        counters = new List<ContactCounter>();

        foreach (var (position, size) in PitWalls())
        {
            var go = new GameObject(world, "wall");
            go.Transform.Position = position;
            go.AddComponent<BoxCollider>().Size = size;
        }

        var ball = Body(world, BallStart, Quaternion.Identity, 0.45f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.22f;
        sphere.Bounciness = 0.6f;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0, 2f);
        counters.Add(ball.AddComponent<ContactCounter>());

        // Same seed as in BuildRaw. Rotations are drawn for the capsules first and then the boxes,
        // so an extra draw on one side would shift all later ones.
        var rng = new Random(3);
        for (int i = 0; i < Capsules; i++)
        {
            var go = Body(world, Slot(i), RandomRotation(rng), 3f);
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.12f;
            // The full height with both round caps; BuildRaw passes only the straight part, 0.7 -
            // 2 × 0.12 = 0.46.
            c.Height = 0.7f;
            c.Direction = 1;
            counters.Add(go.AddComponent<ContactCounter>());
        }
        for (int i = 0; i < Boxes; i++)
        {
            // Boxes carry on after the capsules: i = 7 takes slot 37, the middle of the second
            // layer, at (0, 1.5, 0).
            var go = Body(world, Slot(Capsules + i), RandomRotation(rng), 1.5f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.35f);
            counters.Add(go.AddComponent<ContactCounter>());
        }
        return world;
    }

    private static GameObject Body(World world, Vector3 position, Quaternion rotation, float mass)
    {
        var go = new GameObject(world, "body");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    private static JWorld BuildRaw()
    {
        var world = new JWorld
        {
            Gravity = new JVector(Settings.Gravity.X, Settings.Gravity.Y, Settings.Gravity.Z),
            SubstepCount = Settings.SubstepCount,
            SolverIterations = (Settings.SolverIterations, Settings.RelaxationIterations),
            SolveMode = Settings.Deterministic ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular,
            AllowDeactivation = Settings.AllowSleeping,
        };
        foreach (var (position, size) in PitWalls())
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = J(position);
            body.AddShape(new BoxShape(J(size)), MassInertiaUpdateMode.Preserve);
            body.Friction = 0.6f;
        }

        // The facade's defaults: friction 0.6, no linear drag, angular drag 0.05 per second.
        var damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
        var ball = RawBody(world, BallStart, Quaternion.Identity, new SphereShape(0.22f), 0.45f, damping);
        ball.Restitution = 0.6f;
        ball.Velocity = new JVector(3f, 0, 2f);

        var rng = new Random(3);
        for (int i = 0; i < Capsules; i++)
            RawBody(world, Slot(i), RandomRotation(rng), new CapsuleShape(0.12f, 0.7f - 0.24f), 3f, damping);
        for (int i = 0; i < Boxes; i++)
            RawBody(world, Slot(Capsules + i), RandomRotation(rng), new BoxShape(0.35f), 1.5f, damping);
        return world;
    }

    private static RigidBody RawBody(JWorld world, Vector3 position, Quaternion rotation, RigidBodyShape shape, float mass, (float, float) damping)
    {
        var body = world.CreateRigidBody();
        // The shape goes on before SetMassInertia, which works out the inertia from the attached
        // shapes for the given mass.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(mass);
        body.Position = J(position);
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        body.Friction = 0.6f;
        // The pair is linear, then angular. The angular part is 1 - 1/1.001, about 0.001 a step,
        // and depends on Dt.
        body.Damping = damping;
        return body;
    }

    private static readonly Vector3 BallStart = new(0, 5f, 0);

    /// <summary>Ground with four 6 m walls around a 4 m square pit (the ball stays in).</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size)> PitWalls()
    {
        // The ground's top lies at y = 0.
        yield return (new Vector3(0, -0.5f, 0), new Vector3(20f, 1f, 20f));
        // The inner face is at 2.25 - 0.25 = 2; the 5 m length reaches the outer edges of the
        // neighbouring walls and closes the corners.
        yield return (new Vector3(2.25f, 3f, 0), new Vector3(0.5f, 6f, 5f));
        yield return (new Vector3(-2.25f, 3f, 0), new Vector3(0.5f, 6f, 5f));
        yield return (new Vector3(0, 3f, 2.25f), new Vector3(5f, 6f, 0.5f));
        yield return (new Vector3(0, 3f, -2.25f), new Vector3(5f, 6f, 0.5f));
    }

    /// <summary>Start positions on a 5 × 5 grid, layer above layer.</summary>
    private static Vector3 Slot(int i) => new((i % 5) * 0.7f - 1.4f, 0.6f + (i / 25) * 0.8f + (i % 25 / 5) * 0.05f, (i % 25 / 5) * 0.7f - 1.4f);

    /// <summary>
    /// Takes three draws from rng per call, in yaw, pitch, roll order.
    /// </summary>
    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, (float)rng.NextDouble() * 6.28f, (float)rng.NextDouble() * 6.28f));

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Walls have no Rigidbody and are skipped, leaving the ball, capsules and boxes.
    /// </summary>
    private static float MeanHeight(World world)
    {
        float sum = 0f;
        int n = 0;
        foreach (var go in world.AllObjects)
            if (go.GetComponent<Rigidbody>() != null) { sum += go.Transform.Position.Y; n++; }
        return sum / n;
    }

    /// <summary>
    /// Static walls are filtered out to match the facade's average.
    /// </summary>
    private static float MeanHeight(JWorld world)
    {
        float sum = 0f;
        int n = 0;
        foreach (var body in world.RigidBodies)
            if (body.MotionType == MotionType.Dynamic) { sum += body.Position.Y; n++; }
        return sum / n;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its round order; an even count gives the upper of
    /// the two middle values.
    /// </summary>
    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static long Median(long[] values)
    {
        var copy = (long[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static long Max(long[] values)
    {
        long m = long.MinValue;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }
}
