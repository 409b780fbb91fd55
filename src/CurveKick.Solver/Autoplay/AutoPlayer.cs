using System.Diagnostics;
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// Plays the game scene without a player: on every stage it drags the winning drag of that stage's
/// template (asked once per template and kept), except for a share of shots that use a random drag,
/// and lets the level manager go on by itself after each level. The world runs on a fixed clock.
/// </summary>
public sealed class AutoPlayer
{
    public const float FRAME = 1f / 60f;
    /// <summary>A level that has not ended after this much game time counts as stuck and is left.</summary>
    public const float MAX_LEVEL_SECONDS = 180f;
    /// <summary>Game time allowed for a shot to become available again before the level counts as stuck.</summary>
    public const float MAX_WAIT_SECONDS = 30f;
    private const int MAX_RUN_UP_FRAMES = 180;

    private readonly World world;
    private readonly LevelManager manager;
    private readonly Func<string, Vector2?> solve;
    private readonly Dictionary<string, Vector2?> drags = new(StringComparer.Ordinal);
    private readonly Random random;
    private readonly ServicePlayer services;

    /// <summary>Share of shots, 0…1, that use a random drag instead of the winning one.</summary>
    public float MissRate { get; init; }

    /// <summary>
    /// Age of the stage, in seconds since it was built, at which the solver kicked its winning drags.
    /// On a stage whose goals or obstacles move, the kick is timed to meet them where they were then.
    /// </summary>
    public float SolvedKickSeconds { get; init; } = 0.2f;

    /// <summary>Levels between two readings of what the game holds (<see cref="AutoPlayReport.Snapshots"/>).</summary>
    public int SnapshotEvery { get; init; } = 100;

    /// <summary>Called with each reading as it is taken.</summary>
    public Action<int, LiveCounts>? OnSnapshot { get; init; }

    /// <summary>Longest wait, in seconds, for a moving stage to come back to the state the solver kicked in.</summary>
    public const float MAX_CYCLE_SECONDS = 60f;
    /// <summary>How far (world units) a mover may be from where it was at the solver's kick.</summary>
    private const float RHYTHM_TOLERANCE = 0.15f;

    /// <summary>Physics steps from the start of a drag to the foot meeting the ball (the run-up); −1 until a kick was seen.</summary>
    public int KickLeadSteps => kickLeadSteps;

    private long levelBuiltStep;
    private int kickLeadSteps = -1;
    private bool lastShotSolved;
    private readonly List<StageRhythm.Cycle> cycles = new();
    private float rhythmSeconds;
    private readonly Dictionary<string, int> missesByPath = new(StringComparer.Ordinal);

    /// <param name="solve">
    /// The winning drag (screen fractions) of a stage template path, or none when nothing wins. It must
    /// not run levels of its own while this scene plays (solve beforehand): the levels' class-wide
    /// events would reach this scene's level manager.
    /// </param>
    public AutoPlayer(World world, LevelManager manager, Func<string, Vector2?> solve, int seed = 1)
    {
        this.world = world;
        this.manager = manager;
        this.solve = solve;
        random = new Random(seed);
        services = new ServicePlayer(world, new Random(seed + 1), closeEarlyRate: 0.3f);
    }

    /// <summary>Template paths asked of the solver so far, with their drags.</summary>
    public IReadOnlyDictionary<string, Vector2?> Drags => drags;

