using System.Numerics;

namespace CurveKick.Engine;

/// <summary>A debug line in world space, shown until <see cref="Until"/> (unscaled seconds).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);

/// <summary>
/// Debug lines of one world (paths, contact points, volumes). The window draws them over the scene;
/// a headless world just collects them. A line of duration 0 shows for one frame.
/// </summary>
public sealed class DebugDraw
{
    private static readonly WorldLocal<DebugDraw> PerWorld = new(static w => new DebugDraw(w));
    private readonly World _world;
    private readonly List<DebugLine> _lines = new();

    private DebugDraw(World world) { _world = world; }

    public static DebugDraw For(World world) => PerWorld.Of(world)!;

    /// <summary>Adds a line to the world whose frame is running.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        var world = World.CurrentOrNull;
        if (world != null) For(world).AddLine(from, to, color, duration);
    }

    public bool Enabled { get; set; } = true;
    public IReadOnlyList<DebugLine> Lines => _lines;

    public void AddLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!Enabled) return;
        _lines.Add(new DebugLine(from, to, color, _world.Time.UnscaledTime + Math.Max(0f, duration)));
    }

    /// <summary>A circle in the horizontal plane through <paramref name="center"/>.</summary>
    public void AddCircle(Vector3 center, float radius, Color color, int segments = 24, float duration = 0f)
    {
        var prev = center + new Vector3(radius, 0, 0);
        for (int i = 1; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var p = center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            AddLine(prev, p, color, duration);
            prev = p;
        }
    }

    /// <summary>Drops the lines whose time is over; the window calls it after drawing a frame.</summary>
    public void RemoveExpired()
    {
        double now = _world.Time.UnscaledTime;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Until > now) _lines[kept++] = _lines[i];
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    public void Clear() => _lines.Clear();
}
