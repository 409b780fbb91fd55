namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// Where a kit pattern's colour goes. Places are given as u round the part (0 the front, negative
/// towards the human's left) and v along it (0 at the bottom, 1 at the top; for a sleeve the top is
/// the shoulder).
/// </summary>
public static class HumanKitPatterns
{
    public static bool OnShirt(HumanKitPattern pattern, float u, float v) => pattern switch
    {
        HumanKitPattern.Stripes => ((int)MathF.Floor((u + 0.5f) * 8f) & 1) == 1,
        HumanKitPattern.Hoops => ((int)(v * 8f) & 1) == 1,
        HumanKitPattern.Halves => u < 0f,
        HumanKitPattern.Sash => MathF.Abs(Front(u) * 2.2f + (v - 0.5f)) < 0.2f,
        HumanKitPattern.Checker => (((int)MathF.Floor((u + 0.5f) * 8f) + (int)(v * 4f)) & 1) == 1,
        HumanKitPattern.Yoke => v > 0.72f,
        HumanKitPattern.Trim => v > 0.86f || v < 0.12f,
        HumanKitPattern.Placket => MathF.Abs(u) < 0.04f,
        HumanKitPattern.Vee => MathF.Abs(u) < 0.02f + MathF.Max(0f, v - 0.4f) * 0.2f,
        HumanKitPattern.Band => v > 0.45f && v < 0.65f,
        HumanKitPattern.Panels => MathF.Abs(MathF.Abs(u) - 0.25f) < 0.04f,
        HumanKitPattern.Dots => ((int)MathF.Floor((u + 0.5f) * 16f) * 7 + (int)(v * 8f) * 3) % 5 == 0,
        _ => false,
    };

    /// <param name="side">−1 for the left arm, 1 for the right.</param>
    public static bool OnSleeve(HumanKitPattern pattern, float u, float v, float side) => pattern switch
    {
        HumanKitPattern.Hoops => ((int)(v * 4f) & 1) == 1,
        HumanKitPattern.Halves => side < 0f,
        HumanKitPattern.Checker => ((int)(v * 2f) & 1) == 1,
        HumanKitPattern.Yoke or HumanKitPattern.Sleeves => true,
        HumanKitPattern.Trim => v < 0.25f,
        _ => false,
    };

    // The front half folded over the back, so a sash crosses both the same way round.
    private static float Front(float u) => MathF.Abs(u) <= 0.25f ? u : (u > 0f ? 0.5f - u : -0.5f - u);
}
