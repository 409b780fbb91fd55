namespace CurveKick.Desktop.Ui;

/// <summary>
/// Signed distance fields from anti-aliased glyph coverage: exact Euclidean distances to the
/// nearest pixel on the other side of the edge (the separable transform of Felzenszwalb and
/// Huttenlocher), with the coverage itself giving the sub-pixel position of the edge next to it.
/// The field reaches <see cref="Spread"/> pixels on both sides, so outlines that wide cost one quad.
/// </summary>
internal static class DistanceField
{
    /// <summary>Pixels of distance the field holds on each side of the edge (and the padding around a glyph).</summary>
    public const int Spread = 6;

    /// <summary>
    /// The field of a <paramref name="w"/> × <paramref name="h"/> coverage bitmap (0–255), padded by
    /// <see cref="Spread"/> on every side: 128 on the edge, 255 and 0 at <see cref="Spread"/> pixels in and out.
    /// </summary>
    public static byte[] FromCoverage(ReadOnlySpan<byte> coverage, int w, int h, out int fieldW, out int fieldH)
    {
        int p = Spread;
        fieldW = w + 2 * p;
        fieldH = h + 2 * p;
        int n = fieldW * fieldH;
        var cover = new float[n];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                cover[(y + p) * fieldW + x + p] = coverage[y * w + x] / 255f;

        // Squared distance to the nearest inside pixel, and to the nearest outside pixel.
        var toInside = new float[n];
        var toOutside = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool inside = cover[i] >= 0.5f;
            toInside[i] = inside ? 0f : float.MaxValue;
            toOutside[i] = inside ? float.MaxValue : 0f;
        }
        Transform(toInside, fieldW, fieldH);
        Transform(toOutside, fieldW, fieldH);

        var field = new byte[n];
        for (int i = 0; i < n; i++)
        {
            float c = cover[i];
            float d;
            if (c > 0f && c < 1f) d = c - 0.5f; // on the edge: the coverage says how far across
            else if (c >= 0.5f) d = MathF.Sqrt(toOutside[i]) - 0.5f;
            else d = 0.5f - MathF.Sqrt(toInside[i]);
            float v = 0.5f + d / (2f * Spread);
            field[i] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }
        return field;
    }

    // Far beyond any distance in a glyph, yet finite, so the parabola sums below stay exact enough.
    private const double Far = 1e12;

    // Squared Euclidean distance transform in place: columns, then rows.
    private static void Transform(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = new double[m];
        var d = new double[m];
        var v = new int[m];
        var z = new double[m + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x] == float.MaxValue ? Far : grid[y * w + x];
            Line(f, h, d, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = (float)Math.Min(d[y], Far);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Line(f, w, d, v, z);
            for (int x = 0; x < w; x++) grid[y * w + x] = (float)Math.Min(d[x], Far);
        }
    }

    // The lower envelope of the parabolas (x − q)² + f[q] (the 1-D squared distance transform).
    private static void Line(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k]) { k--; s = Meet(f, q, v[k]); }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int r = v[k];
            d[q] = (double)(q - r) * (q - r) + f[r];
        }
    }

    private static double Meet(double[] f, int q, int r) => ((f[q] + (double)q * q) - (f[r] + (double)r * r)) / (2.0 * q - 2.0 * r);
}
