namespace CurveKick.StageForge.Recipes;

/// <summary>What the layout needs to know of an obstacle kit.</summary>
public sealed class KitRecipe
{
    /// <summary>Radius of the kit's footprint on the ground, for keeping pieces apart.</summary>
    public required float radius;
    /// <summary>Yaw of a kit that shuttles or stands across the field (e.g. a car nose-first along x).</summary>
    public float yaw;
}
