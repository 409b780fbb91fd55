using System.Numerics;

namespace CurveKick.Engine;

/// <summary>
/// Triangle mesh data. Flat-shaded meshes repeat vertices per face. Optional per-vertex colours
/// multiply the material colour. The renderer uploads a mesh once and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Empty, or one colour per vertex.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Indices { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }
    /// <summary>Slot for the renderer's uploaded copy.</summary>
    public object? GpuHandle { get; set; }
    /// <summary>
    /// A simpler mesh of the same shape (fewer facets, the tiniest details left out) that the renderer
    /// draws instead where this one covers only a few pixels; none when there is no simpler one.
    /// </summary>
    public Mesh? Coarse { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0]; var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>Merges meshes, each with its own transform and colour tint, into one mesh.</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts, string name = "combined")
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
        foreach (var (mesh, m, tint) in parts)
        {
            int baseIndex = v.Count;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(mesh.Vertices[i], m));
                var nn = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
                var vc = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
                c.Add(new Color(vc.R * tint.R, vc.G * tint.G, vc.B * tint.B, vc.A * tint.A));
            }
            foreach (var i in mesh.Indices) idx.Add(baseIndex + i);
        }
        return new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray() };
    }
}