    /// <summary>Plays until <paramref name="levels"/> levels have ended (completed, lost or stuck).</summary>
    public AutoPlayReport Play(int levels)
    {
        var report = new AutoPlayReport();
        var clock = Stopwatch.StartNew();
        int completed = 0, lost = 0;
        void Completed(LevelType type, int coins) => completed++;
        void Lost()
        {
            lost++;
            if (lastShotSolved)
            {
                report.SolvedMisses++;
                var path = CurrentPath();
                missesByPath[path] = missesByPath.GetValueOrDefault(path) + 1;
                world.Log.Info($"autoplay: the solved drag of {path} lost the level");
            }
        }
        void Created(List<Stage> stages)
        {
            levelBuiltStep = world.Time.FixedStepCount;
            if (manager.CurrentLevelType == LevelType.Bonus) report.Bonus++;
            else if (manager.CurrentLevelType == LevelType.Challenge) report.Challenge++;
            if (manager.IsFallbackLevel) report.Fallback++;
            if (manager.IsSpecialLevel && manager.CurrentLevelType == LevelType.Game) report.Special++;
        }
        void Key() => report.Keys++;
        // A rewarded advert is showing when its start is announced; an interstitial is not.
        void AdShown()
        {
            if (AdvertisingManager.Instance is { IsRewardedShowing: true }) report.Rewarded++;
            else report.Interstitials++;
        }
        void Purchased(IAPType type, bool ok)
        {
            if (ok) report.PurchasesSucceeded++;
            else report.PurchasesFailed++;
        }
        void Logged(LogEntry e)
        {
            if (e.Level != LogLevel.Error) return;
            report.Exceptions++;
            if (report.Errors.Count < 10) report.Errors.Add(e.Message);
        }

        // The end and dead screens' stand-ins take the game on to the next level.
        if (manager.endScreenDelay <= 0f) manager.endScreenDelay = 0.5f;
        Level? subscribed = null;
        LevelManager.OnLevelCreated += Created;
        Level.OnLevelLosed += Lost;
        Stage.OnGameKeyCollected += Key;
        AdvertisingManager.OnAdsShow += AdShown;
        IAPManager.OnIAPPurchaseCompleted += Purchased;
        world.Log.AddSink(Logged);
        if (manager.Level is { } level) { subscribed = level; level.OnLevelComplete += Completed; }
        try
        {
            Step(report);
            int nextSnapshot = SnapshotEvery > 0 ? SnapshotEvery : int.MaxValue;
            while (completed + lost + report.Stuck < levels)
            {
                services.LevelEnded(completed + lost + report.Stuck);
                if (completed + lost + report.Stuck >= nextSnapshot)
                {
                    Snapshot(report, completed + lost + report.Stuck);
                    nextSnapshot += SnapshotEvery;
                }
                int ended = completed + lost;
                float levelStart = (float)world.Time.Time;
                rhythmSeconds = 0f;
                while (completed + lost == ended)
                {
                    // Waiting for a moving stage's moment is a player's choice, not the level hanging.
                    if (world.Time.Time - levelStart - rhythmSeconds > MAX_LEVEL_SECONDS || !WaitForShot(report, () => completed + lost != ended))
                    {
                        report.Stuck++;
                        world.Log.Warning($"autoplay: level {manager.StagePaths.FirstOrDefault()} did not end, the next level is built");
                        manager.CreateNewLevel();
                        break;
                    }
                    if (completed + lost != ended) break;
                    Shoot(report, DragFor(CurrentPath()));
                }
                // Let the end screen's stand-in build the next level (after the last one too, so that
                // every reading of what the game holds is taken at the same moment of a level).
                float endedAt = (float)world.Time.Time;
                while (!(manager.Level?.IsShotAvailable ?? false) && world.Time.Time - endedAt < MAX_WAIT_SECONDS)
                    Step(report);
            }
            report.Seconds = clock.Elapsed.TotalSeconds;
            // Still subscribed, as at every other reading.
            Snapshot(report, completed + lost + report.Stuck);
        }
        finally
        {
            LevelManager.OnLevelCreated -= Created;
            Level.OnLevelLosed -= Lost;
            Stage.OnGameKeyCollected -= Key;
            AdvertisingManager.OnAdsShow -= AdShown;
            IAPManager.OnIAPPurchaseCompleted -= Purchased;
            world.Log.RemoveSink(Logged);
            if (subscribed != null) subscribed.OnLevelComplete -= Completed;
        }
        report.Completed = completed;
        report.Lost = lost;
        report.Levels = completed + lost + report.Stuck;
        using (var process = Process.GetCurrentProcess()) report.PeakMb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        return report;
    }

    private void Snapshot(AutoPlayReport report, int levelsEnded)
    {
        var counts = LiveCounts.Take(world);
        double peak;
        using (var process = Process.GetCurrentProcess()) peak = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        report.Snapshots.Add(new AutoPlaySnapshot(levelsEnded, counts, peak));
        OnSnapshot?.Invoke(levelsEnded, counts);
    }

    private string CurrentPath()
    {
        var paths = manager.StagePaths;
        return paths.Count == 0 ? "" : paths[Math.Clamp(manager.CurrentStageNumber, 0, paths.Count - 1)];
    }

    private Vector2 DragFor(string path)
    {
        if (!drags.TryGetValue(path, out var drag))
        {
            try { drag = solve(path); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                world.Log.Warning($"autoplay: no drag for {path}: {e.Message}");
                drag = null;
            }
            drags[path] = drag;
        }
        lastShotSolved = false;
        if (drag is { } d && random.NextDouble() >= MissRate)
        {
            lastShotSolved = true;
            return d;
        }
        return new Vector2((float)(random.NextDouble() - 0.5) * 0.8f, (float)random.NextDouble() * 0.4f - 0.05f);
    }

