namespace CurveKick.Engine;

/// <summary>Shape of a scene object for physics. Concrete shapes: sphere, box, capsule.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
