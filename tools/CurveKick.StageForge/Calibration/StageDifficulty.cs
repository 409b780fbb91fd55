using System.Numerics;
using CurveKick.Game.Solver;
using CurveKick.StageForge.Recipes;

namespace CurveKick.StageForge.Calibration;

/// <summary>Measures a stage template with the shot solver, as the game referees a shot, at several kick times.</summary>
public static class StageDifficulty
{
    /// <summary>
    /// The solver's share of scoring drags at each kick time of <paramref name="recipe"/>, and with
    /// <paramref name="checkPlain"/> whether the solver as it comes (its own grid, its first kick) finds a win. The kick
    /// times are solved side by side, each on its share of the cores: preparing the stage in every
    /// worker's world costs more than the shots themselves.
    /// </summary>
    public static Measurement Measure(string contentRoot, string templatePath, SolverRecipe recipe, bool checkPlain = true, int cores = 0)
    {
        int phases = Math.Max(1, recipe.phases);
        cores = cores > 0 ? cores : Environment.ProcessorCount;
        int threadsEach = Math.Max(1, cores / (checkPlain ? phases + 2 : phases));
        // The solver's own grid is the largest job: it gets the cores the kick times leave.
        int threadsPlain = Math.Max(1, cores - phases * threadsEach);
        int jobs = checkPlain ? phases + 1 : phases;
        SolverOptions game;
        using (var world = new World(new WorldOptions { Seed = 1, ContentRoot = contentRoot }))
            game = GameSolverOptions.Create(world);

        // One more job besides the kick times: the solver as it comes (its own grid, its first kick),
        // which is what "winnable" means to the rest of the game's checks.
        var results = new SolverResult?[jobs];
        Exception? failure = null;
        var workers = new Thread[jobs];
        for (int p = 0; p < jobs; p++)
        {
            int phase = p;
            bool plain = p == phases;
            var options = plain ? new SolverOptions
            {
                Threads = threadsPlain,
                ContentRoot = game.ContentRoot,
                Shot = game.Shot,
                MinX = game.MinX,
                MaxX = game.MaxX,
                MinY = game.MinY,
                BallTemplate = game.BallTemplate,
                Phases = 1,
                Candidates = 1,
            } : new SolverOptions
            {
                Columns = recipe.columns,
                Rows = recipe.rows,
                Threads = threadsEach,
                ContentRoot = game.ContentRoot,
                Shot = game.Shot,
                MinX = game.MinX,
                MaxX = game.MaxX,
                MinY = game.MinY,
                BallTemplate = game.BallTemplate,
                SettleSeconds = recipe.firstKick + phase * recipe.phaseStep,
                // Only the share is wanted here, not the retried surest drag.
                Phases = 1,
                Candidates = 1,
            };
            workers[p] = new Thread(() =>
            {
                try { results[phase] = ShotSolver.Solve(templatePath, options); }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            }, maxStackSize: 4 << 20) { IsBackground = true, Name = $"difficulty {phase}" };
            workers[p].Start();
        }
        foreach (var w in workers) w.Join();
        if (failure != null) throw new InvalidOperationException($"Measuring '{templatePath}' failed: {failure.Message}", failure);

        var fractions = results.Take(phases).Select(r => r!.Fraction).ToArray();
        int samples = results.Take(phases).Sum(r => r!.Samples);
        var plainResult = checkPlain ? results[phases] : null;
        return new Measurement(templatePath, fractions, samples, plainResult?.Drag ?? results[0]!.Drag, plainResult == null ? null : plainResult.Drag != null);
    }
}
