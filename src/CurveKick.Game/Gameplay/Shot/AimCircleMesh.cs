using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The aim's circle: a flat disc of radius 0.5 in the x-y plane with a darker rim, so it reads on
/// grass, sand and snow alike. It faces −z, towards the camera behind the ball, and is two-sided so
/// it never vanishes when seen from the front.
/// </summary>
public static class AimCircleMesh
{
    public const float Radius = 0.5f;

    /// <param name="segments">Corners of the outline (at least 3).</param>
    /// <param name="rimWidth">Width of the rim as a fraction of the radius (0…1).</param>
    public static Mesh Build(int segments, float rimWidth, Color fill, Color rim)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A circle needs at least 3 corners.");
        if (!(rimWidth >= 0f && rimWidth < 1f)) throw new ArgumentOutOfRangeException(nameof(rimWidth), rimWidth, "The rim width is a fraction of the radius below 1.");

        float inner = Radius * (1f - rimWidth);
        // Per side: centre, inner ring in the fill colour, inner ring and outer ring in the rim colour.
        int perSide = 1 + 3 * segments;
        var vertices = new Vector3[2 * perSide];
        var normals = new Vector3[2 * perSide];
        var colors = new Color[2 * perSide];
        var indices = new List<int>(2 * 9 * segments);

        for (int side = 0; side < 2; side++)
        {
            int b = side * perSide;
            var normal = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            vertices[b] = Vector3.Zero;
            colors[b] = fill;
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                vertices[b + 1 + i] = dir * inner;
                colors[b + 1 + i] = fill;
                vertices[b + 1 + segments + i] = dir * inner;
                colors[b + 1 + segments + i] = rim;
                vertices[b + 1 + 2 * segments + i] = dir * Radius;
                colors[b + 1 + 2 * segments + i] = rim;
            }
            for (int i = 0; i < perSide; i++) normals[b + i] = normal;

            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                int fillI = b + 1 + i, fillJ = b + 1 + j;
                int rimInI = b + 1 + segments + i, rimInJ = b + 1 + segments + j;
                int rimOutI = b + 1 + 2 * segments + i, rimOutJ = b + 1 + 2 * segments + j;
                AddTriangle(indices, side, b, fillI, fillJ);
                AddTriangle(indices, side, rimInI, rimOutI, rimOutJ);
                AddTriangle(indices, side, rimInI, rimOutJ, rimInJ);
            }
        }

        return new Mesh("aim_circle") { Vertices = vertices, Normals = normals, Colors = colors, Indices = indices.ToArray() };
    }

    // The back side repeats each triangle with the opposite winding.
    private static void AddTriangle(List<int> indices, int side, int a, int b, int c)
    {
        indices.Add(a);
        if (side == 0) { indices.Add(b); indices.Add(c); }
        else { indices.Add(c); indices.Add(b); }
    }
}
