using System.Numerics;
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Meshes as JSON (".mesh.json"): primitive parts, each placed, turned and coloured, merged into one
/// shared mesh — <c>{"parts": [{"shape": "Plane", "size": [20, 0, 40], "detail": 8, "color": "#4CAF50", "color2": "#43A047"}]}</c>.
/// </summary>
internal sealed class MeshLoader : AssetLoader
{
    public MeshLoader() : base(typeof(Mesh), ".mesh.json") { }

    public override object? Read(ResourceManager resources, string path, string file) =>
        JsonSource.Read(path, file, resources.DisplayName(file));

    public override object Create(ResourceManager resources, string path, object? data)
    {
        using var src = (JsonSource)data!;
        var reader = new TemplateValueReader(src, resources, null);
        if (src.Root.ValueKind != JsonValueKind.Object) throw reader.Fail(JsonPath.Root, "expected a mesh object {\"parts\": [...]}");
        var description = new MeshDescription();
        reader.ApplyMembers(description, typeof(MeshDescription), src.Root, JsonPath.Root, null);
        if (description.parts.Count == 0) throw reader.Fail(JsonPath.Root.Property("parts"), "a mesh needs at least one part");

        var pieces = new (Mesh, Matrix4x4, Color)[description.parts.Count];
        for (int i = 0; i < pieces.Length; i++)
        {
            var part = description.parts[i] ?? throw reader.Fail(JsonPath.Root.Property("parts"), $"part {i} is null");
            try { pieces[i] = (part.Build(), part.Placement(), Color.White); }
            catch (ArgumentException e) { throw reader.Fail(JsonPath.Root.Property("parts"), $"part {i} ({part.shape}): {e.Message}", e); }
        }
        var slash = path.LastIndexOf('/');
        return Mesh.Combine(pieces, slash < 0 ? path : path[(slash + 1)..]);
    }
}

/// <summary>What a mesh file holds.</summary>
public sealed class MeshDescription
{
    public List<MeshPart> parts = new();
}

public enum MeshShape { Box, Plane, Cylinder, Cone, Sphere }

/// <summary>
/// One primitive of a mesh file. <see cref="size"/> is the full extent: a plane uses x and z, a
/// cylinder or cone x (diameter) and y (height), a sphere x (diameter). <see cref="detail"/> is the
/// plane's stripe count, the faces around a cylinder or cone, or the sphere's subdivisions.
/// </summary>
public sealed class MeshPart
{
    public MeshShape shape;
    public Vector3 size = Vector3.One;
    public Vector3 position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    public Color color = Color.White;
    /// <summary>The plane's second stripe colour; the first colour when not given.</summary>
    public Color? color2;
    public int detail = -1;

    internal Mesh Build()
    {
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentException($"size must be finite and not negative, is {size}");
        return shape switch
        {
            MeshShape.Box => MeshBuilder.Box(size, color),
            MeshShape.Plane => MeshBuilder.Plane(size.X, size.Z, detail > 0 ? detail : 1, color, color2 ?? color),
            MeshShape.Cylinder => MeshBuilder.Cylinder(size.X * 0.5f, size.Y, detail > 0 ? detail : 12, color),
            MeshShape.Cone => MeshBuilder.Cone(size.X * 0.5f, size.Y, detail > 0 ? detail : 12, color),
            _ => MeshBuilder.Sphere(size.X * 0.5f, detail >= 0 ? detail : 1, color),
        };
    }

    internal Matrix4x4 Placement() =>
        Matrix4x4.CreateFromQuaternion(MathUtil.Euler(rotation.X, rotation.Y, rotation.Z)) * Matrix4x4.CreateTranslation(position);
}
