using Jitter2.Collision.Shapes;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>Sphere shape of a collider, centered on its body.</summary>
internal sealed class SphereProxy : SphereShape, IColliderShape
{
    public SphereProxy(Collider collider, float radius) : base(radius) { Collider = collider; }
    public Collider Collider { get; }
}
