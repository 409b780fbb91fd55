using System.Numerics;
using CurveKick.Engine.Physics.Internal;

namespace CurveKick.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Radius must be a finite value of 0 or more.");
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeDims GetDims(Vector3 lossyScale) =>
        new(ShapeKind.Sphere, _radius * MaxAbs(lossyScale), 0f, default);
}
