using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>Box shape of a collider, centered on and aligned with its body.</summary>
internal sealed class BoxProxy : BoxShape, IColliderShape
{
    public BoxProxy(Collider collider, JVector size) : base(size) { Collider = collider; }
    public Collider Collider { get; }
}
