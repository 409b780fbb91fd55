using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Solver.Autoplay;

namespace CurveKick.Solver;

/// <summary>
/// Finds out, headless, how a stage can be won and how hard that is for a person. Every drag of a
/// grid over the shot input's limits is turned into its curve and played on a fresh copy of the
/// stage at several kick times (<see cref="StageTrial"/>: the stage as the game kicks in it); the
/// share that scores is the grid figure. Then the hand model: the best aims of the grid (the drags
/// and moments whose neighbourhood, weighed by a hand's spread, scores most) are each played with a
/// hand's scatter, the best is checked to win when kicked exactly, and fresh scattered shots around
/// it give the "hand" figure — the share of a person's shots that score aiming there. Trials run on
/// all cores, one world per thread, every trial with its own seed.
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
        bool moving = IsMoving(templatePath, options);
        var kicks = KickSteps(options, moving);

        // The grid: every drag at every kick time.
        using var pool = new TrialPool(templatePath, options);
        var curves = DragCurves.CurvesOf(drags, shot, options.ContentRoot);
        var jobs = new List<Job>(drags.Count * kicks.Length);
        for (int k = 0; k < kicks.Length; k++)
            for (int i = 0; i < drags.Count; i++) jobs.Add(new Job(i, 1 + k * drags.Count + i, kicks[k]));
        var outcomes = pool.Run(curves, jobs);
        var grid = new List<GridTrial>(jobs.Count);
        for (int j = 0; j < jobs.Count; j++) grid.Add(new GridTrial(drags[jobs[j].Curve], jobs[j].KickStep, outcomes[j]));

        var hand = HandOf(pool, options, drags, kicks, outcomes, moving);
        return new SolverResult
        {
            Path = templatePath,
            Trials = grid,
            KickSteps = kicks,
            Moving = moving,
            Drag = hand?.Drag,
            KickStep = hand?.KickStep ?? kicks[0],
            Sure = hand?.Sure ?? 0f,
            Hand = hand?.Share ?? 0f,
            HandShots = hand?.Shots ?? 0,
            Alternatives = hand?.Alternatives ?? [],
        };
    }

    /// <summary>A stage whose movers repeat (keeper, shuttles, circles, moving goals), so that the moment of the kick matters.</summary>
    public static bool IsMoving(string templatePath, SolverOptions options)
    {
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = options.ContentRoot });
        world.Scenes.Create("probe");
        var prototype = options.StagePrototype?.Invoke(world) ?? StageFactory.For(world).Prototype(templatePath);
        var stage = prototype.GetComponent<Stage>() ?? throw new InvalidDataException($"'{templatePath}' has no Stage on its root.");
        var cycles = new List<StageRhythm.Cycle>();
        StageRhythm.Cycles(stage, world.Time.FixedDeltaTime, cycles);
        return cycles.Count > 0;
    }

    /// <summary>The grid's kick times in stage steps: spread over the movers' cycles, or all at the first on a still stage.</summary>
    public static int[] KickSteps(SolverOptions options, bool moving)
    {
        var kicks = new int[Math.Max(1, options.Phases)];
        for (int p = 0; p < kicks.Length; p++)
            kicks[p] = SolverOptions.StepsOf(options.SettleSeconds + (moving ? p * options.PhaseStep : 0f));
        return kicks;
    }

    private sealed record HandFigure(Vector2 Drag, int KickStep, float Sure, float Share, int Shots, IReadOnlyList<Aim> Alternatives);

    /// <summary>
    /// The hand model on the grid's outcomes. Candidate aims by their hand-weighted neighbourhood are
    /// each played with a hand's scatter (how much of a person's aim there scores) and kicked exactly
    /// (how sure the drag itself is, the humans' dances drawn anew each time). A person aims at the
    /// candidate whose scattered shots score most, and fresh scattered shots around it give the figure;
    /// the drag reported is the candidate whose exact kicks win most often (the others, surest first,
    /// are the alternatives). None when nothing of the grid scores.
    /// </summary>
    private static HandFigure? HandOf(TrialPool pool, SolverOptions options, List<Vector2> drags, int[] kicks, TrialOutcome[] outcomes, bool moving)
    {
        var shot = options.Shot!;
        var hand = options.Hand;
        var aims = Aims(drags, kicks, outcomes, hand, Math.Max(1, options.Candidates));
        if (aims.Count == 0) return null;

        var scatter = new HandScatter(shot, hand, moving);
        var tries = new List<Vector2>();
        var jobs = new List<Job>();
        int seed = 1_000_000;
        foreach (var (drag, kick) in aims)
        {
            for (int s = 0; s < hand.ChoiceShots; s++)
            {
                var (d, k) = scatter.Next(drag, kick);
                jobs.Add(new Job(tries.Count, seed++, k));
                tries.Add(d);
            }
            for (int s = 0; s < hand.Checks; s++)
            {
                jobs.Add(new Job(tries.Count, seed++, kick));
                tries.Add(drag);
            }
        }
        var outcomesOf = pool.Run(DragCurves.CurvesOf(tries, shot, options.ContentRoot), jobs);
        int per = hand.ChoiceShots + hand.Checks;
        var scattered = new int[aims.Count];
        var sure = new int[aims.Count];
        for (int a = 0; a < aims.Count; a++)
        {
            for (int s = 0; s < hand.ChoiceShots; s++) if (outcomesOf[a * per + s] == TrialOutcome.Goal) scattered[a]++;
            for (int s = 0; s < hand.Checks; s++) if (outcomesOf[a * per + hand.ChoiceShots + s] == TrialOutcome.Goal) sure[a]++;
        }
        // Best first, the other figure breaking ties, then the grid's own order.
        var byHand = Order(aims.Count, scattered, sure);
        var bySure = Order(aims.Count, sure, scattered);
        var meant = aims[byHand[0]];

        // The figure: fresh scattered shots around the person's aim.
        tries.Clear();
        jobs.Clear();
        var figure = new HandScatter(shot, hand, moving, seed: 7);
        for (int s = 0; s < hand.Shots; s++)
        {
            var (d, k) = figure.Next(meant.Drag, meant.KickStep);
            jobs.Add(new Job(tries.Count, seed++, k));
            tries.Add(d);
        }
        var final = pool.Run(DragCurves.CurvesOf(tries, shot, options.ContentRoot), jobs);
        int wins = 0;
        foreach (var o in final) if (o == TrialOutcome.Goal) wins++;

        var surest = aims[bySure[0]];
        var alternatives = new List<Aim>();
        for (int r = 1; r < bySure.Count; r++)
            if (sure[bySure[r]] > 0) alternatives.Add(new Aim(aims[bySure[r]].Drag, aims[bySure[r]].KickStep, sure[bySure[r]] / (float)hand.Checks));
        return new HandFigure(surest.Drag, surest.KickStep, hand.Checks == 0 ? 0f : sure[bySure[0]] / (float)hand.Checks,
            hand.Shots == 0 ? 0f : wins / (float)hand.Shots, hand.Shots, alternatives);
    }

    /// <summary>Indices 0…count−1 by <paramref name="first"/> then <paramref name="second"/>, both highest first, then by index.</summary>
    private static List<int> Order(int count, int[] first, int[] second)
    {
        var order = new List<int>(count);
        for (int i = 0; i < count; i++) order.Add(i);
        order.Sort((x, y) => first[x] != first[y] ? first[y].CompareTo(first[x]) : second[x] != second[y] ? second[y].CompareTo(second[x]) : x.CompareTo(y));
        return order;
    }

    /// <summary>
    /// The grid's best aims: every winning (drag, kick time) weighed by how much of a hand's spread
    /// around it scores at that kick time, best first, at most <paramref name="count"/>, none within a
    /// grid cell of a better one at the same kick time.
    /// </summary>
    internal static List<(Vector2 Drag, int KickStep)> Aims(List<Vector2> drags, int[] kicks, TrialOutcome[] outcomes, HandModel hand, int count)
    {
        int n = drags.Count;
        var scored = new List<(int Kick, int Drag, float Weight)>();
        for (int k = 0; k < kicks.Length; k++)
        {
            for (int i = 0; i < n; i++)
            {
                if (outcomes[k * n + i] != TrialOutcome.Goal) continue;
                float sum = 0f, wins = 0f;
                for (int j = 0; j < n; j++)
                {
                    var d = drags[j] - drags[i];
                    float w = MathF.Exp(-0.5f * (d.X * d.X / (hand.SigmaX * hand.SigmaX) + d.Y * d.Y / (hand.SigmaY * hand.SigmaY)));
                    sum += w;
                    if (outcomes[k * n + j] == TrialOutcome.Goal) wins += w;
                }
                scored.Add((k, i, wins / sum));
            }
        }
        // Best first; of equal ones the earlier kick, then the drag nearest the middle of the grid.
        scored.Sort((a, b) => a.Weight != b.Weight ? b.Weight.CompareTo(a.Weight)
            : a.Kick != b.Kick ? a.Kick.CompareTo(b.Kick)
            : (MathF.Abs(drags[a.Drag].X) + drags[a.Drag].Y).CompareTo(MathF.Abs(drags[b.Drag].X) + drags[b.Drag].Y));
        var cell = CellOf(drags);
        var picked = new List<(int Kick, int Drag)>();
        foreach (var s in scored)
        {
            bool near = false;
            foreach (var p in picked)
            {
                var d = drags[p.Drag] - drags[s.Drag];
                if (p.Kick == s.Kick && MathF.Abs(d.X) <= cell.X * 1.01f && MathF.Abs(d.Y) <= cell.Y * 1.01f) { near = true; break; }
            }
            if (near) continue;
            picked.Add((s.Kick, s.Drag));
            if (picked.Count >= count) break;
        }
        var result = new List<(Vector2, int)>(picked.Count);
        foreach (var p in picked) result.Add((drags[p.Drag], kicks[p.Kick]));
        return result;
    }

    /// <summary>The grid's spacing across and along.</summary>
    private static Vector2 CellOf(List<Vector2> drags)
    {
        float x = float.PositiveInfinity, y = float.PositiveInfinity;
        for (int i = 0; i < drags.Count; i++)
            for (int j = i + 1; j < drags.Count; j++)
            {
                var d = Vector2.Abs(drags[j] - drags[i]);
                if (d.X > 1e-4f && d.X < x) x = d.X;
                if (d.Y > 1e-4f && d.Y < y) y = d.Y;
            }
        return new Vector2(float.IsInfinity(x) ? 1f : x, float.IsInfinity(y) ? 1f : y);
    }

    private readonly record struct Job(int Curve, int Seed, int KickStep);

    /// <summary>
    /// The worlds that play one stage's shots, made once and kept for every batch. A trial's outcome
    /// may depend on what its world played before (the physics engine orders its work by how many
    /// bodies it has made), so shot i of a batch always plays in world i mod <see cref="LANES"/>, in
    /// order: the outcomes are the same whatever the number of threads and however they are scheduled.
    /// </summary>
    private sealed class TrialPool(string templatePath, SolverOptions options) : IDisposable
    {
        public const int LANES = 16;
        private readonly StageTrial?[] trials = new StageTrial?[LANES];

        /// <summary>Plays every job on the worker threads; outcomes in job order.</summary>
        public TrialOutcome[] Run(List<BezieCurve> curves, IReadOnlyList<Job> jobs)
        {
            var outcomes = new TrialOutcome[jobs.Count];
            if (jobs.Count == 0) return outcomes;
            int lanes = Math.Min(LANES, jobs.Count);
            int threads = Math.Clamp(options.Threads > 0 ? options.Threads : Environment.ProcessorCount, 1, lanes);
            int next = -1;
            Exception? failure = null;
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                workers[t] = new Thread(() =>
                {
                    try
                    {
                        for (int lane = Interlocked.Increment(ref next); lane < lanes && Volatile.Read(ref failure) == null; lane = Interlocked.Increment(ref next))
                        {
                            var trial = trials[lane] ??= new StageTrial(templatePath, options, lane + 1);
                            for (int i = lane; i < jobs.Count && Volatile.Read(ref failure) == null; i += LANES)
                                outcomes[i] = trial.Run(curves[jobs[i].Curve], jobs[i].Seed, jobs[i].KickStep);
                        }
                    }
                    catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                }, maxStackSize: 4 << 20) { IsBackground = true, Name = $"solver {t}" };
                workers[t].Start();
            }
            foreach (var w in workers) w.Join();
            if (failure != null) throw new InvalidOperationException($"Solving '{templatePath}' failed: {failure.Message}", failure);
            return outcomes;
        }

        public void Dispose()
        {
            foreach (var trial in trials) trial?.Dispose();
        }
    }
}
