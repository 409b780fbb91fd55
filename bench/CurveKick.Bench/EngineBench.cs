using System.Diagnostics;
using CurveKick.Engine;

namespace CurveKick.Bench;

/// <summary>Frame cost of 200 components with per-frame and per-step hooks; target ≤ 0.1 ms and no allocations.</summary>
public static class EngineBench
{
    private sealed class Busy : Component
    {
        public float Value;
        protected internal override void Update() => Value += Time.DeltaTime;
        protected internal override void FixedUpdate() => Value -= Time.DeltaTime * 0.5f;
        protected internal override void LateUpdate() => Value *= 0.999f;
    }

    public static int Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("bench");
        for (int i = 0; i < 200; i++) new GameObject(world, $"c{i}").AddComponent<Busy>();
        // 1/50 s frames: exactly one physics step per frame.
        const float dt = 0.02f;
        for (int i = 0; i < 5_000; i++) world.Tick(dt);

        var samples = new double[31];
        var allocations = new long[31];
        for (int s = 0; s < samples.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < 1_000; i++) world.Tick(dt);
            long end = Stopwatch.GetTimestamp();
            allocations[s] = GC.GetAllocatedBytesForCurrentThread() - before;
            samples[s] = (end - start) * 1000.0 / Stopwatch.Frequency / 1_000;
        }
        Array.Sort(samples);
        double median = samples[samples.Length / 2];
        // Steady state: the median sample; one-off runtime work (tiering) can land in a single sample.
        Array.Sort(allocations);
        double perFrameAlloc = allocations[allocations.Length / 2] / 1_000.0;
        bool ok = median <= 0.1 && perFrameAlloc == 0;
        Console.WriteLine($"engine: 200 components, median {median * 1000:F1} µs/frame (target ≤ 100), {perFrameAlloc:F2} B/frame allocated (target 0) — {(ok ? "ok" : "OVER")}");
        return ok ? 0 : 1;
    }
}
