namespace CurveKick.Game.Actors;

/// <summary>Primitive of a kit part. Sizes are full extents; cylinders, cones and capsules stand along y.</summary>
public enum KitShape
{
    /// <summary>No mesh: a pivot for children (wheels, anchors).</summary>
    Empty,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
}