    /// <summary>Runs frames until a shot may be taken or <paramref name="ended"/> holds; false when neither came in time.</summary>
    private bool WaitForShot(AutoPlayReport report, Func<bool> ended)
    {
        float start = (float)world.Time.Time;
        // A pause of varying length, as a player's: a kick never falls on the frame the ball is put down.
        int pause = 12 + random.Next(60);
        for (int i = 0; i < pause; i++) Step(report);
        // An advert or the store's dialog over the picture is met first, as a player would.
        while (!(manager.Level?.IsShotAvailable ?? false) || services.Blocking)
        {
            if (ended()) return true;
            if (world.Time.Time - start > MAX_WAIT_SECONDS) return false;
            Step(report);
        }
        WaitForRhythm(report, ended);
        return true;
    }

    /// <summary>
    /// On a stage whose movers repeat, waits (as a player watching them would) until a drag started
    /// now meets the ball when the stage is in the state the solver kicked it in: its age at the kick
    /// equals the solved age modulo every cycle, or comes as close to that as the next
    /// <see cref="MAX_CYCLE_SECONDS"/> allow.
    /// </summary>
    private void WaitForRhythm(AutoPlayReport report, Func<bool> ended)
    {
        if (kickLeadSteps < 0) return;
        var stages = manager.Stages;
        int number = manager.CurrentStageNumber;
        if (number < 0 || number >= stages.Count || stages[number] is not { IsDestroyed: false } stage) return;
        float step = world.Time.FixedDeltaTime;
        cycles.Clear();
        StageRhythm.Cycles(stage, step, cycles);
        if (cycles.Count == 0) return;
        long target = (long)MathF.Ceiling(SolvedKickSeconds / step);
        long kickAge = world.Time.FixedStepCount - levelBuiltStep + kickLeadSteps;
        // After the solved drag lost here, another moment is tried: the same one would lose again.
        missesByPath.TryGetValue(CurrentPath(), out int misses);
        long until = world.Time.FixedStepCount
                     + StageRhythm.BestDelay(cycles, kickAge, target, (int)(MAX_CYCLE_SECONDS / step), RHYTHM_TOLERANCE, misses);
        float start = (float)world.Time.Time;
        while (world.Time.FixedStepCount < until && !ended() && (manager.Level?.IsShotAvailable ?? false)) Step(report);
        rhythmSeconds += (float)world.Time.Time - start;
    }

    private void Shoot(AutoPlayReport report, Vector2 drag)
    {
        long shotStep = world.Time.FixedStepCount;
        var size = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var start = new Vector2(0.5f, 0.5f) * size;
        world.Input.PointerDown(0, start - new Vector2(0f, 12f));
        world.Input.PointerMove(0, start);
        Step(report);
        world.Input.PointerMove(0, start + drag * size);
        Step(report);
        world.Input.PointerUp(0, start + drag * size);
        Step(report);
        report.Shots++;
        // The footballer runs up; the kick's moment times later shots on moving stages.
        var ball = manager.Level?.Ball;
        for (int i = 0; i < MAX_RUN_UP_FRAMES && ball is { IsDestroyed: false } && ball.BallPhysics.CurrentBallState == BallState.PrepareShot; i++)
            Step(report);
        if (ball is { IsDestroyed: false } && ball.BallPhysics.CurrentBallState != BallState.PrepareShot)
        {
            kickLeadSteps = (int)(world.Time.FixedStepCount - shotStep);
            world.Log.Info($"autoplay: kick on stage {manager.CurrentStageNumber + 1} ({CurrentPath()}), drag {drag}, stage age {world.Time.FixedStepCount - levelBuiltStep} steps, run-up {kickLeadSteps} steps");
        }
        // The ball leaves before the next shot is looked for.
        for (int i = 0; i < 30; i++) Step(report);
    }

    private void Step(AutoPlayReport report)
    {
        try
        {
            world.Tick(FRAME);
            services.Frame();
        }
        catch (Exception e)
        {
            // A world that rethrows: counted and played on, so one fault does not end the run.
            report.Exceptions++;
            if (report.Errors.Count < 10) report.Errors.Add($"{e.GetType().Name}: {e.Message}");
            world.Log.Warning($"autoplay: {e.GetType().Name}: {e.Message}");
        }
    }
}
