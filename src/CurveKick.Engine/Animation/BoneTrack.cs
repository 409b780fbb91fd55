using System.Numerics;

namespace CurveKick.Engine.Animation;

/// <summary>
/// Keys of one bone of a clip, found by its transform path under the animated object
/// ("Pelvis/MiddleSpine/Head"; "" is the animated object itself). Rotations are local; positions are
/// local, or offsets from the bone's rest position when <see cref="PositionIsOffset"/> (so one clip
/// fits models of different proportions).
/// </summary>
public sealed class BoneTrack
{
    private RotationKey[] _rotationKeys = Array.Empty<RotationKey>();
    private PositionKey[] _positionKeys = Array.Empty<PositionKey>();
    // Flat copies for sampling, rebuilt after the keys change.
    private float[]? _rotTimes, _posTimes;
    private Vector4[]? _rotValues, _posValues;

    public BoneTrack(string path) { Path = path ?? throw new ArgumentNullException(nameof(path)); }

    public string Path { get; }

    /// <summary>Rotation keys sorted by time; empty when the clip leaves the bone's rotation alone.</summary>
    public RotationKey[] RotationKeys
    {
        get => _rotationKeys;
        set { _rotationKeys = value ?? Array.Empty<RotationKey>(); _rotTimes = null; _rotValues = null; }
    }

    /// <summary>Position keys sorted by time; empty when the clip leaves the bone's position alone.</summary>
    public PositionKey[] PositionKeys
    {
        get => _positionKeys;
        set { _positionKeys = value ?? Array.Empty<PositionKey>(); _posTimes = null; _posValues = null; }
    }

    public bool PositionIsOffset { get; set; }

    public bool HasRotation => _rotationKeys.Length > 0;
    public bool HasPosition => _positionKeys.Length > 0;

    /// <summary>Checks keys against the clip length; throws with the reason.</summary>
    internal void Validate(float length)
    {
        CheckKeys(_rotationKeys, length, "rotation");
        CheckKeys(_positionKeys, length, "position");
        foreach (var k in _rotationKeys)
            if (!float.IsFinite(k.Value.X + k.Value.Y + k.Value.Z + k.Value.W) || k.Value.LengthSquared() < 1e-8f)
                throw new FormatException($"Track '{Path}': rotation key at {k.Time} is not a rotation.");
        foreach (var k in _positionKeys)
            if (!float.IsFinite(k.Value.X + k.Value.Y + k.Value.Z))
                throw new FormatException($"Track '{Path}': position key at {k.Time} is not finite.");
    }

