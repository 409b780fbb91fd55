namespace CurveKick.Solver.Library;

/// <summary>
/// How the stage library measures difficulty (the "solver" object of library/recipes.json and
/// library/difficulty.json): the shot solver's drag grid, played at several kick times (the keeper,
/// movers and moving goals stand elsewhere at each), the hand model that gives the "hand" figure,
/// and the bounds of the calibration's search.
/// </summary>
public sealed class DifficultySettings
{
    public int columns = 11;
    public int rows = 7;
    /// <summary>Kick times: the first at <see cref="firstKick"/> seconds of stage age, the others <see cref="phaseStep"/> apart (moving stages).</summary>
    public int phases = 8;
    public float phaseStep = 0.83f;
    public float firstKick = 1f;
    /// <summary>The hand: spread of a drag across and along the picture (fractions of it), the kick's window in seconds on moving stages.</summary>
    public float sigmaX = 0.04f;
    public float sigmaY = 0.03f;
    public float kickWindow = 0.25f;
    /// <summary>Aims tried, scattered shots per aim to choose one, exact kicks to check it, scattered shots for the figure.</summary>
    public int candidates = 6;
    public int choiceShots = 24;
    public int checks = 24;
    public int handShots = 96;
    /// <summary>The least share of exact kicks the surest drag of a calibrated template must win.</summary>
    public float minSure = 0.95f;
    /// <summary>Share of a band's width kept clear at either edge when calibrating, so a re-measure stays inside.</summary>
    public float margin = 0.12f;
    /// <summary>Tightness values scanned from loose to tight, then bisection steps between the two that bracket the band, per variant.</summary>
    public int scan = 6;
    public int steps = 4;
    /// <summary>Placement variants tried when no tightness of one brings the share into the band.</summary>
    public int variants = 4;

    /// <summary>The stage ages, in seconds, at which every drag of the grid is kicked on a moving stage.</summary>
    public float[] KickTimes()
    {
        var kicks = new float[Math.Max(1, phases)];
        for (int p = 0; p < kicks.Length; p++) kicks[p] = firstKick + p * phaseStep;
        return kicks;
    }

    /// <summary><paramref name="options"/> measuring as these settings say.</summary>
    public SolverOptions Apply(SolverOptions options) => options with
    {
        Columns = columns,
        Rows = rows,
        Phases = phases,
        PhaseStep = phaseStep,
        SettleSeconds = firstKick,
        Candidates = candidates,
        Hand = new HandModel { SigmaX = sigmaX, SigmaY = sigmaY, KickWindow = kickWindow, ChoiceShots = choiceShots, Checks = checks, Shots = handShots },
    };
}
