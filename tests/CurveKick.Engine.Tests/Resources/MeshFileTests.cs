/*
 * Checks how mesh files load, with each test writing its own files into a temporary content
 * folder. One test merges a plane and a turned box and checks bounds, triangles, colours and
 * sharing between instances; the other loads broken files and checks that the error names both
 * file and fault.
 */
using System.Numerics;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Resources;

public sealed class MeshFileTests
{
    [Fact]
    public void A_mesh_file_merges_its_placed_parts_into_one_shared_mesh()
    {
        using var content = new TempContent()
            .Write("meshes/stand.mesh.json", """
                { "parts": [
                  { "shape": "Plane", "size": [4, 0, 10], "detail": 2, "color": "#FF0000", "color2": "#00FF00" },
                  { "shape": "Box", "size": [2, 2, 2], "position": [0, 1, 20], "rotation": [0, 90, 0], "color": "#0000FF" }
                ] }
                """)
            .Write("templates/stand.json", """{ "components": [ { "type": "MeshRenderer", "mesh": { "asset": "meshes/stand" } } ] }""");

        var mesh = content.World.Resources.Load<Mesh>("meshes/stand");
        var (min, max) = mesh.Bounds();
        // The 4 by 10 plane spans x -2 to 2 and z -5 to 5; the box spans y 0 to 2 and z 19 to 21.
        // So the plane sets the minimum, and the box the maximum y and z.
        Assert.Equal(new Vector3(-2f, 0f, -5f), min);
        // Turning the box can leave small rounding errors in its corners, hence the tolerance.
        Assert.Equal(new Vector3(2f, 2f, 21f), max, new VectorComparer());
        // Four triangles from the plane and two for each of the box's six faces, 16 in all.
        Assert.Equal(2 * 2 + 6 * 2, mesh.TriangleCount);
        Assert.Equal([Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF")], mesh.Colors.Distinct());
        Assert.Equal("stand", mesh.Name);

        var a = content.World.Resources.Instantiate("templates/stand");
        var b = content.World.Resources.Instantiate("templates/stand");
        Assert.Same(mesh, a.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(mesh, b.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Theory]
    [InlineData("""{ "parts": [] }""", "at least one part")]
    [InlineData("""{ "parts": [ { "shape": "Pyramid" } ] }""", "Pyramid")]
    [InlineData("""{ "parts": [ { "shape": "Box", "size": [1, -1, 1] } ] }""", "not negative")]
    [InlineData("""{ "parts": [ { "shape": "Box", "colour": "#FFFFFF" } ] }""", "colour")]
    public void A_broken_mesh_file_is_refused_naming_the_fault(string json, string named)
    {
        using var content = new TempContent().Write("meshes/bad.mesh.json", json);
        var e = Assert.ThrowsAny<Exception>(() => { content.World.Resources.Load<Mesh>("meshes/bad"); });
        Assert.Contains("meshes/bad.mesh.json", e.Message);
        Assert.Contains(named, e.Message);
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Equal values must have equal hashes, and vectors within the tolerance can differ in
        /// their bits, so the hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
