using System.Numerics;
using CurveKick.Solver.Library;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// What the autoplayer shoots on a stage template: the solver's aims (a drag in screen fractions, the
/// stage age of its kick in physics steps and how sure it is), surest first, and whether the stage's
/// movers make the moment matter — then the autoplayer takes whichever sure aim's moment comes soonest.
/// </summary>
public sealed record SolvedAim(IReadOnlyList<Aim> Aims, bool Moving)
{
    /// <summary>The surest aim's drag.</summary>
    public Vector2 Drag => Aims[0].Drag;
    /// <summary>The surest aim's kick time.</summary>
    public int KickStep => Aims[0].KickStep;

    /// <summary>One drag that wins whenever it is kicked (a still stage).</summary>
    public static SolvedAim Still(Vector2 drag) => new([new Aim(drag, 0, 1f)], false);

    /// <summary>The aims of a solver's result; none when nothing won.</summary>
    public static SolvedAim? Of(SolverResult result)
    {
        if (result.Drag is not { } drag) return null;
        var aims = new List<Aim> { new(drag, result.KickStep, result.Sure) };
        aims.AddRange(result.Alternatives);
        return new SolvedAim(aims, result.Moving);
    }

    /// <summary>The aims the stage library recorded for a template; none when it recorded no winning drag.</summary>
    public static SolvedAim? Of(DifficultyReport.Entry entry)
    {
        if (entry is not { winnable: true, drag: [var x, var y] }) return null;
        var aims = new List<Aim> { new(new Vector2(x, y), SolverOptions.StepsOf(entry.kick), entry.sure) };
        foreach (var a in entry.alternatives)
            if (a is [var ax, var ay, var kick, ..]) aims.Add(new Aim(new Vector2(ax, ay), SolverOptions.StepsOf(kick), a.Length > 3 ? a[3] : 0f));
        return new SolvedAim(aims, entry.moving);
    }
}
