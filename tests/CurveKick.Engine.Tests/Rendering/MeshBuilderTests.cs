/*
 * Tests the meshes from MeshBuilder by measuring them: winding, normals, enclosed volume or
 * covered area, stripe colours and recoloured copies. The solid and flat-shape tests call
 * AssertWellFormed first, because their loops then walk Indices three at a time and read a face's
 * normal from its first corner alone. Corners turns a position in Indices into the three points
 * that these loops measure.
 */
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // Closed solids: a point inside, and the volume they should enclose (low-poly ones enclose a bit less).
    private static (Mesh Mesh, Vector3 Inside, float Volume, float Tolerance) Solid(string name) => name switch
    {
        "box" => (MeshBuilder.Box(new Vector3(2, 1, 3)), Vector3.Zero, 6f, 0.001f),
        "sphere0" => (MeshBuilder.Sphere(1f, 0), Vector3.Zero, 4.18879f, 0.40f),
        "sphere2" => (MeshBuilder.Sphere(1f, 2), Vector3.Zero, 4.18879f, 0.05f),
        "capsule" => (MeshBuilder.Capsule(0.5f, 3f, 16, 4), Vector3.Zero, MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, 0.06f),
        "cylinder" => (MeshBuilder.Cylinder(1f, 2f, 24), Vector3.Zero, MathF.PI * 2f, 0.02f),
        "cone" => (MeshBuilder.Cone(1f, 3f, 24), new Vector3(0, 0.75f, 0), MathF.PI, 0.02f),
        "torus" => (MeshBuilder.Torus(2f, 0.5f, 32, 12), Vector3.Zero, 2f * MathF.PI * MathF.PI * 2f * 0.25f, 0.07f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// These names must match the arms of the switch in Solid; one without an arm fails with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "sphere0", "sphere2", "capsule", "cylinder", "cone", "torus" };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_have_unit_outward_face_normals_and_enclose_their_volume(string name)
    {
        // The tolerance is a fraction taken off the lower bound, since flat faces cut inside a
        // curved surface. For sphere0 it accepts from 4.18879 * 0.6, about 2.51, while the upper
        // bound allows only 0.1 % extra. The capsule's volume counts its 3 as full height: a
        // cylinder of length 2 plus two half spheres of radius 0.5.
        var (mesh, inside, volume, tolerance) = Solid(name);
        AssertWellFormed(mesh);

        float signedVolume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            var n = mesh.Normals[mesh.Indices[t]];
            var centroid = (a + b + c) / 3f;
            // The torus is not convex: judge it from the tube's centre line instead of one point.
            var reference = name == "torus" ? Vector3.Normalize(centroid with { Y = 0 }) * 2f : inside;
            Assert.True(Vector3.Dot(n, centroid - reference) > 0, $"{name}: triangle {t / 3} faces inwards");
            // Adds the signed volume of the tetrahedron between the origin and this triangle. Over
            // a closed mesh the parts outside the solid cancel, so the sum is the enclosed volume,
            // positive when the winding faces outwards.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        // A negative or short volume means flipped or missing faces: a hole the camera could see through.
        Assert.InRange(signedVolume, volume * (1 - tolerance), volume * (1 + 0.001f));
    }

    [Fact]
    public void Sphere_subdivision_multiplies_faces_by_four_and_keeps_the_radius()
    {
        for (int level = 0; level <= 3; level++)
        {
            var mesh = MeshBuilder.Sphere(0.7f, level);
            // The levels give 20, 80, 320 and 1280 triangles.
            Assert.Equal(20 * (int)Math.Pow(4, level), mesh.TriangleCount);
            foreach (var v in mesh.Vertices) Assert.Equal(0.7f, v.Length(), 3);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1f, -1));
    }

    [Fact]
    public void Flat_shapes_face_up_and_cover_their_area()
    {
        // The expected areas are 10 * 20 = 200 for the plane, pi * (2² - 1²) = 3 pi for the ring
        // and pi for the disc. Here the tolerance applies both ways.
        var cases = new (Mesh Mesh, float Area, float Tolerance)[]
        {
            (MeshBuilder.Plane(10, 20, 5, Color.White, Color.Black), 200f, 0.001f),
            (MeshBuilder.Ring(1f, 2f, 64), MathF.PI * 3f, 0.01f),
            (MeshBuilder.Disc(1f, 48, Color.Black, Color.Clear, 3), MathF.PI, 0.01f),
        };
        foreach (var (mesh, area, tolerance) in cases)
        {
            AssertWellFormed(mesh);
            float sum = 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = Corners(mesh, t);
                // The normal is already known to have unit length, so a Y of 1 means straight up
                // and rules out a face seen only from below.
                Assert.Equal(1f, mesh.Normals[mesh.Indices[t]].Y, 4);
                // The cross product's length is twice the triangle's area. It has no sign, so
                // overlapping triangles raise the sum and gaps lower it.
                sum += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            }
            Assert.InRange(sum, area * (1 - tolerance), area * (1 + tolerance));
        }
    }

    [Fact]
    public void Plane_stripes_alternate_colours_along_the_field()
    {
        var green = Color.FromHex("#3DBE4A"); var light = Color.FromHex("#55D062");
        var mesh = MeshBuilder.Plane(10, 40, 4, green, light);
        // Holds the colour last seen for a stripe, so that later triangles of the same stripe can
        // be compared with it.
        var byStripe = new Dictionary<int, Color>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            // The field runs from Z -20 to 20 in four stripes of length 10, so a centroid at Z -15
            // gives stripe 0 and one at 15 gives stripe 3. The centroid is used because a corner
            // on a border, such as Z -10, belongs to two stripes.
            int stripe = (int)MathF.Floor(((a + b + c).Z / 3f + 20f) / 10f);
            var colour = mesh.Colors[mesh.Indices[t]];
            Assert.True(!byStripe.TryGetValue(stripe, out var seen) || seen == colour);
            byStripe[stripe] = colour;
        }
        // Fixes the order as well: green starts at the lowest Z. A stripe without triangles has no
        // entry, so the lookup throws and the test fails.
        Assert.Equal(new[] { green, light, green, light }, Enumerable.Range(0, 4).Select(s => byStripe[s]));
    }

    [Fact]
    public void Colour_helpers_copy_the_mesh_and_leave_the_source_alone()
    {
        var source = MeshBuilder.Box(Vector3.One, Color.FromHex("#808080"));
        var red = MeshBuilder.WithColor(source, new Color(1, 0, 0));
        var tinted = MeshBuilder.Tinted(source, new Color(1, 0.5f, 0));

        Assert.All(red.Colors, c => Assert.Equal(new Color(1, 0, 0), c));
        // Tinting multiplies: #80 is 128 / 255, about 0.502, and half of that is about 0.251.
        Assert.Equal(0.5f * 0.502f, tinted.Colors[0].G, 3);
        Assert.All(source.Colors, c => Assert.Equal(Color.FromHex("#808080"), c));
        AssertWellFormed(red);
        AssertWellFormed(tinted);
        // Writing into the copy shows whether the vertex array is shared; if it were, the source's
        // first vertex would change too.
        red.Vertices[0] = new Vector3(99);
        Assert.NotEqual(new Vector3(99), source.Vertices[0]);
    }

    /// <summary>
    /// t is a position in Indices, not a triangle number, so it must be a multiple of 3 with two
    /// entries after it.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Corners(Mesh m, int t) =>
        (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);

    /// <summary>
    /// The array lengths and index range are checked before the loop, so a malformed mesh fails
    /// with a clear assertion instead of an out-of-range access inside Corners.
    /// </summary>
    private static void AssertWellFormed(Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            // A triangle without area has a zero cross product, which normalizes to NaN. The
            // comparison below is then false, so degenerate triangles fail as well. The 0.9999
            // limit allows a normal to lean by about 0.8 degrees.
            var geometric = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t + k]];
                Assert.Equal(1f, n.Length(), 4);
                // Flat shading: every corner carries the face's own normal, agreeing with the winding.
                Assert.True(Vector3.Dot(n, geometric) > 0.9999f, $"triangle {t / 3}: normal disagrees with winding");
            }
        }
    }
}
