namespace CurveKick.Solver.Library;

/// <summary>Measures a stage template with the shot solver, as the game referees a shot, as the library's settings say.</summary>
public static class StageDifficulty
{
    /// <summary>The template at <paramref name="templatePath"/> in the content at <paramref name="contentRoot"/>, on all cores (or <paramref name="cores"/>).</summary>
    public static Measurement Measure(string contentRoot, string templatePath, DifficultySettings settings, int cores = 0)
    {
        SolverOptions game;
        using (var world = new World(new WorldOptions { Seed = 1, ContentRoot = contentRoot }))
            game = GameSolverOptions.Create(world, cores);
        return Measure(templatePath, game, settings);
    }

    /// <summary>The same with the game's solver options already read (<paramref name="game"/>).</summary>
    public static Measurement Measure(string templatePath, SolverOptions game, DifficultySettings settings)
    {
        SolverResult result;
        try { result = ShotSolver.Solve(templatePath, settings.Apply(game)); }
        catch (InvalidOperationException e) { throw new InvalidOperationException($"Measuring '{templatePath}' failed: {e.Message}", e); }
        return Of(result);
    }

    public static Measurement Of(SolverResult r) => new(r.Path, r.PhaseFractions(), r.Samples, r.Hand, r.Drag, r.KickSeconds)
    {
        Sure = r.Sure,
        Moving = r.Moving,
        Alternatives = r.Alternatives.Select(a => (a.Drag, a.KickStep * GameTime.DefaultFixedDeltaTime, a.Sure)).ToList(),
    };
}
