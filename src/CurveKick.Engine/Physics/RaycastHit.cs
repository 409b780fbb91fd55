using System.Numerics;

namespace CurveKick.Engine;

/// <summary>One hit of a ray or sphere cast: the collider, the world point and surface normal, and the travelled distance.</summary>
/// <remarks>A cast that starts inside a collider reports it at distance 0 with the normal opposite to the cast direction.</remarks>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
