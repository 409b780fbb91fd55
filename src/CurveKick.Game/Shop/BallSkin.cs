using System.Globalization;
using System.Numerics;
using System.Text;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Shop;

/// <summary>
/// Draws a ball skin: a faceted sphere (or an oval, <see cref="stretch"/>) coloured face by face by
/// a pattern and a palette set in the ball's template, with optional shapes on top (a stalk, a
/// leaf, a cap) and an optional glow. The mesh is made once per look and shared by every ball
/// wearing it; the collider stays the template's sphere whatever the look.
/// </summary>
public sealed class BallSkin : Component
{
    public BallPattern pattern = BallPattern.Patches;
    /// <summary>"#RRGGBB" colours; what each one paints depends on the pattern.</summary>
    public List<string> colors = new() { "#FFFFFF", "#1B1B1F" };
    public float radius = 0.25f;
    /// <summary>Icosphere subdivisions: 3 gives 1280 faces, 4 gives 5120 for fine drawings (faces, stars).</summary>
    public int detail = 3;
    /// <summary>Length along the ball's z axis over its width: 1 is round, an oval ball is longer.</summary>
    public float stretch = 1f;
    /// <summary>"#RRGGBB" light the ball gives off by itself; empty for none.</summary>
    public string glow = "";
    public List<BallExtra> extras = new();

    private static readonly WorldLocal<Dictionary<string, Mesh>> Meshes = new(static _ => new Dictionary<string, Mesh>(StringComparer.Ordinal));

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        r.Mesh = MeshFor(World, this);
        // Vertex colours carry the pattern; the material only lights them (and adds the glow).
        r.Material = MaterialFor(this);
    }

    /// <summary>The material a look is drawn with: white, lit, glowing when the look says so.</summary>
    public static Material MaterialFor(BallSkin look) => new()
    {
        Name = "ball skin",
        Color = Color.White,
        Emission = string.IsNullOrEmpty(look.glow) ? Color.Black : Color.FromHex(look.glow),
    };

    /// <summary>Everything that makes the look, as one line: equal lines draw equal balls.</summary>
    public string LookKey()
    {
        var sb = new StringBuilder();
        sb.Append(pattern).Append('|').Append(string.Join(',', colors)).Append('|')
          .Append(radius.ToString("R", CultureInfo.InvariantCulture)).Append('|').Append(detail).Append('|')
          .Append(stretch.ToString("R", CultureInfo.InvariantCulture)).Append('|').Append(glow).Append('|')
          .Append(string.Join(',', extras));
        return sb.ToString();
    }

    /// <summary>The shared mesh of a look in <paramref name="world"/>.</summary>
    public static Mesh MeshFor(World world, BallSkin look)
    {
        var key = look.LookKey();
        var cache = Meshes.Of(world)!;
        if (!cache.TryGetValue(key, out var mesh))
            cache[key] = mesh = Build(look.pattern, Palette(look.colors), look.radius, look.detail, look.stretch, look.extras);
        return mesh;
    }

    /// <summary>A new mesh: every face takes the pattern's colour at its centre; normals stay smooth.</summary>
    public static Mesh Build(BallPattern pattern, Color[] palette, float radius, int detail, float stretch = 1f, IReadOnlyList<BallExtra>? extras = null)
    {
        var sphere = MeshBuilder.Sphere(1f, Math.Clamp(detail, 1, 4));
        var sv = sphere.Vertices;
        var si = sphere.Indices;
        stretch = stretch > 0.2f ? stretch : 1f;
        var scale = new Vector3(radius, radius, radius * stretch);
        var normalScale = new Vector3(1f, 1f, 1f / stretch);

        var verts = new List<Vector3>(si.Length);
        var normals = new List<Vector3>(si.Length);
        var colours = new List<Color>(si.Length);
        for (int i = 0; i + 2 < si.Length; i += 3)
        {
            var a = sv[si[i]]; var b = sv[si[i + 1]]; var c = sv[si[i + 2]];
            var centre = Vector3.Normalize(a + b + c);
            var colour = BallPainter.ColourAt(pattern, palette, centre, i / 3);
            foreach (var p in new[] { a, b, c })
            {
                verts.Add(p * scale);
                normals.Add(Vector3.Normalize(p * normalScale));
                colours.Add(colour);
            }
        }
        if (extras is { Count: > 0 })
        {
            var d = new LowPolyMeshDraft();
            foreach (var e in extras) BallPainter.AddExtra(d, e, palette, radius, stretch);
            d.AppendTo(verts, normals, colours);
        }
        var indices = new int[verts.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        var mesh = new Mesh("ball " + pattern.ToString().ToLowerInvariant())
        {
            Vertices = verts.ToArray(), Normals = normals.ToArray(), Colors = colours.ToArray(), Indices = indices,
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The pattern's colour at a point of the unit sphere (<paramref name="face"/> picks facet colours).</summary>
    public static Color ColourAt(BallPattern pattern, Color[] palette, Vector3 d, int face = 0) => BallPainter.ColourAt(pattern, palette, d, face);

    private static Color[] Palette(IReadOnlyList<string> colors)
    {
        var p = new Color[colors.Count];
        for (int i = 0; i < p.Length; i++) p[i] = Color.FromHex(colors[i]);
        return p;
    }
}
