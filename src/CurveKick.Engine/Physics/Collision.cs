using System.Numerics;

namespace CurveKick.Engine;

/// <summary>
/// What <see cref="Component.OnCollisionEnter"/> receives when a contact begins: the other collider, the
/// first contact point, the contact normal and the relative velocity at that point.
/// </summary>
/// <remarks>
/// The physics world reuses one instance for every callback: read it during the callback and copy what
/// you keep.
/// </remarks>
public sealed class Collision
{
    /// <summary>The other collider of the contact.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's collider (a child collider when the receiver holds a compound rigid body).</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>First contact point in world space (midway between the two surfaces).</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit contact normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other collider relative to this one at the contact point, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
