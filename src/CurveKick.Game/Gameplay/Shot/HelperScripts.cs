using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>Bézier curves of up to 12 points, through a table of binomial coefficients.</summary>
public static class HelperScripts
{
    private const int MaxPoints = 12;

    /// <summary>
    /// Key n holds row n of Pascal's triangle, C(n, 0) … C(n, n), for n = 0 … 11. Built once with the
    /// class and never changed, so every world and thread reads the same table.
    /// </summary>
    public static readonly FrozenDictionary<int, ImmutableArray<int>> binomicalCoefficients = PascalRows();

    private static FrozenDictionary<int, ImmutableArray<int>> PascalRows()
    {
        var rows = new Dictionary<int, ImmutableArray<int>>(MaxPoints);
        for (int n = 0; n < MaxPoints; n++)
        {
            var row = new int[n + 1];
            row[0] = 1;
            for (int k = 1; k <= n; k++) row[k] = row[k - 1] * (n - k + 1) / k;
            rows[n] = ImmutableArray.Create(row);
        }
        return rows.ToFrozenDictionary();
    }

    /// <summary>
    /// The point of the Bézier curve through <paramref name="bezierPoints"/> (1 to 12 points) at
    /// <paramref name="time"/>. Times above 1 give the last point; times below 0 are not clamped.
    /// An empty list gives the origin.
    /// </summary>
    public static Vector3 GetBezierPositionForTime(float time, List<Vector3> bezierPoints)
    {
        int count = bezierPoints.Count;
        if (count == 0) return Vector3.Zero;
        if (count > MaxPoints)
            throw new ArgumentException($"A Bézier curve has at most {MaxPoints} points, got {count}.", nameof(bezierPoints));
        int n = count - 1;
        var row = binomicalCoefficients[n];

        float u = MathF.Min(time, 1f);
        float v = 1f - u;
        // Powers of u rising and of (1 − u) falling, without Pow calls.
        Span<float> uPowers = stackalloc float[MaxPoints];
        uPowers[0] = 1f;
        for (int i = 1; i <= n; i++) uPowers[i] = uPowers[i - 1] * u;

        var sum = Vector3.Zero;
        float vPower = 1f;
        for (int i = n; i >= 0; i--)
        {
            sum += bezierPoints[i] * (row[i] * vPower * uPowers[i]);
            vPower *= v;
        }
        return sum;
    }
}
