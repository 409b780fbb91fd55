namespace CurveKick.Engine.Physics.Internal;

/// <summary>A physics shape that belongs to a collider component.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
