using System.Numerics;

namespace CurveKick.Solver.Library;

/// <summary>
/// What the solver found for one template: the share of the grid's shots that score at each kick
/// time, the hand figure and the aim (drag and kick time) it was measured around.
/// </summary>
public sealed record Measurement(string Path, float[] PhaseFractions, int Samples, float Hand, Vector2? Drag, float KickSeconds)
{
    /// <summary>Share of the exact kicks of <see cref="Drag"/> that won.</summary>
    public float Sure { get; init; }
    /// <summary>The stage's movers make the moment of the kick matter.</summary>
    public bool Moving { get; init; }
    /// <summary>Other aims (drag, kick time in seconds, share of their exact kicks that won), surest first.</summary>
    public IReadOnlyList<(Vector2 Drag, float KickSeconds, float Sure)> Alternatives { get; init; } = [];

    /// <summary>Mean share of scoring shots over the kick times: the grid figure.</summary>
    public float Fraction => PhaseFractions.Length == 0 ? 0f : PhaseFractions.Average();

    /// <summary>Some shot of the grid scores and the solver found an aim (a player can wait for a mover or the keeper to pass).</summary>
    public bool Winnable => Drag != null && PhaseFractions.Any(f => f > 0f);

    /// <summary>Winnable, with the hand figure inside <paramref name="band"/>.</summary>
    public bool InBand(float[] band) => Winnable && Hand >= band[0] && Hand <= band[1];
}
