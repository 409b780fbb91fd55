using System.Numerics;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>A collider's primitive in world units: sphere radius, box half extents, or capsule radius and half segment length along y.</summary>
internal readonly struct ShapeDims
{
    public readonly ShapeKind Kind;
    public readonly float Radius;
    public readonly float HalfLength;
    public readonly Vector3 HalfExtents;

    public ShapeDims(ShapeKind kind, float radius, float halfLength, Vector3 halfExtents)
    {
        Kind = kind; Radius = radius; HalfLength = halfLength; HalfExtents = halfExtents;
    }

    /// <summary>Volume used to share the body's mass between its colliders.</summary>
    public float Volume => Kind switch
    {
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        _ => MathF.PI * Radius * Radius * (2f * HalfLength) + 4f / 3f * MathF.PI * Radius * Radius * Radius,
    };

    /// <summary>Closest point of the primitive (centered at the origin) to <paramref name="p"/>; p itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                float len = p.Length();
                return len <= Radius ? p : p * (Radius / len);
            }
            case ShapeKind.Box:
                return Vector3.Clamp(p, -HalfExtents, HalfExtents);
            default:
            {
                var s = new Vector3(0, Math.Clamp(p.Y, -HalfLength, HalfLength), 0);
                var d = p - s;
                float len = d.Length();
                return len <= Radius ? p : s + d * (Radius / len);
            }
        }
    }

    /// <summary>Half size of the world box around the primitive turned by <paramref name="rotation"/>.</summary>
    public Vector3 WorldExtents(Quaternion rotation)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Vector3(Radius);
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                var h = HalfExtents;
                // Row i of m is where local axis i points; sum the absolute projections.
                return new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            }
            default:
            {
                var axis = Vector3.Transform(new Vector3(0, HalfLength, 0), rotation);
                return Vector3.Abs(axis) + new Vector3(Radius);
            }
        }
    }
}
