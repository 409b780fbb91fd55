using System.Numerics;

namespace CurveKick.Game.Shop;

/// <summary>
/// Draws a ball skin: a faceted sphere coloured by a pattern and a palette set in the ball's
/// template. The mesh is made once per look and shared by every ball wearing it.
/// </summary>
public sealed class BallSkin : Component
{
    public BallPattern pattern = BallPattern.Patches;
    /// <summary>"#RRGGBB" colours; what each one paints depends on the pattern.</summary>
    public List<string> colors = new() { "#FFFFFF", "#1B1B1F" };
    public float radius = 0.25f;
    /// <summary>Icosphere subdivisions: 3 gives 1280 faces, fine enough for the patterns.</summary>
    public int detail = 3;

    private static readonly WorldLocal<Dictionary<string, Mesh>> Meshes = new(static _ => new Dictionary<string, Mesh>());

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        r.Mesh = MeshFor(World, pattern, colors, radius, detail);
        // Vertex colours carry the pattern; the material only lights them.
        r.Material = new Material { Name = "ball skin", Color = Color.White };
    }

    /// <summary>The shared mesh of a look.</summary>
    public static Mesh MeshFor(World world, BallPattern pattern, IReadOnlyList<string> colors, float radius, int detail)
    {
        var key = $"{pattern}|{string.Join(',', colors)}|{radius}|{detail}";
        var cache = Meshes.Of(world)!;
        if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = Build(pattern, Palette(colors), radius, detail);
        return mesh;
    }

    /// <summary>A new mesh: every face takes the pattern's colour at its centre.</summary>
    public static Mesh Build(BallPattern pattern, Color[] palette, float radius, int detail)
    {
        var mesh = MeshBuilder.Sphere(radius, Math.Clamp(detail, 1, 4));
        mesh.Name = "ball " + pattern.ToString().ToLowerInvariant();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var colours = new Color[v.Length];
        Array.Fill(colours, Color.White);
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var centre = Vector3.Normalize(v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]);
            var c = ColourAt(pattern, palette, centre);
            colours[idx[i]] = colours[idx[i + 1]] = colours[idx[i + 2]] = c;
        }
        mesh.Colors = colours;
        mesh.MarkChanged();
        return mesh;
    }

    private static readonly Vector3[] Icosahedron = MakeIcosahedron();

    private static Vector3[] MakeIcosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var p = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < p.Length; i++) p[i] = Vector3.Normalize(p[i]);
        return p;
    }

    /// <summary>The pattern's colour at a point of the unit sphere.</summary>
    public static Color ColourAt(BallPattern pattern, Color[] palette, Vector3 d)
    {
        Color C(int i) => palette.Length == 0 ? Color.White : palette[Math.Min(i, palette.Length - 1)];
        switch (pattern)
        {
            case BallPattern.Patches:
                {
                    float best = -1f;
                    foreach (var ico in Icosahedron) best = MathF.Max(best, Vector3.Dot(d, ico));
                    return best > 0.93f ? C(1) : C(0);
                }
            case BallPattern.Seams:
                {
                    const float w = 0.06f;
                    bool seam = MathF.Abs(d.X) < w || MathF.Abs(d.Y) < w || MathF.Abs(MathF.Abs(d.X) - 0.72f) < w;
                    return seam ? C(1) : C(0);
                }
            case BallPattern.Panels:
                {
                    // Each pair of opposite faces of a cube is one panel of three stripes across it.
                    var a = Vector3.Abs(d);
                    int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
                    float across = axis switch { 0 => d.Y / a.X, 1 => d.Z / a.Y, _ => d.X / a.Z };
                    int stripe = across < -0.33f ? 0 : across < 0.33f ? 1 : 2;
                    return C((axis + stripe) % 3);
                }
            case BallPattern.Stripes:
                {
                    int n = Math.Max(1, palette.Length - 1);
                    if (MathF.Abs(d.Y) > 0.9f) return C(palette.Length - 1);
                    float angle = MathF.Atan2(d.Z, d.X) + MathF.PI;
                    int stripes = n * (6 / n > 1 ? 6 / n : 1);
                    int k = Math.Min(stripes - 1, (int)(angle / (2f * MathF.PI) * stripes));
                    return C(k % n);
                }
            case BallPattern.Spot:
                {
                    var front = Vector3.UnitZ;
                    float f = Vector3.Dot(d, front);
                    if (f < 0.88f) return C(0);
                    // The number: two small rings stacked in the spot.
                    float up = d.Y, side = d.X;
                    float r1 = MathF.Sqrt(side * side + (up - 0.075f) * (up - 0.075f));
                    float r2 = MathF.Sqrt(side * side + (up + 0.085f) * (up + 0.085f));
                    bool digit = MathF.Abs(r1 - 0.06f) < 0.025f || MathF.Abs(r2 - 0.07f) < 0.025f;
                    return digit ? C(0) : C(1);
                }
            case BallPattern.Planet:
                {
                    if (MathF.Abs(d.Y) > 0.86f) return C(2);
                    float n = MathF.Sin(3.1f * d.X + 1.3f) * MathF.Sin(2.7f * d.Y + 0.4f) * MathF.Sin(3.3f * d.Z + 2.1f)
                              + 0.45f * MathF.Sin(6.7f * d.X + 0.2f) * MathF.Sin(5.9f * d.Y + 1.7f) * MathF.Sin(7.3f * d.Z + 0.9f);
                    return n > 0.08f ? C(1) : C(0);
                }
            default:
                return C(0);
        }
    }

    private static Color[] Palette(IReadOnlyList<string> colors)
    {
        var p = new Color[colors.Count];
        for (int i = 0; i < p.Length; i++) p[i] = Color.FromHex(colors[i]);
        return p;
    }
}
