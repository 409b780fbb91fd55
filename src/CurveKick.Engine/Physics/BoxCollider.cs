using System.Numerics;
using CurveKick.Engine.Physics.Internal;

namespace CurveKick.Engine;

/// <summary>
/// A box aligned with the object's axes. Added to an object whose renderer has a mesh, and not given a
/// size or center first, it fits itself around the mesh.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the object's local axes, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Box size must be finite and not negative.");
            GeometrySet = true;
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    protected internal override void Awake()
    {
        if (GeometrySet) return;
        var mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var (min, max) = mesh.Bounds();
        _size = max - min;
        SetCenterSilently((min + max) * 0.5f);
    }

    internal override ShapeDims GetDims(Vector3 lossyScale) =>
        new(ShapeKind.Box, 0f, 0f, _size * Vector3.Abs(lossyScale) * 0.5f);
}
