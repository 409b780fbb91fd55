namespace CurveKick.SoundForge.Synthesis;

/// <summary>A value gliding exponentially through its points, evenly spaced over a time.</summary>
internal readonly struct Glide(float[] points, float time)
{
    public double At(double t)
    {
        if (points.Length == 1 || time <= 0) return points[0];
        double u = Math.Clamp(t / time, 0, 1) * (points.Length - 1);
        int i = Math.Min((int)u, points.Length - 2);
        double f = u - i;
        return points[i] * Math.Pow(points[i + 1] / (double)points[i], f);
    }
}
