namespace CurveKick.Game.Actors;

/// <summary>Approximate float equality: equal within a millionth of the larger magnitude (so ≈ 0 means exactly 0 but for denormals).</summary>
internal static class FloatCompare
{
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>+1 for v ≥ 0, −1 otherwise.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
}
