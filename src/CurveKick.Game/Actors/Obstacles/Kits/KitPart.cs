using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>One part of an obstacle kit: a primitive with its place, colour, collider and role, and its own children.</summary>
public sealed class KitPart
{
    public string name = "";
    public required KitShape shape;
    /// <summary>Full extents [x, y, z]; a sphere with unequal axes is an ellipsoid.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Centre, local to the parent part (or the kit's root).</summary>
    public Vector3 position;
    /// <summary>Euler angles in degrees, local to the parent part.</summary>
    public Vector3 rotation;
    public Color color = Color.White;
    /// <summary>Light of its own (lamps, lights); black for none.</summary>
    public Color emission = Color.Black;
    /// <summary>Faces around (cylinders, cones, capsules) or subdivisions (spheres, 0…3).</summary>
    public int detail = -1;
    /// <summary>Drawn; a hidden part is only a collider (trigger volumes, simple hulls).</summary>
    public bool visible = true;
    public bool collider;
    /// <summary>The collider only reports entries (the Christmas tree's foliage).</summary>
    public bool trigger;
    /// <summary>A piece of the kit's <see cref="BreakingObstacle"/>, with its own rigid body.</summary>
    public bool breakable;
    public KitPartRole role;
    public string tag = "Untagged";
    public int layer;
    /// <summary>Mass of a breakable part or a decoration; the kit's default when 0.</summary>
    public float mass;
    public float friction = 0.6f;
    public float bounciness;
    public List<KitPart> children = new();

    internal void Validate(string key)
    {
        Gameplay.TuningJson.RequireFinite(size, key + ".size");
        if (shape != KitShape.Empty && !(size.X > 0f && size.Y > 0f && size.Z > 0f))
            throw new InvalidDataException($"'{key}.size' must be above 0 on every axis, is {size}.");
        Gameplay.TuningJson.RequireFinite(position, key + ".position");
        Gameplay.TuningJson.RequireFinite(rotation, key + ".rotation");
        Gameplay.TuningJson.RequireAtLeast(mass, 0f, key + ".mass");
        Gameplay.TuningJson.RequireAtLeast(friction, 0f, key + ".friction");
        if (!(bounciness >= 0f && bounciness <= 1f)) throw new InvalidDataException($"'{key}.bounciness' must lie in 0…1, is {bounciness}.");
        if (!(layer >= 0 && layer <= 31)) throw new InvalidDataException($"'{key}.layer' must lie in 0…31, is {layer}.");
        if (detail > 64) throw new InvalidDataException($"'{key}.detail' must be at most 64, is {detail}.");
        if (shape == KitShape.Sphere && detail > 3) throw new InvalidDataException($"'{key}.detail' of a sphere must be at most 3, is {detail}.");
        if ((collider || trigger) && shape == KitShape.Empty) throw new InvalidDataException($"'{key}' is empty and cannot have a collider.");
        if (trigger && !collider) throw new InvalidDataException($"'{key}' is a trigger without a collider.");
        if (string.IsNullOrEmpty(tag)) throw new InvalidDataException($"'{key}.tag' is empty.");
        if (children == null) throw new InvalidDataException($"'{key}.children' is null.");
        for (int i = 0; i < children.Count; i++)
            (children[i] ?? throw new InvalidDataException($"'{key}.children[{i}]' is null.")).Validate($"{key}.children[{i}]");
    }
}
