using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>A collider's shape moved and turned inside its body (centers, child colliders, capsule axes).</summary>
internal sealed class OffsetProxy : TransformedShape, IColliderShape
{
    public OffsetProxy(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) { Collider = collider; }
    public Collider Collider { get; }
}
