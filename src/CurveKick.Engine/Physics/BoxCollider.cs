using System.Numerics;
using CurveKick.Engine.Physics.Internal;

namespace CurveKick.Engine;

/// <summary>A box aligned with the object's axes.</summary>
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
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override ShapeDims GetDims(Vector3 lossyScale) =>
        new(ShapeKind.Box, 0f, 0f, _size * Vector3.Abs(lossyScale) * 0.5f);
}
