namespace CurveKick.Solver.Library;

/// <summary>Measures a stage template with the shot solver, as the game referees a shot, at several kick times.</summary>
public static class StageDifficulty
{
    /// <summary>
    /// The solver's share of scoring drags at each kick time of <paramref name="settings"/>, and with
    /// <paramref name="checkPlain"/> whether the solver as it comes (its own grid, its first kick) finds a win.
    /// Every (drag, kick time) pair is one job on a pool of all the cores.
    /// </summary>
    public static Measurement Measure(string contentRoot, string templatePath, DifficultySettings settings, bool checkPlain = true, int cores = 0)
    {
        SolverOptions game;
        using (var world = new World(new WorldOptions { Seed = 1, ContentRoot = contentRoot }))
            game = GameSolverOptions.Create(world, cores);
        return Measure(templatePath, game, settings, checkPlain);
    }

    /// <summary>The same with the game's solver options already read (<paramref name="game"/>).</summary>
    public static Measurement Measure(string templatePath, SolverOptions game, DifficultySettings settings, bool checkPlain = true)
    {
        SolverResult[] results;
        try { results = ShotSolver.SolveAt(templatePath, game with { Columns = settings.columns, Rows = settings.rows }, settings.KickTimes()); }
        catch (InvalidOperationException e) { throw new InvalidOperationException($"Measuring '{templatePath}' failed: {e.Message}", e); }

        // The solver as it comes (its own grid, its first kick) is what "winnable" means to the rest of the game's checks.
        SolverResult? plain = checkPlain ? ShotSolver.Solve(templatePath, game with { Phases = 1, Candidates = 1 }) : null;
        var fractions = results.Select(r => r.Fraction).ToArray();
        int samples = results.Sum(r => r.Samples);
        return new Measurement(templatePath, fractions, samples, plain?.Drag ?? results[0].Drag, plain == null ? null : plain.Drag != null);
    }
}
