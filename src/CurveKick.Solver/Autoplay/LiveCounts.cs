using System.Diagnostics;
using System.Reflection;
using CurveKick.Game;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// What a running game holds at one moment, for telling a long session from a leaking one: live
/// scene objects, subscribers of the class-wide events, running tweens, the scene objects idle in
/// the pools (counted among the live ones too) and the managed heap and working set after a full
/// collection.
/// </summary>
public readonly record struct LiveCounts(int Objects, int Subscribers, int Tweens, int Pooled, double ManagedMb, double WorkingSetMb)
{
    private static FieldInfo[]? eventFields;

    /// <summary>Collects garbage first, so the memory figures hold only what is still reachable.</summary>
    public static LiveCounts Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        GC.WaitForPendingFinalizers();
        using var process = Process.GetCurrentProcess();
        return new LiveCounts(world.ObjectCount, StaticSubscribers(), world.Tweens.ActiveCount,
            PoolManager.Instance?.IdleObjectCount ?? 0, managed / (1024.0 * 1024.0), process.WorkingSet64 / (1024.0 * 1024.0));
    }

    /// <summary>Handlers attached to the class-wide events of the game and the engine.</summary>
    public static int StaticSubscribers()
    {
        int count = 0;
        foreach (var field in eventFields ??= FindEventFields())
            if (field.GetValue(null) is Delegate d) count += d.GetInvocationList().Length;
        return count;
    }

    private static FieldInfo[] FindEventFields()
    {
        const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<FieldInfo>();
        foreach (var assembly in new[] { typeof(PoolManager).Assembly, typeof(World).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var e in type.GetEvents(Static))
                {
                    if (e.AddMethod is not { IsStatic: true }) continue;
                    var field = type.GetField(e.Name, Static);
                    if (field != null && typeof(Delegate).IsAssignableFrom(field.FieldType)) fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    }
}
