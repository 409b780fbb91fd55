using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>
/// Decides which shape pairs the simulation tests: no triggers (they are checked separately), no layer
/// pairs the matrix ignores, at least one dynamic body, no pairs joined by a joint. Gives contacts of
/// colliders with their own material the right friction and bounciness.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _physics;

    public ContactFilter(PhysicsWorld physics) { _physics = physics; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        var ca = sa.Collider;
        var cb = sb.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (!_physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        var ra = ca.Owner;
        var rb = cb.Owner;
        bool dynamicA = ra != null && !ra.IsKinematic;
        bool dynamicB = rb != null && !rb.IsKinematic;
        if (!dynamicA && !dynamicB) return false;
        if (ra != null && rb != null && ra.IgnoresCollisionWith(rb)) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = ((IColliderShape)shapeA).Collider;
        var cb = ((IColliderShape)shapeB).Collider;
        if (ca.MaterialOverride || cb.MaterialOverride) _physics.ApplyPairMaterial(shapeA, shapeB, ca, cb);
        return true;
    }
}
