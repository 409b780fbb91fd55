using System.Diagnostics;
using CurveKick.Game;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// What a running game holds at one moment, for telling a long session from a leaking one: live
/// scene objects, subscribers of the world's class-wide events, running tweens, the scene objects idle in
/// the pools (counted among the live ones too) and the managed heap and working set after a full
/// collection.
/// </summary>
public readonly record struct LiveCounts(int Objects, int Subscribers, int Tweens, int Pooled, double ManagedMb, double WorkingSetMb)
{
    /// <summary>Collects garbage first, so the memory figures hold only what is still reachable.</summary>
    public static LiveCounts Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        GC.WaitForPendingFinalizers();
        using var process = Process.GetCurrentProcess();
        return new LiveCounts(world.ObjectCount, world.EventSubscriberCount, world.Tweens.ActiveCount,
            PoolManager.Of(world)?.IdleObjectCount ?? 0, managed / (1024.0 * 1024.0), process.WorkingSet64 / (1024.0 * 1024.0));
    }
}
