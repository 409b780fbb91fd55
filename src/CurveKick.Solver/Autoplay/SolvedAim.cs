using System.Numerics;
using CurveKick.Solver.Library;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// What the autoplayer shoots on a stage template: the solver's aim (a drag in screen fractions and
/// the stage age of its kick in physics steps), whether the stage's movers make the moment matter,
/// and the other aims to try after the first one lost.
/// </summary>
public sealed record SolvedAim(Vector2 Drag, int KickStep, bool Moving, IReadOnlyList<(Vector2 Drag, int KickStep)> Alternatives)
{
    /// <summary>One drag that wins whenever it is kicked (a still stage).</summary>
    public static SolvedAim Still(Vector2 drag) => new(drag, 0, false, []);

    /// <summary>The aim of a solver's result; none when nothing won.</summary>
    public static SolvedAim? Of(SolverResult result) =>
        result.Drag is { } drag ? new SolvedAim(drag, result.KickStep, result.Moving, result.Alternatives) : null;

    /// <summary>The aim the stage library recorded for a template; none when it recorded no winning drag.</summary>
    public static SolvedAim? Of(DifficultyReport.Entry entry)
    {
        if (entry is not { winnable: true, drag: [var x, var y] }) return null;
        var alternatives = new List<(Vector2, int)>();
        foreach (var a in entry.alternatives)
            if (a is [var ax, var ay, var kick]) alternatives.Add((new Vector2(ax, ay), SolverOptions.StepsOf(kick)));
        return new SolvedAim(new Vector2(x, y), SolverOptions.StepsOf(entry.kick), entry.moving, alternatives);
    }

    /// <summary>The aim for the <paramref name="attempt"/>-th try (0 first): the aim, then the alternatives in turn, then the aim again.</summary>
    public (Vector2 Drag, int KickStep) For(int attempt)
    {
        if (attempt <= 0 || Alternatives.Count == 0) return (Drag, KickStep);
        int k = (attempt - 1) % (Alternatives.Count + 1);
        return k < Alternatives.Count ? Alternatives[k] : (Drag, KickStep);
    }
}
