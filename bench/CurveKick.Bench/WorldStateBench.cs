/*
 * Times lookups that go through a world: two manager instances, an event's handlers, raising that
 * event and subscribing to it. Run builds the worlds and the probe, makes its own world current,
 * then passes each loop to Measure and the result to Report, which prints it and judges it against
 * the target. Run returns 1 if a judged figure is over.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using CurveKick.Engine;
using CurveKick.Game;
using CurveKick.Game.Gameplay;

namespace CurveKick.Bench;

/// <summary>
/// What the world lookup costs: a manager's class-wide instance (the current world's), and a
/// world-scoped event read in the current world and raised through a component's own world, in a
/// game scene among solver-sized worlds on the same thread. Target: at most 20 ns for each, no
/// allocations; subscribing and leaving again is reported beside them.
/// </summary>
public static class WorldStateBench
{
    private const double TargetNs = 20;
    private const int Iterations = 2_000_000;

    private sealed class Probe : Component
    {
        public int Heard;
        private static readonly WorldEvent<Action<int>> onTick = new();
        public static event Action<int>? OnTick { add => onTick.Add(value); remove => onTick.Remove(value); }
        public static Action<int>? CurrentHandlers => onTick.Current;
        /// <summary>
        /// Takes the handlers of the world this component belongs to, while CurrentHandlers takes
        /// those of the current world; with no handlers the call does nothing.
        /// </summary>
        public void Raise(int n) => onTick.In(World)?.Invoke(n);
        public void Hear(int n) => Heard += n;
    }

    public static int Run()
    {
        // Other worlds made on this thread first: the game's world is one of several.
        var others = new World[4];
        for (int i = 0; i < others.Length; i++) others[i] = new World(new WorldOptions { Seed = i });
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("bench");
        var manager = new GameObject(world, "LevelManager").AddComponent<LevelManager>();
        new GameObject(world, "Pool").AddComponent<PoolManager>();
        var probe = new GameObject(world, "Probe").AddComponent<Probe>();
        Action<int> hear = probe.Hear;
        // Must come before the subscription and the timed loops, which reach the current world
        // through static members.
        world.MakeCurrent();
        Probe.OnTick += hear;

        bool ok = true;
        // &= does not short-circuit, so the later measurements run and print even after one is
        // over target.
        ok &= Report("PoolManager.Instance", Measure(static () =>
        {
            int n = 0;
            for (int i = 0; i < Iterations; i++) if (ReadPool() != null) n++;
            return n;
        }), TargetNs);
        ok &= Report("LevelManager.Instance", Measure(static () =>
        {
            int n = 0;
            for (int i = 0; i < Iterations; i++) if (ReadInstance() != null) n++;
            return n;
        }), TargetNs);
        ok &= Report("event handlers in the current world", Measure(static () =>
        {
            int n = 0;
            for (int i = 0; i < Iterations; i++) if (Probe.CurrentHandlers != null) n++;
            return n;
        }), TargetNs);
        ok &= Report("event raised through the component's world (one handler)", Measure(() =>
        {
            for (int i = 0; i < Iterations; i++) probe.Raise(1);
            return probe.Heard;
        }), TargetNs);
        // Runs 200,000 pairs and passes that count on, so the figure is per pair. The infinite
        // target makes it report-only, and its result is left out of ok.
        Report("subscribe and leave again", Measure(() =>
        {
            for (int i = 0; i < Iterations / 10; i++) { Probe.OnTick += hear; Probe.OnTick -= hear; }
            return 0;
        }, Iterations / 10), double.PositiveInfinity);

        Probe.OnTick -= hear;
        GC.KeepAlive(manager);
        foreach (var w in others) w.Dispose();
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Kept as a real call so that the loop can't lift the lookup out or drop it; the measured time
    /// includes the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LevelManager? ReadInstance() => LevelManager.Instance;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static PoolManager? ReadPool() => PoolManager.Instance;

    /// <summary>
    /// Gives the median time of nine runs and the largest allocation among them, both per call. The
    /// body must do exactly as many operations as calls says, or the division is off.
    /// </summary>
    private static (double Ns, double BytesPerCall) Measure(Func<int> body, int calls = Iterations)
    {
        // Long enough for the optimising compiler to replace the first code (it waits ~100 ms).
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 400) body();
        var samples = new double[9];
        long allocated = 0;
        for (int s = 0; s < samples.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            body();
            long end = Stopwatch.GetTimestamp();
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            // Ticks to nanoseconds per call: at 10,000,000 ticks a second, 200,000 ticks for
            // 2,000,000 calls is 20 ms, or 10 ns each.
            samples[s] = (end - start) * 1e9 / Stopwatch.Frequency / calls;
        }
        Array.Sort(samples);
        return (samples[samples.Length / 2], allocated / (double)calls);
    }

    private static bool Report(string what, (double Ns, double BytesPerCall) m, double target)
    {
        // With a finite target any allocation counted fails the figure, however fast it is; an
        // infinite target accepts everything.
        bool ok = m.Ns <= target && (double.IsPositiveInfinity(target) || m.BytesPerCall == 0);
        string verdict = double.IsPositiveInfinity(target) ? "" : ok ? $" (target ≤ {target:F0} ns, 0 B) — ok" : $" (target ≤ {target:F0} ns, 0 B) — OVER";
        Console.WriteLine($"world state: {what}: {m.Ns:F1} ns, {m.BytesPerCall:F1} B per call{verdict}");
        return ok;
    }
}
