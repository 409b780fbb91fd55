/*
 * Checks the Bezier helper against independent sources: its coefficient table against Pascal's
 * rule, and its curve points against repeated interpolation on reproducible random points. The
 * edge cases are times outside 0 to 1, an empty list and one point too many for the table.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class HelperScriptsTests
{
    /// <summary>
    /// Includes a time beyond each end, because the two ends are handled differently.
    /// </summary>
    private static readonly float[] Times = [-0.5f, 0f, 0.3f, 0.5f, 0.77f, 1f, 1.5f];

    private static List<Vector3> Points(int count)
    {
        // The count is also the seed, so a failing case gives the same points when run again.
        var random = new Random(count);
        var list = new List<Vector3>();
        for (int i = 0; i < count; i++)
            list.Add(new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 5, random.NextSingle() * 30));
        return list;
    }

    // Independent reference: repeated linear interpolation of the control polygon.
    private static Vector3 DeCasteljau(List<Vector3> points, float t)
    {
        // Works on a copy, since each pass overwrites the points. Three points become two, then
        // one; a single point skips the loop and is returned as it is. Vector3.Lerp does not
        // clamp, so a negative time extrapolates.
        var work = points.ToArray();
        for (int level = work.Length - 1; level > 0; level--)
            for (int i = 0; i < level; i++) work[i] = Vector3.Lerp(work[i], work[i + 1], t);
        return work[0];
    }

    [Fact]
    public void The_table_holds_twelve_rows_of_Pascals_triangle()
    {
        Assert.Equal(12, HelperScripts.binomicalCoefficients.Count);
        Assert.Equal(new[] { 1 }, HelperScripts.binomicalCoefficients[0]);
        Assert.Equal(new[] { 1, 11, 55, 165, 330, 462, 462, 330, 165, 55, 11, 1 }, HelperScripts.binomicalCoefficients[11]);
        for (int n = 1; n < 12; n++)
        {
            var row = HelperScripts.binomicalCoefficients[n];
            var above = HelperScripts.binomicalCoefficients[n - 1];
            Assert.Equal(n + 1, row.Length);
            // For example, entry 2 of row 11 is 10 + 45 = 55.
            for (int k = 1; k < n; k++) Assert.Equal(above[k - 1] + above[k], row[k]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(12)]
    public void Curve_points_match_the_closed_form(int count)
    {
        var points = Points(count);

        foreach (var t in Times)
        {
            // Times above 1 stop at the last point; times below 0 extrapolate.
            var expected = DeCasteljau(points, MathF.Min(t, 1f));
            VectorAssert.Near(expected, HelperScripts.GetBezierPositionForTime(t, points), 2e-3f, $"{count} points at {t}");
        }
        // Three points are the ball's own flight curve, so the helper must also agree with
        // BallPhysics.
        if (count == 3)
            foreach (var t in Times)
                VectorAssert.Near(BallPhysics.GetPositionByTime(points[0], points[1], points[2], MathF.Min(t, 1f)),
                    HelperScripts.GetBezierPositionForTime(t, points), 2e-3f);
    }

    [Fact]
    public void Empty_lists_give_the_origin_and_more_than_twelve_points_are_refused()
    {
        Assert.Equal(Vector3.Zero, HelperScripts.GetBezierPositionForTime(0.4f, new List<Vector3>()));
        // Thirteen points would need row 12, and the table ends at row 11.
        Assert.Throws<ArgumentException>(() => HelperScripts.GetBezierPositionForTime(0.4f, Points(13)));
    }
}
