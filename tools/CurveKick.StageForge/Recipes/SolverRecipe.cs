namespace CurveKick.StageForge.Recipes;

/// <summary>
/// How the difficulty is measured: the shot solver's drag grid, played at several kick times
/// (the keeper, movers and moving goals stand elsewhere at each) and averaged.
/// </summary>
public sealed class SolverRecipe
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
}
