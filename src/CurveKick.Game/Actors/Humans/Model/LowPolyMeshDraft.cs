using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// Collects flat-shaded triangles for the humans' chunky parts: every triangle has its own three
/// vertices and face normal, wound so that cross(b - a, c - a) points out of the surface.
/// Shapes are given in the part's local space; prisms run along the y axis.
/// Every shape also goes, with fewer facets, into a coarse twin, which <see cref="ToMesh"/> hands
/// to the mesh as its <see cref="Mesh.Coarse"/> version for far away.
/// </summary>
internal sealed class LowPolyMeshDraft
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly LowPolyMeshDraft? _coarse;

    public LowPolyMeshDraft() : this(coarse: false) { }

    private LowPolyMeshDraft(bool coarse) { _coarse = coarse ? null : new LowPolyMeshDraft(coarse: true); }

    public int TriangleCount => _v.Count / 3;

    /// <summary>Adds a triangle facing away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        Emit(a, b, c, color, inside);
        _coarse?.Emit(a, b, c, color, inside);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    private void Emit(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return; // degenerate (e.g. the tip of a cone)
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
    }

    private void EmitQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        Emit(a, b, c, color, inside);
        Emit(a, c, d, color, inside);
    }

    /// <summary>
    /// A prism (or frustum) along y from <paramref name="bottom"/> to <paramref name="top"/>, with an
    /// elliptical <paramref name="sides"/>-gon cross-section of half-sizes (x, z) at each end.
    /// </summary>
    public void Prism(Vector3 bottom, Vector3 top, Vector2 radiusBottom, Vector2 radiusTop, int sides, Color color,
        float rotationDeg = 0f, bool capBottom = true, bool capTop = true)
    {
        EmitPrism(bottom, top, radiusBottom, radiusTop, sides, color, rotationDeg, capBottom, capTop);
        // Round prisms lose a third of their sides far away; boxes keep theirs.
        _coarse?.EmitPrism(bottom, top, radiusBottom, radiusTop, sides > 4 ? Math.Max(4, sides * 2 / 3) : sides, color,
            rotationDeg, capBottom, capTop);
    }

    private void EmitPrism(Vector3 bottom, Vector3 top, Vector2 radiusBottom, Vector2 radiusTop, int sides, Color color,
        float rotationDeg, bool capBottom, bool capTop)
    {
        var mid = (bottom + top) * 0.5f;
        Span<Vector3> lo = stackalloc Vector3[sides];
        Span<Vector3> hi = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg + 360f * i / sides) * MathUtil.Deg2Rad;
            float cx = MathF.Sin(a), cz = MathF.Cos(a);
            lo[i] = bottom + new Vector3(cx * radiusBottom.X, 0, cz * radiusBottom.Y);
            hi[i] = top + new Vector3(cx * radiusTop.X, 0, cz * radiusTop.Y);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            EmitQuad(lo[i], lo[j], hi[j], hi[i], color, mid);
        }
        for (int i = 1; i < sides - 1; i++)
        {
            if (capBottom) Emit(lo[0], lo[i], lo[i + 1], color, mid);
            if (capTop) Emit(hi[0], hi[i], hi[i + 1], color, mid);
        }
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        // A 4-gon turned 45° with radii h·√2 is the rectangle h.x × h.z.
        var r = new Vector2(h.X, h.Z) * MathF.Sqrt(2f);
        Prism(center - new Vector3(0, h.Y, 0), center + new Vector3(0, h.Y, 0), r, r, 4, color, 45f);
    }

    /// <summary>A box whose bottom and top faces differ in size (tapered torso, shoe, brim).</summary>
    public void TaperedBox(Vector3 bottomCenter, float height, Vector2 bottomSize, Vector2 topSize, Color color)
    {
        float s = MathF.Sqrt(2f) * 0.5f;
        Prism(bottomCenter, bottomCenter + new Vector3(0, height, 0), bottomSize * s, topSize * s, 4, color, 45f);
    }

    public void Cone(Vector3 baseCenter, float height, float radius, int sides, Color color)
    {
        EmitCone(baseCenter, height, radius, sides, color);
        _coarse?.EmitCone(baseCenter, height, radius, Math.Max(3, (sides + 1) / 2), color);
    }

    private void EmitCone(Vector3 baseCenter, float height, float radius, int sides, Color color)
    {
        var apex = baseCenter + new Vector3(0, height, 0);
        var inside = baseCenter + new Vector3(0, height * 0.25f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var p0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            Emit(p0, p1, apex, color, inside);
            Emit(p0, p1, baseCenter, color, inside);
        }
    }

    /// <summary>An ellipsoid from a subdivided icosahedron (1 = 80 faces, 0 = 20).</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Color color, int subdivisions = 1)
    {
        EmitEllipsoid(center, radii, color, subdivisions);
        _coarse?.EmitEllipsoid(center, radii, color, Math.Max(0, subdivisions - 1));
    }

    private void EmitEllipsoid(Vector3 center, Vector3 radii, Color color, int subdivisions)
    {
        foreach (var (a, b, c) in Icosphere(subdivisions))
            Emit(center + a * radii, center + b * radii, center + c * radii, color, center);
    }

    /// <summary>Part of an ellipsoid: the faces whose centre (relative to <paramref name="center"/>, in radii) <paramref name="keep"/> accepts.</summary>
    public void EllipsoidPart(Vector3 center, Vector3 radii, Color color, Func<Vector3, bool> keep, int subdivisions = 1)
    {
        foreach (var (a, b, c) in Icosphere(subdivisions))
        {
            if (!keep(Vector3.Normalize(a + b + c))) continue;
            Triangle(center + a * radii, center + b * radii, center + c * radii, color, center);
        }
    }

    /// <summary>A rod (or a point, with <paramref name="r1"/> 0) from <paramref name="from"/> to <paramref name="to"/> along any axis.</summary>
    public void Rod(Vector3 from, Vector3 to, float r0, float r1, int sides, Color color)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f) return;
        axis /= length;
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        var mid = (from + to) * 0.5f;
        Span<Vector3> lo = stackalloc Vector3[sides];
        Span<Vector3> hi = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            lo[i] = from + dir * r0;
            hi[i] = to + dir * r1;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (r1 > 1e-5f) Quad(lo[i], lo[j], hi[j], hi[i], color, mid);
            else Triangle(lo[i], lo[j], to, color, mid);
        }
        for (int i = 1; i < sides - 1; i++)
        {
            Triangle(lo[0], lo[i], lo[i + 1], color, mid);
            if (r1 > 1e-5f) Triangle(hi[0], hi[i], hi[i + 1], color, mid);
        }
    }

    /// <summary>
    /// A prism split into <paramref name="rows"/> × <paramref name="sides"/> quads, each given to the
    /// draft <paramref name="pick"/> chooses from the quad's place: u round the prism (0 is +z, the
    /// front; negative towards −x) and v along it (0 at the bottom, 1 at the top). Caps go to this draft.
    /// </summary>
    public void SplitPrism(LowPolyMeshDraft other, Vector3 bottom, Vector3 top, Vector2 radiusBottom, Vector2 radiusTop, int sides, int rows,
        Color color, float rotationDeg, Func<float, float, bool> toOther, bool capBottom = true, bool capTop = true)
    {
        var mid = (bottom + top) * 0.5f;
        Vector3 At(int i, int row)
        {
            float t = row / (float)rows;
            float a = (rotationDeg + 360f * i / sides) * MathUtil.Deg2Rad;
            var r = Vector2.Lerp(radiusBottom, radiusTop, t);
            return Vector3.Lerp(bottom, top, t) + new Vector3(MathF.Sin(a) * r.X, 0, MathF.Cos(a) * r.Y);
        }
        for (int row = 0; row < rows; row++)
            for (int i = 0; i < sides; i++)
            {
                float a = rotationDeg + 360f * (i + 0.5f) / sides;
                float u = a / 360f;
                u -= MathF.Floor(u + 0.5f);
                float v = (row + 0.5f) / rows;
                var target = toOther(u, v) ? other : this;
                target.Quad(At(i, row), At(i + 1, row), At(i + 1, row + 1), At(i, row + 1), color, mid);
            }
        for (int i = 1; i < sides - 1; i++)
        {
            if (capBottom) Triangle(At(0, 0), At(i, 0), At(i + 1, 0), color, mid);
            if (capTop) Triangle(At(0, rows), At(i, rows), At(i + 1, rows), color, mid);
        }
    }

    /// <summary>A ring in the xz plane around <paramref name="center"/>.</summary>
    public void Torus(Vector3 center, float radius, float tube, int segments, int sides, Color color, Vector3? tubeScale = null)
    {
        EmitTorus(center, radius, tube, segments, sides, color, tubeScale);
        _coarse?.EmitTorus(center, radius, tube, Math.Max(6, segments / 2), Math.Max(3, sides / 2), color, tubeScale);
    }

    private void EmitTorus(Vector3 center, float radius, float tube, int segments, int sides, Color color, Vector3? tubeScale)
    {
        var ts = tubeScale ?? Vector3.One;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            for (int k = 0; k < sides; k++)
            {
                float b0 = 2f * MathF.PI * k / sides, b1 = 2f * MathF.PI * (k + 1) / sides;
                Vector3 P(Vector3 d, float b) => center + d * radius + (d * MathF.Cos(b) * tube * ts.X + Vector3.UnitY * MathF.Sin(b) * tube * ts.Y);
                var inside = center + Vector3.Normalize(d0 + d1) * radius;
                EmitQuad(P(d0, b0), P(d1, b0), P(d1, b1), P(d0, b1), color, inside);
            }
        }
    }

    /// <summary>Adds the draft's triangles to a mesh being put together elsewhere.</summary>
    public void AppendTo(List<Vector3> vertices, List<Vector3> normals, List<Color> colors)
    {
        vertices.AddRange(_v);
        normals.AddRange(_n);
        colors.AddRange(_c);
    }

    /// <summary>The mesh, with its coarse twin as <see cref="Mesh.Coarse"/> when that saves triangles.</summary>
    public Mesh ToMesh(string name)
    {
        var indices = new int[_v.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        var mesh = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), Indices = indices };
        mesh.MarkChanged();
        if (_coarse is { } coarse && coarse._v.Count > 0 && coarse._v.Count < _v.Count * 3 / 4)
            mesh.Coarse = coarse.ToMesh(name + " (far)");
        return mesh;
    }

    private static readonly Dictionary<int, (Vector3, Vector3, Vector3)[]> Spheres = new();

    private static (Vector3, Vector3, Vector3)[] Icosphere(int subdivisions)
    {
        lock (Spheres)
        {
            if (Spheres.TryGetValue(subdivisions, out var cached)) return cached;
            float t = (1f + MathF.Sqrt(5f)) / 2f;
            var p = new[]
            {
                new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
                new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
                new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
            };
            int[] f =
            {
                0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
                3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
            };
            var tris = new List<(Vector3, Vector3, Vector3)>();
            for (int i = 0; i < f.Length; i += 3)
                tris.Add((Vector3.Normalize(p[f[i]]), Vector3.Normalize(p[f[i + 1]]), Vector3.Normalize(p[f[i + 2]])));
            for (int s = 0; s < subdivisions; s++)
            {
                var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
                foreach (var (a, b, c) in tris)
                {
                    var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
                    next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
                }
                tris = next;
            }
            var arr = tris.ToArray();
            Spheres[subdivisions] = arr;
            return arr;
        }
    }
}
