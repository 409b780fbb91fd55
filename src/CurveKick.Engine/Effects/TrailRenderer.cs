using System.Numerics;

namespace CurveKick.Engine;

/// <summary>
/// A ribbon that follows its object: points are dropped as it moves and fade out after
/// <see cref="Lifetime"/> seconds. The window draws the ribbon facing the camera.
/// </summary>
public sealed class TrailRenderer : Component
{
    public struct Point
    {
        public Vector3 Position;
        public float Time;
    }

    public float Lifetime = 0.35f;
    public float StartWidth = 0.3f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    public int MaxPoints = 96;
    public bool Glow = true;

    private Point[] _points = Array.Empty<Point>();
    private int _start, _count;

    /// <summary>Number of live points, oldest first through <see cref="GetPoint"/>.</summary>
    public int PointCount => _count;
    public Point GetPoint(int i) => _points[(_start + i) % _points.Length];
    public double Now => World.Time.Time;

    protected internal override void Awake() => _points = new Point[Math.Max(2, MaxPoints)];

    protected internal override void OnEnable() => Clear();

    /// <summary>Removes every point, so no streak is drawn from an old position.</summary>
    public void Clear() { _start = 0; _count = 0; }

    protected internal override void LateUpdate()
    {
        double now = World.Time.Time;
        while (_count > 0 && now - GetPoint(0).Time > Lifetime) { _start = (_start + 1) % _points.Length; _count--; }
        if (!Emitting) return;
        var pos = Transform.Position;
        var point = new Point { Position = pos, Time = (float)now };
        // The newest point is the moving head; it becomes fixed once it is far enough from the one before.
        if (_count >= 2 && Vector3.DistanceSquared(GetPoint(_count - 2).Position, pos) < MinVertexDistance * MinVertexDistance)
        {
            _points[(_start + _count - 1) % _points.Length] = point;
            return;
        }
        if (_count == _points.Length) { _start = (_start + 1) % _points.Length; _count--; }
        _points[(_start + _count) % _points.Length] = point;
        _count++;
    }
}
