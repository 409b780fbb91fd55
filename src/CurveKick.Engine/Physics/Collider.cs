using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CurveKick.Engine;

/// <summary>
/// Shape of a scene object for physics. Concrete shapes: <see cref="SphereCollider"/>,
/// <see cref="BoxCollider"/>, <see cref="CapsuleCollider"/>. Sizes follow the object's world (lossy) scale.
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent, several colliders
/// under one rigid body form a compound body; without one the collider is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>A trigger reports overlaps through <see cref="Component.OnTriggerEnter"/> and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Center of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { GeometrySet = true; if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>Friction coefficient (0 slides freely). A contact uses the larger value of its two colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite value of 0 or more.");
            if (_friction == value) return;
            _friction = value;
            MaterialChanged();
        }
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (elastic). A contact uses the larger value of its two colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must lie in [0, 1].");
            if (_bounciness == value) return;
            _bounciness = value;
            MaterialChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider or one not in the simulation.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Owner : null;

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldPose(out var center, out var rotation, out var dims);
            return new Bounds(center, dims.WorldExtents(rotation));
        }
    }

    /// <summary>The point of the shape closest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetWorldPose(out var center, out var rotation, out var dims);
        var local = Vector3.Transform(position - center, Quaternion.Conjugate(rotation));
        var closest = dims.ClosestPoint(local);
        if (closest == local) return position;
        return center + Vector3.Transform(closest, rotation);
    }

    // Simulation state, owned by the physics world and never carried into copies of the component.
    [NonSerialized] internal RigidBodyShape? Proxy;
    [NonSerialized] internal Rigidbody? Owner;
    [NonSerialized] internal JBody? StaticBody;
    [NonSerialized] internal int Id;
    [NonSerialized] internal bool Registered;
    /// <summary>Center of the primitive in its body's frame.</summary>
    [NonSerialized] internal Vector3 BodyOffset;
    /// <summary>Rotation of the primitive in its body's frame.</summary>
    [NonSerialized] internal Quaternion BodyRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 BuiltScale;
    [NonSerialized] internal int TransformVersion;
    /// <summary>Set when this collider's material differs from its body's, so contacts need their own values.</summary>
    [NonSerialized] internal bool MaterialOverride;

    /// <summary>Set once the game gives the shape a size or center, so that it is not fitted to a mesh.</summary>
    internal bool GeometrySet;

    internal JBody? Body => Owner != null ? Owner.Body : StaticBody;

    /// <summary>The primitive in world units for the given lossy scale.</summary>
    internal abstract ShapeDims GetDims(Vector3 lossyScale);

    /// <summary>Turns the primitive's y axis onto the shape's main axis (capsules).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal void ResetSimulationState()
    {
        Proxy = null; Owner = null; StaticBody = null; Registered = false; MaterialOverride = false;
        BodyOffset = default; BodyRotation = Quaternion.Identity;
    }

    /// <summary>Builds the physics shape placed at <paramref name="offset"/> and turned by <paramref name="rotation"/> in the body frame.</summary>
    internal RigidBodyShape CreateProxy(in ShapeDims d, Vector3 offset, Quaternion rotation)
    {
        BodyOffset = offset;
        BodyRotation = rotation;
        bool plain = offset.LengthSquared() < 1e-12f && IsIdentity(rotation);
        float r = MathF.Max(d.Radius, MinSize);
        var size = Vector3.Max(d.HalfExtents * 2f, new Vector3(MinSize)).ToJ();
        float length = MathF.Max(d.HalfLength * 2f, 0f);
        if (plain)
        {
            return d.Kind switch
            {
                ShapeKind.Sphere => new SphereProxy(this, r),
                ShapeKind.Box => new BoxProxy(this, size),
                _ => new CapsuleProxy(this, r, length),
            };
        }
        RigidBodyShape inner = d.Kind switch
        {
            ShapeKind.Sphere => new SphereShape(r),
            ShapeKind.Box => new BoxShape(size),
            _ => new CapsuleShape(r, length),
        };
        var q = rotation.ToJ();
        return new OffsetProxy(this, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(q));
    }

    internal const float MinSize = 1e-4f;

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f && MathF.Abs(q.Z) < 1e-7f;

    /// <summary>Where the primitive is: from the simulated body when there is one, else from the transform.</summary>
    internal void GetWorldPose(out Vector3 center, out Quaternion rotation, out ShapeDims dims)
    {
        var t = Transform;
        var scale = t.LossyScale;
        dims = GetDims(scale);
        var body = Registered && Proxy != null ? Body : null;
        if (body != null)
        {
            var bq = body.Orientation.ToN();
            center = body.Position.ToN() + Vector3.Transform(BodyOffset, bq);
            rotation = bq * BodyRotation;
        }
        else
        {
            var rot = t.Rotation;
            center = t.Position + Vector3.Transform(Center * scale, rot);
            rotation = rot * AxisRotation;
        }
    }

    /// <summary>Sets the center without marking it as chosen by the game (mesh fitting).</summary>
    internal void SetCenterSilently(Vector3 center) => _center = center;

    /// <summary>Geometry changed: the world rebuilds the shape.</summary>
    private protected void ShapeChanged()
    {
        if (Registered) World.Physics.ColliderChanged(this);
    }

    private void MaterialChanged()
    {
        if (Registered) World.Physics.MaterialChanged(this);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
