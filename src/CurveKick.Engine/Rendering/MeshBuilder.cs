using System.Numerics;

namespace CurveKick.Engine;

/// <summary>
/// Low-poly, flat-shaded primitive meshes. Vertices are shared only within one flat face, so each
/// face keeps its own normal; triangles wind so that cross(b - a, c - a) points out of the surface.
/// Sizes are in world units; unless said otherwise a primitive is centred on its local origin and
/// its vertex colours are white (the material colour then decides).
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box of the given full size.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new Builder();
        var c = color ?? Color.White;
        var h = size * 0.5f;
        // Each face: centre, and two half-edges u, v with cross(u, v) along the outward normal.
        Face(b, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), c);
        Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), c);
        Face(b, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), c);
        Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), c);
        Face(b, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), c);
        Face(b, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), c);
        return b.Build("box");

        static void Face(Builder b, Vector3 p, Vector3 u, Vector3 v, Color c) =>
            b.Quad(p - u - v, p + u - v, p + u + v, p - u + v, c);
    }

    /// <summary>A cube of edge length <paramref name="size"/>.</summary>
    public static Mesh Cube(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>
    /// An icosphere: an icosahedron whose faces are split <paramref name="subdivisions"/> times
    /// (0 = 20 faces, 1 = 80, 2 = 320, 3 = 1280).
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1, Color? color = null)
    {
        if (subdivisions < 0 || subdivisions > 5) throw new ArgumentOutOfRangeException(nameof(subdivisions), "0 to 5");
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<long, int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;

            int Mid(int i, int j)
            {
                long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
                if (midpoints.TryGetValue(key, out var m)) return m;
                pts.Add(Vector3.Normalize((pts[i] + pts[j]) * 0.5f));
                midpoints[key] = pts.Count - 1;
                return pts.Count - 1;
            }
        }
        var builder = new Builder();
        var col = color ?? Color.White;
        foreach (var (a, b, c) in faces)
            builder.TriOutward(pts[a] * radius, pts[b] * radius, pts[c] * radius, Vector3.Zero, col);
        return builder.Build("sphere");
    }

    /// <summary>
    /// A capsule along y: total <paramref name="height"/> including both half-sphere caps
    /// (at least 2 × radius), <paramref name="segments"/> around, <paramref name="capRings"/> rings per cap.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3");
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings), "at least 1");
        height = MathF.Max(height, 2f * radius);
        float half = height * 0.5f - radius;
        var profile = new List<Vector2>(); // (radius, y) from the top pole down to the bottom pole
        for (int i = 0; i <= capRings; i++)
        {
            float phi = i / (float)capRings * MathF.PI * 0.5f;
            profile.Add(new Vector2(radius * MathF.Sin(phi), half + radius * MathF.Cos(phi)));
        }
        for (int i = capRings; i >= 0; i--)
        {
            float phi = i / (float)capRings * MathF.PI * 0.5f;
            profile.Add(new Vector2(radius * MathF.Sin(phi), -half - radius * MathF.Cos(phi)));
        }
        return Lathe(profile, segments, Vector3.Zero, color ?? Color.White, "capsule");
    }

    /// <summary>A closed cylinder along y of the given full height.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3");
        float h = height * 0.5f;
        var profile = new List<Vector2> { new(0, h), new(radius, h), new(radius, -h), new(0, -h) };
        return Lathe(profile, segments, Vector3.Zero, color ?? Color.White, "cylinder");
    }

    /// <summary>A closed cone standing on the xz plane: base circle at y = 0, apex at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3");
        var profile = new List<Vector2> { new(0, height), new(radius, 0), new(0, 0) };
        return Lathe(profile, segments, new Vector3(0, height * 0.25f, 0), color ?? Color.White, "cone");
    }

    /// <summary>
    /// A flat rectangle in the xz plane facing up (+y), <paramref name="width"/> across x and
    /// <paramref name="length"/> along z, cut into <paramref name="stripes"/> bands across z that
    /// alternate between the two colours (mown grass, road markings).
    /// </summary>
    public static Mesh Plane(float width, float length, int stripes = 1, Color? colorA = null, Color? colorB = null)
    {
        if (stripes < 1) throw new ArgumentOutOfRangeException(nameof(stripes), "at least 1");
        var a = colorA ?? Color.White; var bcol = colorB ?? a;
        var b = new Builder();
        float hx = width * 0.5f, z0 = -length * 0.5f, step = length / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float za = z0 + i * step, zb = za + step;
            var c = i % 2 == 0 ? a : bcol;
            b.Quad(new Vector3(-hx, 0, za), new Vector3(-hx, 0, zb), new Vector3(hx, 0, zb), new Vector3(hx, 0, za), c);
        }
        return b.Build("plane");
    }

    /// <summary>A flat annulus in the xz plane facing up: aim circles, markers, the centre circle.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3");
        if (innerRadius < 0 || outerRadius <= innerRadius) throw new ArgumentOutOfRangeException(nameof(outerRadius), "0 <= inner < outer");
        var b = new Builder();
        var c = color ?? Color.White;
        for (int i = 0; i < segments; i++)
        {
            var d0 = Around(i, segments); var d1 = Around(i + 1, segments);
            var i0 = d0 * innerRadius; var o0 = d0 * outerRadius; var i1 = d1 * innerRadius; var o1 = d1 * outerRadius;
            b.TriFacing(i0, o0, o1, Vector3.UnitY, c);
            if (innerRadius > 0) b.TriFacing(i0, o1, i1, Vector3.UnitY, c);
        }
        return b.Build("ring");
    }

    /// <summary>
    /// A flat disc in the xz plane facing up whose colour runs from <paramref name="centerColor"/>
    /// to <paramref name="edgeColor"/> over <paramref name="rings"/> bands (soft shadows, glows).
    /// </summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24, Color? centerColor = null, Color? edgeColor = null, int rings = 1)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), "at least 1");
        var inner = centerColor ?? Color.White; var outer = edgeColor ?? inner;
        var b = new Builder();
        for (int r = 0; r < rings; r++)
        {
            float t0 = r / (float)rings, t1 = (r + 1) / (float)rings;
            var c0 = Color.Lerp(inner, outer, t0); var c1 = Color.Lerp(inner, outer, t1);
            for (int i = 0; i < segments; i++)
            {
                var d0 = Around(i, segments); var d1 = Around(i + 1, segments);
                var a0 = d0 * (radius * t0); var a1 = d1 * (radius * t0);
                var b0 = d0 * (radius * t1); var b1 = d1 * (radius * t1);
                b.TriFacing(a0, b0, b1, Vector3.UnitY, c0, c1, c1);
                if (r > 0) b.TriFacing(a0, b1, a1, Vector3.UnitY, c0, c1, c0);
            }
        }
        return b.Build("disc");
    }

    /// <summary>A torus lying in the xz plane: ring <paramref name="radius"/> to the tube's centre, tube radius <paramref name="tubeRadius"/>.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.1f, int segments = 24, int sides = 8, Color? color = null)
    {
        if (segments < 3 || sides < 3) throw new ArgumentOutOfRangeException(nameof(segments), "segments and sides at least 3");
        var b = new Builder();
        var c = color ?? Color.White;
        for (int i = 0; i < segments; i++)
        {
            var d0 = Around(i, segments); var d1 = Around(i + 1, segments);
            for (int j = 0; j < sides; j++)
            {
                var p00 = TubePoint(d0, j); var p01 = TubePoint(d0, j + 1);
                var p10 = TubePoint(d1, j); var p11 = TubePoint(d1, j + 1);
                // Outward from the tube's centre line at the middle of the patch.
                var mid = Vector3.Normalize(d0 + d1) * radius;
                b.TriOutward(p00, p10, p11, mid, c);
                b.TriOutward(p00, p11, p01, mid, c);
            }
        }
        return b.Build("torus");

        Vector3 TubePoint(Vector3 dir, int j)
        {
            float a = j / (float)sides * MathF.Tau;
            return dir * (radius + tubeRadius * MathF.Cos(a)) + new Vector3(0, tubeRadius * MathF.Sin(a), 0);
        }
    }

    /// <summary>A copy of <paramref name="source"/> whose vertex colours are all <paramref name="color"/>.</summary>
    public static Mesh WithColor(Mesh source, Color color)
    {
        var colors = new Color[source.Vertices.Length];
        Array.Fill(colors, color);
        return new Mesh(source.Name)
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Colors = colors,
            Indices = (int[])source.Indices.Clone(),
        };
    }

    /// <summary>A copy of <paramref name="source"/> with its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public static Mesh Tinted(Mesh source, Color tint) =>
        Mesh.Combine(new[] { (source, Matrix4x4.Identity, tint) }, source.Name);

    private static Vector3 Around(int i, int segments)
    {
        float a = i % segments / (float)segments * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>Spins a (radius, y) profile around the y axis; rows of radius 0 close into poles.</summary>
    private static Mesh Lathe(List<Vector2> profile, int segments, Vector3 inside, Color color, string name)
    {
        var b = new Builder();
        for (int r = 0; r + 1 < profile.Count; r++)
        {
            var top = profile[r]; var bottom = profile[r + 1];
            for (int i = 0; i < segments; i++)
            {
                var d0 = Around(i, segments); var d1 = Around(i + 1, segments);
                var t0 = d0 * top.X + new Vector3(0, top.Y, 0); var t1 = d1 * top.X + new Vector3(0, top.Y, 0);
                var b0 = d0 * bottom.X + new Vector3(0, bottom.Y, 0); var b1 = d1 * bottom.X + new Vector3(0, bottom.Y, 0);
                if (top.X > 1e-6f && bottom.X > 1e-6f) b.QuadOutward(t0, b0, b1, t1, inside, color);
                else if (top.X > 1e-6f) b.TriOutward(t0, b0, t1, inside, color);
                else if (bottom.X > 1e-6f) b.TriOutward(t1, b0, b1, inside, color);
            }
        }
        return b.Build(name);
    }

    /// <summary>Collects flat-shaded triangles: three fresh vertices and one face normal each.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _i = new();

        /// <summary>A planar quad a-b-c-d: one face, so its four corners are shared by its two triangles.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
        {
            var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
            if (n.LengthSquared() < 1e-14f) return;
            n = Vector3.Normalize(n);
            int i = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
            for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
            _i.Add(i); _i.Add(i + 1); _i.Add(i + 2);
            _i.Add(i); _i.Add(i + 2); _i.Add(i + 3);
        }

        /// <summary>A planar quad wound so that its normal points away from <paramref name="inside"/>.</summary>
        public void QuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
        {
            var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
            if (Vector3.Dot(n, (a + b + c + d) / 4f - inside) < 0) (b, d) = (d, b);
            Quad(a, b, c, d, color);
        }

        /// <summary>Adds the triangle wound so that its normal points away from <paramref name="inside"/>.</summary>
        public void TriOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) (b, c) = (c, b);
            Tri(a, b, c, color, color, color);
        }

        /// <summary>Adds the triangle wound so that its normal points along <paramref name="facing"/>.</summary>
        public void TriFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color) =>
            TriFacing(a, b, c, facing, color, color, color);

        public void TriFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color ca, Color cb, Color cc)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, facing) < 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
            Tri(a, b, c, ca, cb, cc);
        }

        private void Tri(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
        {
            var n = Vector3.Cross(b - a, c - a);
            // Degenerate slivers (poles, zero sizes) have no direction to shade with.
            if (n.LengthSquared() < 1e-14f) return;
            n = Vector3.Normalize(n);
            int i = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _c.Add(ca); _c.Add(cb); _c.Add(cc);
            _i.Add(i); _i.Add(i + 1); _i.Add(i + 2);
        }

        public Mesh Build(string name)
        {
            return new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray() };
        }
    }
}
