/*
 * Checks Bounds.TransformedBy against a brute-force answer. The test carries all eight corners of
 * one box through a matrix, folds them into a smallest and a largest point, and expects the same
 * box within 1e-4. Transforms lists the case names and Of turns a name into its matrix, so a new
 * case needs an entry in both.
 */
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Engine.Tests.Physics;

public class BoundsTests
{
    public static TheoryData<string> Transforms => new() { "identity", "turned", "scaled and tilted", "mirrored" };

    /// <summary>
    /// Products apply left to right, so each case scales first, then rotates, then translates.
    /// </summary>
    private static Matrix4x4 Of(string name) => name switch
    {
        "identity" => Matrix4x4.Identity,
        "turned" => Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(3f, 0f, -2f),
        "scaled and tilted" => Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(0f, 5f, 9f),
        _ => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(1f, 1f, 1f),
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_carried_box_is_the_box_round_its_carried_corners(string transform)
    {
        var m = Of(transform);
        var box = Bounds.FromMinMax(new Vector3(-1f, 0f, 2f), new Vector3(3f, 1.5f, 4f));
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i pick Min or Max per axis: i = 5 (binary 101) gives (3, 0,
            // 4).
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        var carried = box.TransformedBy(m);

        Assert.True(Vector3.Distance(lo, carried.Min) < 1e-4f, $"{carried.Min} vs {lo}");
        Assert.True(Vector3.Distance(hi, carried.Max) < 1e-4f, $"{carried.Max} vs {hi}");
    }
}