    private void CheckKeys<T>(T[] keys, float length, string what) where T : struct, ITimedKey
    {
        float last = float.NegativeInfinity;
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || k.Time < 0f || k.Time > length + 1e-4f)
                throw new FormatException($"Track '{Path}': {what} key time {k.Time} is outside the clip (0…{length}).");
            if (k.Time <= last)
                throw new FormatException($"Track '{Path}': {what} keys must have increasing times ({last} then {k.Time}).");
            last = k.Time;
        }
    }

    public Quaternion SampleRotation(float time, float length, bool loop, AnimationInterpolation mode)
    {
        if (_rotTimes == null) PrepareRotations();
        var v = Sample(_rotTimes!, _rotValues!, time, length, loop, mode, quaternion: true);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    public Vector3 SamplePosition(float time, float length, bool loop, AnimationInterpolation mode)
    {
        if (_posTimes == null) PreparePositions();
        var v = Sample(_posTimes!, _posValues!, time, length, loop, mode, quaternion: false);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private void PrepareRotations()
    {
        var keys = _rotationKeys;
        var times = new float[keys.Length];
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Value);
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            // Neighbouring keys on the same hemisphere, so blending takes the short way.
            if (i > 0 && Vector4.Dot(v, values[i - 1]) < 0) v = -v;
            times[i] = keys[i].Time;
            values[i] = v;
        }
        _rotValues = values;
        _rotTimes = times;
    }

    private void PreparePositions()
    {
        var keys = _positionKeys;
        var times = new float[keys.Length];
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].Time; values[i] = new Vector4(keys[i].Value, 0f); }
        _posValues = values;
        _posTimes = times;
    }

    private static Vector4 Sample(float[] times, Vector4[] values, float t, float length, bool loop, AnimationInterpolation mode, bool quaternion)
    {
        int n = times.Length;
        if (n == 0) return quaternion ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        if (n == 1) return values[0];

        // A looping clip usually repeats its first pose as the last key; the cycle then has n-1 keys.
        int m = n;
        if (loop && times[n - 1] >= length - 1e-4f && times[0] <= 1e-4f && Same(values[0], values[n - 1], quaternion)) m = n - 1;
        if (m == 1) return values[0];

        // Segment a..b around t, with indices that may run past the ends of a looping cycle.
        int a;
        if (t < times[0])
        {
            if (!loop) return values[0];
            a = -1;
        }
        else
        {
            a = UpperIndex(times, m, t);
            if (a == m - 1 && !loop && m == n) return values[n - 1];
        }
        int b = a + 1;
        float ta = TimeAt(times, m, length, a), tb = TimeAt(times, m, length, b);
        var pa = ValueAt(values, m, a);
        var pb = ValueAt(values, m, b);
        if (quaternion && Vector4.Dot(pa, pb) < 0) pb = -pb;
        float span = tb - ta;
        if (span <= 1e-6f) return pb;
        float u = Math.Clamp((t - ta) / span, 0f, 1f);

        switch (mode)
        {
            case AnimationInterpolation.Step:
                return pa;
            case AnimationInterpolation.Linear:
                if (quaternion)
                {
                    var q = Quaternion.Slerp(new Quaternion(pa.X, pa.Y, pa.Z, pa.W), new Quaternion(pb.X, pb.Y, pb.Z, pb.W), u);
                    return new Vector4(q.X, q.Y, q.Z, q.W);
                }
                return Vector4.Lerp(pa, pb, u);
        }

        // Cubic Hermite with time-aware tangents; the ends of a one-shot clip have flat tangents.
        Vector4 ma = Vector4.Zero, mb = Vector4.Zero;
        bool hasPrev = loop || a > 0, hasNext = loop || b < m - 1;
        if (hasPrev)
        {
            var pp = ValueAt(values, m, a - 1);
            if (quaternion && Vector4.Dot(pp, pa) < 0) pp = -pp;
            float tp = TimeAt(times, m, length, a - 1);
            if (tb - tp > 1e-6f) ma = (pb - pp) / (tb - tp);
        }
        if (hasNext)
        {
            var pn = ValueAt(values, m, b + 1);
            if (quaternion && Vector4.Dot(pn, pb) < 0) pn = -pn;
            float tn = TimeAt(times, m, length, b + 1);
            if (tn - ta > 1e-6f) mb = (pn - pa) / (tn - ta);
        }
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        var r = h00 * pa + h10 * span * ma + h01 * pb + h11 * span * mb;
        if (quaternion)
        {
            float len = r.Length();
            r = len > 1e-8f ? r / len : pa;
        }
        return r;
    }

    private static bool Same(Vector4 a, Vector4 b, bool quaternion) =>
        quaternion ? MathF.Abs(Vector4.Dot(a, b)) > 0.99999f : Vector4.DistanceSquared(a, b) < 1e-8f;

    // Largest index i < count with times[i] <= t (t >= times[0]).
    private static int UpperIndex(float[] times, int count, float t)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static float TimeAt(float[] times, int m, float length, int i)
    {
        if (i < 0) return times[i + m] - length;
        if (i >= m) return times[i - m] + length;
        return times[i];
    }

    private static Vector4 ValueAt(Vector4[] values, int m, int i)
    {
        if (i < 0) return values[i + m];
        if (i >= m) return values[i - m];
        return values[i];
    }
}
