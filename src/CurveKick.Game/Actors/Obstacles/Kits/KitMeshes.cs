using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>Meshes and colliders of kit parts, centred on the part's origin and sized to its full extents.</summary>
internal static class KitMeshes
{
    private const int DefaultSides = 10;
    private const int DefaultSubdivisions = 1;
    private static readonly WorldLocal<Dictionary<(KitShape, Vector3, int), Mesh?>> Shared = new(static _ => new());

    /// <summary>
    /// The part's mesh, one per shape, size and detail in a world: parts alike share it, so the
    /// renderer draws all of them in one call.
    /// </summary>
    public static Mesh? Get(World world, KitPart part)
    {
        var meshes = Shared.Of(world)!;
        var key = (part.shape, part.size, part.detail);
        if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = Build(part);
        return mesh;
    }

    private static Mesh? Build(KitPart part)
    {
        var s = part.size;
        int sides = part.detail >= 3 ? part.detail : DefaultSides;
        switch (part.shape)
        {
            case KitShape.Box: return MeshBuilder.Box(s);
            case KitShape.Sphere: return Scaled(MeshBuilder.Sphere(0.5f, part.detail >= 0 ? part.detail : DefaultSubdivisions), Matrix4x4.CreateScale(s), "sphere");
            case KitShape.Cylinder: return Scaled(MeshBuilder.Cylinder(0.5f, 1f, sides), Matrix4x4.CreateScale(s), "cylinder");
            // The cone stands on its base at y = 0: move it down to centre it.
            case KitShape.Cone: return Scaled(MeshBuilder.Cone(0.5f, 1f, sides), Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(s), "cone");
            case KitShape.Capsule:
            {
                // Round caps: build at the x radius and stretch only across z.
                var capsule = MeshBuilder.Capsule(s.X * 0.5f, s.Y, sides, 3);
                return s.Z == s.X ? capsule : Scaled(capsule, Matrix4x4.CreateScale(1f, 1f, s.Z / s.X), "capsule");
            }
            default: return null;
        }
    }

    /// <summary>
    /// Adds the part's collider: round shapes whose width and depth match get spheres and capsules,
    /// everything else (boxes, discs, flattened boards and ellipsoids, cones) a box.
    /// </summary>
    public static Collider? AddCollider(GameObject go, KitPart part)
    {
        var s = part.size;
        float across = MathF.Max(s.X, s.Z);
        bool round = MathF.Min(s.X, s.Z) >= across * 0.8f;
        Collider collider;
        switch (part.shape)
        {
            case KitShape.Sphere when round && s.Y >= across * 0.8f && s.Y <= across * 1.25f:
                collider = go.AddComponent<SphereCollider>(c => c.Radius = MathF.Max(across, s.Y) * 0.5f);
                break;
            case KitShape.Capsule or KitShape.Cylinder when round && s.Y >= across:
                collider = go.AddComponent<CapsuleCollider>(c => { c.Radius = across * 0.5f; c.Height = s.Y; });
                break;
            case KitShape.Cone:
                // Most of a cone's bulk is low down: a box of its mean girth over its height.
                collider = go.AddComponent<BoxCollider>(b => b.Size = new Vector3(s.X * 0.7f, s.Y, s.Z * 0.7f));
                break;
            case KitShape.Empty:
                return null;
            default:
                collider = go.AddComponent<BoxCollider>(b => b.Size = s);
                break;
        }
        collider.Center = Vector3.Zero;
        collider.IsTrigger = part.trigger;
        collider.Friction = part.friction;
        collider.Bounciness = part.bounciness;
        return collider;
    }

    private static Mesh Scaled(Mesh mesh, Matrix4x4 transform, string name) =>
        Mesh.Combine(new[] { (mesh, transform, Color.White) }, name);
}
