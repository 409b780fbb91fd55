using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>
/// Finds out, headless, whether a stage can be won and how: every drag of a grid over the shot
/// input's limits is turned into its curve and played on a fresh copy of the stage, and the
/// result tells what share of the drags score. The surest winning drags (those whose grid
/// neighbours score most) are then played again with the kick at other moments, and the one that
/// scores at most of them is reported. Trials run on all cores, one world per thread.
/// </summary>
public static class ShotSolver
{
    /// <summary>Solves the stage template at content path <paramref name="templatePath"/>.</summary>
    public static SolverResult Solve(string templatePath, SolverOptions options)
    {
        ArgumentNullException.ThrowIfNull(templatePath);
        ArgumentNullException.ThrowIfNull(options);
        var shot = options.Shot ?? throw new InvalidOperationException("The solver needs the shot tuning.");
        var drags = DragCurves.Grid(shot, options.Columns, options.Rows);
        var curves = DragCurves.CurvesOf(drags, shot, options.ContentRoot);

        var grid = new (int Drag, float Settle)[drags.Count];
        for (int i = 0; i < grid.Length; i++) grid[i] = (i, options.SettleSeconds);
        var outcomes = RunAll(templatePath, options, curves, grid);

        var candidates = Candidates(drags, outcomes, shot, options);
        var retries = new List<(int Drag, float Settle)>();
        foreach (var c in candidates)
            for (int p = 1; p < options.Phases; p++) retries.Add((c, options.SettleSeconds + p * options.PhaseStep));
        var later = RunAll(templatePath, options, curves, retries);

        Vector2? best = null;
        int bestWins = -1;
        for (int k = 0; k < candidates.Count; k++)
        {
            int wins = 1; // the grid's own kick scored
            for (int p = 1; p < options.Phases; p++)
                if (later[k * (options.Phases - 1) + p - 1] == TrialOutcome.Goal) wins++;
            // Candidates come surest first, so a tie keeps the earlier one.
            if (wins > bestWins) { bestWins = wins; best = drags[candidates[k]]; }
        }

        var trials = new List<(Vector2, TrialOutcome)>(drags.Count);
        for (int i = 0; i < drags.Count; i++) trials.Add((drags[i], outcomes[i]));
        return new SolverResult { Path = templatePath, Trials = trials, Drag = best };
    }

    /// <summary>
    /// The grid's drags kicked after each of <paramref name="settleSeconds"/>, every (drag, kick time)
    /// pair on one pool of workers: one result per kick time, whose drag is the surest winning drag of
    /// that kick time (not retried at others).
    /// </summary>
    public static SolverResult[] SolveAt(string templatePath, SolverOptions options, IReadOnlyList<float> settleSeconds)
    {
        ArgumentNullException.ThrowIfNull(templatePath);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settleSeconds);
        var shot = options.Shot ?? throw new InvalidOperationException("The solver needs the shot tuning.");
        var drags = DragCurves.Grid(shot, options.Columns, options.Rows);
        var curves = DragCurves.CurvesOf(drags, shot, options.ContentRoot);
        var jobs = new List<(int Drag, float Settle)>(drags.Count * settleSeconds.Count);
        foreach (var settle in settleSeconds)
            for (int i = 0; i < drags.Count; i++) jobs.Add((i, settle));
        var outcomes = RunAll(templatePath, options, curves, jobs);

        var results = new SolverResult[settleSeconds.Count];
        for (int k = 0; k < results.Length; k++)
        {
            var slice = new TrialOutcome[drags.Count];
            Array.Copy(outcomes, k * drags.Count, slice, 0, drags.Count);
            var surest = Candidates(drags, slice, shot, options with { Candidates = 1 });
            var trials = new List<(Vector2, TrialOutcome)>(drags.Count);
            for (int i = 0; i < drags.Count; i++) trials.Add((drags[i], slice[i]));
            results[k] = new SolverResult { Path = templatePath, Trials = trials, Drag = surest.Count > 0 ? drags[surest[0]] : null };
        }
        return results;
    }

    /// <summary>Plays every (drag, kick time) job on the worker threads; outcomes in job order.</summary>
    private static TrialOutcome[] RunAll(string templatePath, SolverOptions options, List<BezieCurve> curves, IReadOnlyList<(int Drag, float Settle)> jobs)
    {
        var outcomes = new TrialOutcome[jobs.Count];
        if (jobs.Count == 0) return outcomes;
        int threads = options.Threads > 0 ? options.Threads : Environment.ProcessorCount;
        threads = Math.Clamp(threads, 1, jobs.Count);
        int next = -1;
        Exception? failure = null;
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int seed = t + 1;
            workers[t] = new Thread(() =>
            {
                try
                {
                    using var trial = new StageTrial(templatePath, options, seed);
                    for (int i = Interlocked.Increment(ref next); i < jobs.Count && Volatile.Read(ref failure) == null; i = Interlocked.Increment(ref next))
                        outcomes[i] = trial.Run(curves[jobs[i].Drag], seed: jobs[i].Drag + 1, jobs[i].Settle);
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            }, maxStackSize: 4 << 20) { IsBackground = true, Name = $"solver {t}" };
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
        if (failure != null) throw new InvalidOperationException($"Solving '{templatePath}' failed: {failure.Message}", failure);
        return outcomes;
    }

    /// <summary>
    /// The winning drags, surest first: most winning grid neighbours, then nearest the middle of the
    /// grid; at most <see cref="SolverOptions.Candidates"/>.
    /// </summary>
    private static List<int> Candidates(List<Vector2> drags, TrialOutcome[] outcomes, ShotTuning shot, SolverOptions options)
    {
        float cellX = options.Columns > 1 ? 2f * shot.maxXOffset / (options.Columns - 1) : 1f;
        float cellY = options.Rows > 1 ? shot.maxYOffset / (options.Rows - 1) : 1f;
        var scored = new List<(int Index, int Neighbours, float Centre)>();
        for (int i = 0; i < drags.Count; i++)
        {
            if (outcomes[i] != TrialOutcome.Goal) continue;
            int neighbours = 0;
            for (int j = 0; j < drags.Count; j++)
            {
                if (j == i || outcomes[j] != TrialOutcome.Goal) continue;
                var d = drags[j] - drags[i];
                if (MathF.Abs(d.X) <= cellX * 1.01f && MathF.Abs(d.Y) <= cellY * 1.01f) neighbours++;
            }
            float centre = MathF.Abs(drags[i].X) + MathF.Abs(drags[i].Y - shot.maxYOffset * 0.5f);
            scored.Add((i, neighbours, centre));
        }
        scored.Sort((a, b) => a.Neighbours != b.Neighbours ? b.Neighbours.CompareTo(a.Neighbours) : a.Centre.CompareTo(b.Centre));
        var result = new List<int>();
        for (int k = 0; k < scored.Count && k < Math.Max(1, options.Candidates); k++) result.Add(scored[k].Index);
        return result;
    }
}
