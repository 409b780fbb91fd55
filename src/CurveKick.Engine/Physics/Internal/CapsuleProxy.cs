using Jitter2.Collision.Shapes;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>Capsule shape of a collider along its body's y axis.</summary>
internal sealed class CapsuleProxy : CapsuleShape, IColliderShape
{
    public CapsuleProxy(Collider collider, float radius, float length) : base(radius, length) { Collider = collider; }
    public Collider Collider { get; }
}
