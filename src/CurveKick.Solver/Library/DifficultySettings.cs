namespace CurveKick.Solver.Library;

/// <summary>
/// How the stage library measures difficulty (the "solver" object of library/recipes.json and
/// library/difficulty.json): the shot solver's drag grid, played at several kick times (the keeper,
/// movers and moving goals stand elsewhere at each) and averaged, and the bounds of the calibration's
/// search.
/// </summary>
public sealed class DifficultySettings
{
    public int columns = 11;
    public int rows = 7;
    /// <summary>Kick times: the first after the solver's settling time, the others <see cref="phaseStep"/> apart.</summary>
    public int phases = 8;
    public float phaseStep = 0.83f;
    public float firstKick = 0.2f;
    /// <summary>Share of a band's width kept clear at either edge when calibrating, so a re-measure stays inside.</summary>
    public float margin = 0.12f;
    /// <summary>Tightness values scanned from loose to tight, then bisection steps between the two that bracket the band, per variant.</summary>
    public int scan = 6;
    public int steps = 4;
    /// <summary>Placement variants tried when no tightness of one brings the share into the band.</summary>
    public int variants = 4;

    /// <summary>The stage ages, in seconds, at which every drag of the grid is kicked.</summary>
    public float[] KickTimes()
    {
        var kicks = new float[Math.Max(1, phases)];
        for (int p = 0; p < kicks.Length; p++) kicks[p] = firstKick + p * phaseStep;
        return kicks;
    }
}
