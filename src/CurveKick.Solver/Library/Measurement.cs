using System.Numerics;

namespace CurveKick.Solver.Library;

/// <summary>What the solver found for one template: the share of scoring drags at each kick time and their mean.</summary>
/// <param name="PlainWin">The solver with its own settings (its grid, its first kick time) finds a winning drag; null when not checked.</param>
public sealed record Measurement(string Path, float[] PhaseFractions, int Samples, Vector2? Drag, bool? PlainWin)
{
    /// <summary>Mean share of scoring drags over the kick times.</summary>
    public float Fraction => PhaseFractions.Length == 0 ? 0f : PhaseFractions.Average();

    /// <summary>
    /// Some drag scores at some kick time (a player can wait for a mover or the keeper to pass), and
    /// the solver as it comes finds a winning drag when that was checked.
    /// </summary>
    public bool Winnable => PlainWin != false && PhaseFractions.Any(f => f > 0f);

    public bool InBand(float[] band) => Winnable && Fraction >= band[0] && Fraction <= band[1];
}
