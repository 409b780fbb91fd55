using System.Numerics;
using Jitter2.Dynamics;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>A contact that began during the step, waiting for its callbacks. A has the lower collider id.</summary>
internal struct PendingContact
{
    public Arbiter Arbiter;
    public Collider A, B;
    public Vector3 Point;
    /// <summary>Points from A towards B.</summary>
    public Vector3 Normal;
    public Vector3 VelocityA, VelocityB;
}
