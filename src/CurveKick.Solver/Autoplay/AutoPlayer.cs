using System.Diagnostics;
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// Plays the game scene without a player: on every stage it drags the solver's aim for that stage's
/// template (asked once per template and kept) and, on a stage whose movers make the moment matter,
/// times the kick so the stage is as the solver kicked it; a share of shots uses a random drag
/// instead. After a loss the next try takes the next aim. The level manager goes on by itself after
/// each level; a level lost <see cref="STUCK_LOSSES"/> times in a row counts as stuck and is skipped,
/// as a player would skip it. The world runs on a fixed clock of 60 frames a second.
/// </summary>
public sealed class AutoPlayer
{
    public const float FRAME = 1f / 60f;
    /// <summary>A level that has not ended after this much game time counts as stuck and is left.</summary>
    public const float MAX_LEVEL_SECONDS = 180f;
    /// <summary>Game time allowed for a shot to become available again before the level counts as stuck.</summary>
    public const float MAX_WAIT_SECONDS = 30f;
    /// <summary>Losses of one level in a row after which it counts as stuck and is skipped.</summary>
    public const int STUCK_LOSSES = 10;
    /// <summary>Losses of one challenge in a row after which the player leaves it.</summary>
    public const int CHALLENGE_LOSSES = 3;
    private const int MAX_RUN_UP_FRAMES = 180;
    /// <summary>Frames from pressing the finger to the foot meeting the ball, until a kick was seen.</summary>
    private const int DEFAULT_LEAD_FRAMES = 54;

    private readonly World world;
    private readonly LevelManager manager;
    private readonly Func<string, SolvedAim?> solve;
    private readonly Dictionary<string, SolvedAim?> aims = new(StringComparer.Ordinal);
    private readonly Random random;
    private readonly InterfacePlayer ui;
    private readonly ServicePlayer services;
    private readonly ShopPlayer shop;
    private int levelsEnded;
    private MenuVisits? visits;

    /// <summary>Levels between two visits of the world map (0: none).</summary>
    public int MapEvery { get; init; } = 6;
    /// <summary>Claim the missions that are finished between levels, as a player does.</summary>
    public bool ClaimMissions { get; init; } = true;

    /// <summary>Share of shots, 0…1, that use a random drag instead of the solver's aim.</summary>
    public float MissRate { get; init; }

    /// <summary>
    /// Plays with a person's hand: every aimed shot strays as the hand model says (the drag across and
    /// along, the kick on a moving stage within the window), to see the hand figures hold in the game.
    /// </summary>
    public HandModel? Hand { get; init; }
    private HandScatter? scatter;

    /// <summary>Levels between two readings of what the game holds (<see cref="AutoPlayReport.Snapshots"/>).</summary>
    public int SnapshotEvery { get; init; } = 100;

    /// <summary>Called with each reading as it is taken.</summary>
    public Action<int, LiveCounts>? OnSnapshot { get; init; }

    /// <summary>Called at every kick with the stage's template path and its age in physics steps.</summary>
    public Action<string, long>? OnKick { get; init; }

    /// <summary>
    /// Told, whenever a level is built, the template paths of that level and of the next one the
    /// generator has composed, so that their aims can be solved before they are needed.
    /// </summary>
    public Action<IEnumerable<string>>? Prefetch { get; init; }

    /// <summary>
    /// Solves a stage template for a kick at one stage age in physics steps (<see cref="BackgroundSolver.AimAt"/>).
    /// Asked on a stage whose movers' cycles do not bring back the moment of any of its aims within
    /// <see cref="MAX_CYCLE_SECONDS"/> (two movers on unrelated cycles repeat their joint state only
    /// after minutes): the kick then falls at a moment the solver played exactly. When not set, such a
    /// stage is kicked at the nearest moment the wait offers.
    /// </summary>
    public Func<string, int, SolvedAim?>? SolveAt { get; init; }
    /// <summary>
    /// With <see cref="SolveAt"/>: every stage is kicked only at the very stage age the solver kicked it
    /// at — an aim's own moment while it is still ahead, else a moment solved for — never at a later
    /// return of its movers or, on a still stage, whenever: the humans' dances change with the
    /// stage's age, so a drag sure at one age may miss at another.
    /// </summary>
    public bool ExactMoments { get; init; }
    /// <summary>Moments tried, <see cref="MOMENT_SPACING"/> steps apart, for a stage solved for one moment.</summary>
    private const int MOMENT_TRIES = 6;
    private const int MOMENT_SPACING = 25;
    /// <summary>Steps between the soonest possible kick and the moment solved for, so the press can be timed.</summary>
    private const int MOMENT_MARGIN = 5;
    /// <summary>How sure an aim solved for one moment must be to be taken without trying a later moment.</summary>
    private const float MOMENT_SURE = 1f;

    /// <summary>Longest wait, in seconds, for a moving stage to come back to the state the solver kicked in.</summary>
    public const float MAX_CYCLE_SECONDS = 60f;
    /// <summary>How far (world units) a mover may be from where it was at the solver's kick.</summary>
    private const float RHYTHM_TOLERANCE = 0.1f;

    /// <summary>Frames from pressing the finger to the foot meeting the ball (the run-up), as last seen.</summary>
    public int LeadFrames => leadFrames;

    private long levelBuiltStep;
    private int leadFrames = DEFAULT_LEAD_FRAMES;
    private bool lastShotSolved;
    private readonly List<StageRhythm.Cycle> cycles = new();
    private float rhythmSeconds;
    /// <summary>The aims that lost on each template path of the level being played: the next try takes another.</summary>
    private readonly Dictionary<string, HashSet<int>> lostAims = new(StringComparer.Ordinal);
    private int lastAim = -1;
    /// <summary>How much less sure than the surest an aim may be and still be taken for its sooner moment.</summary>
    private const float SURE_SLACK = 0.05f;
    // Where the frames stand among the physics steps: the last frame that ran no step.
    private long noStepFrame = -1, noStepSteps;

    /// <param name="solve">
    /// The solver's aim on a stage template path, or none when nothing wins; asked once per path,
    /// when the first shot on it is taken. It may solve in worlds of its own on other threads while
    /// this scene plays (<see cref="BackgroundSolver"/>).
    /// </param>
    public AutoPlayer(World world, LevelManager manager, Func<string, SolvedAim?> solve, int seed = 1)
    {
        this.world = world;
        this.manager = manager;
        this.solve = solve;
        random = new Random(seed);
        ui = new InterfacePlayer(world, seed + 6);
        services = new ServicePlayer(world, new Random(seed + 1), closeEarlyRate: 0.3f);
        shop = new ShopPlayer(world, seed + 2);
        ui.WantsShop = () => shop.WantsShop(levelsEnded);
    }

    /// <summary>Template paths asked of the solver so far, with their aims.</summary>
    public IReadOnlyDictionary<string, SolvedAim?> Aims => aims;

    /// <summary>The player of the screens and popups between the shots.</summary>
    public InterfacePlayer Interface => ui;

    /// <summary>The player of the shop and its reward popups.</summary>
    public ShopPlayer Shop => shop;

    /// <summary>Plays until <paramref name="levels"/> levels have ended (completed, lost or left unfinished).</summary>
    public AutoPlayReport Play(int levels)
    {
        var report = new AutoPlayReport();
        var clock = Stopwatch.StartNew();
        int completed = 0, lost = 0, timedOut = 0;
        // The level being played (its number and kind) and its losses in a row.
        (int Number, LevelType Type) playing = (-1, LevelType.None);
        int lossesInARow = 0;
        // The levels whose first try has ended: a level met again (after a challenge started from its
        // menu, or a revive) is not tried for the first time again.
        var firstTried = new HashSet<(int, LevelType)>();

        // The first try of each level of the way through the game (bonus levels too) counts; the
        // challenges are side games the player started from the menu, not levels to get past.
        void EndAttempt(bool won)
        {
            if (playing.Type == LevelType.Challenge || playing.Number < 0 || !firstTried.Add(playing)) return;
            report.FirstAttempts++;
            if (won) report.FirstTryWins++;
        }
        void Completed(LevelType type, int coins)
        {
            completed++;
            lossesInARow = 0;
            EndAttempt(true);
        }
        void Lost()
        {
            lost++;
            lossesInARow++;
            EndAttempt(false);
            if (lastShotSolved)
            {
                report.SolvedMisses++;
                var path = CurrentPath();
                if (lastAim >= 0)
                {
                    if (!lostAims.TryGetValue(path, out var lostHere)) lostAims[path] = lostHere = new HashSet<int>();
                    lostHere.Add(lastAim);
                }
                world.Log.Info($"autoplay: the solved aim of {path} lost the level");
            }
        }
        void Created(List<Stage> stages)
        {
            levelBuiltStep = world.Time.FixedStepCount;
            if (Prefetch != null)
            {
                Prefetch(manager.StagePaths);
                if (manager.generator?.NextGeneratedStagesPaths is { Count: > 0 } next) Prefetch(next);
            }
            var level = (StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0, manager.CurrentLevelType);
            if (level != playing)
            {
                playing = level;
                lossesInARow = 0;
                lostAims.Clear();
            }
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

        Level? subscribed = null;
        LevelManager.OnLevelCreated += Created;
        Level.OnLevelLosed += Lost;
        Stage.OnGameKeyCollected += Key;
        AdvertisingManager.OnAdsShow += AdShown;
        IAPManager.OnIAPPurchaseCompleted += Purchased;
        world.Log.AddSink(Logged);
        if (manager.Level is { } current) { subscribed = current; current.OnLevelComplete += Completed; }
        if (manager.Stages.Count > 0) Created(new List<Stage>(manager.Stages));
        try
        {
            Step(report);
            int nextSnapshot = SnapshotEvery > 0 ? SnapshotEvery : int.MaxValue;
            while (completed + lost + timedOut < levels)
            {
                levelsEnded = completed + lost + timedOut;
                services.LevelEnded(levelsEnded);
                if (completed + lost + timedOut >= nextSnapshot)
                {
                    Snapshot(report, completed + lost + timedOut);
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
                        timedOut++;
                        report.Stuck++;
                        EndAttempt(false);
                        world.Log.Warning($"autoplay: level {manager.StagePaths.FirstOrDefault()} did not end, the next level is built");
                        manager.CreateNewLevel();
                        break;
                    }
                    if (completed + lost != ended) break;
                    Shoot(report);
                }
                // Through the end or restart screen to the next try (after the last one too, so that
                // every reading of what the game holds is taken at the same moment of a level).
                WaitForNextLevel(report);
                if (lossesInARow >= CHALLENGE_LOSSES && playing.Type == LevelType.Challenge)
                {
                    // A challenge is a side game, given up sooner than a level: left through its leave
                    // button, which takes the player back to the level of the way through the game
                    // (skipping would pass that level unplayed).
                    report.ChallengesLeft++;
                    world.Log.Warning($"autoplay: challenge lost {lossesInARow} times in a row ({string.Join(", ", manager.StagePaths)}), left");
                    lossesInARow = 0;
                    ui.GiveUpChallenge = true;
                    float leftAt = (float)world.Time.Time;
                    while (manager.CurrentLevelType == LevelType.Challenge && world.Time.Time - leftAt < MAX_WAIT_SECONDS) Step(report);
                    ui.GiveUpChallenge = false;
                    WaitForNextLevel(report);
                }
                else if (lossesInARow >= STUCK_LOSSES)
                {
                    // A player who cannot get past a level skips it, from the menu of its next try.
                    report.Stuck++;
                    world.Log.Warning($"autoplay: level {playing.Number + 1} lost {lossesInARow} times in a row ({string.Join(", ", manager.StagePaths)}), skipped");
                    lossesInARow = 0;
                    manager.SkipLevel();
                    WaitForNextLevel(report);
                }
                // On the menu before the next level: missions to claim, now and then the map.
                visits ??= new MenuVisits(world, manager, () => Step(report), ui) { MapEvery = MapEvery > 0 ? MapEvery : int.MaxValue, ClaimMissions = ClaimMissions };
                visits.BetweenLevels(report);
            }
            report.Seconds = clock.Elapsed.TotalSeconds;
            // Still subscribed, as at every other reading.
            Snapshot(report, completed + lost + timedOut);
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
        foreach (var (name, count) in ui.Screens) report.Screens[name] = count;
        foreach (var (name, count) in ui.Popups) report.Popups[name] = count;
        report.Completed = completed;
        report.Lost = lost;
        report.Bought = shop.Bought;
        report.Chests = shop.Chests;
        report.Levels = completed + lost + timedOut;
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

    private SolvedAim? AimFor(string path)
    {
        if (!aims.TryGetValue(path, out var aim))
        {
            try { aim = solve(path); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                world.Log.Warning($"autoplay: no aim for {path}: {e.Message}");
                aim = null;
            }
            aims[path] = aim;
        }
        return aim;
    }

    private void WaitForNextLevel(AutoPlayReport report)
    {
        float endedAt = (float)world.Time.Time;
        while (!(manager.Level?.IsShotAvailable ?? false) && world.Time.Time - endedAt < MAX_WAIT_SECONDS)
            Step(report);
    }

    private Vector2 RandomDrag() => new((float)(random.NextDouble() - 0.5) * 0.8f, (float)random.NextDouble() * 0.4f - 0.05f);

    /// <summary>Runs frames until a shot may be taken or <paramref name="ended"/> holds; false when neither came in time.</summary>
    private bool WaitForShot(AutoPlayReport report, Func<bool> ended)
    {
        float start = (float)world.Time.Time;
        // A pause of varying length, as a player's: a kick never falls on the frame the ball is put down.
        int pause = 12 + random.Next(60);
        for (int i = 0; i < pause; i++) Step(report);
        // The interface, an advert or the store's dialog is met first, as a player would: a shot
        // waits until none of them covers the field.
        while (!(manager.Level?.IsShotAvailable ?? false) || services.Blocking || !ui.FieldIsFree || shop.Busy)
        {
            if (ended()) return true;
            if (world.Time.Time - start > MAX_WAIT_SECONDS) return false;
            Step(report);
        }
        return true;
    }

    /// <summary>
    /// Shoots on the current stage: one of the solver's sure aims (or a random drag), on a moving stage
    /// the aim whose moment comes soonest, pressed so that the foot meets the ball when the stage is as
    /// it was at that aim's kick — its age equal to the aim's modulo every mover's cycle, or as near as
    /// the next <see cref="MAX_CYCLE_SECONDS"/> allow.
    /// </summary>
    private void Shoot(AutoPlayReport report)
    {
        var path = CurrentPath();
        var solved = AimFor(path);
        lastShotSolved = false;
        lastAim = -1;
        if (solved == null || random.NextDouble() < MissRate)
        {
            Press(report, RandomDrag());
            return;
        }
        lastShotSolved = true;
        lastAim = Choose(solved, path, out long kickAt, out long earliest, out float error);
        var (drag, kickStep) = (solved.Aims[lastAim].Drag, solved.Aims[lastAim].KickStep);
        if (kickAt >= 0 && error > RHYTHM_TOLERANCE && SolveAt != null && AimAtMoment(path, earliest) is var (d0, k0))
        {
            // The moment of the recorded aims does not come back soon: one the solver played instead.
            (drag, kickStep, lastAim) = (d0, k0, -1);
            kickAt = levelBuiltStep + k0;
            report.MomentSolves++;
            world.Log.Info($"autoplay: {path} solved for a kick at stage age {k0} steps (none of its recorded aims can be kicked at its own stage age now)");
        }
        if (Hand != null)
        {
            scatter ??= new HandScatter(ShotTuning.Load(world), Hand, moving: true, seed: random.Next());
            var (d, k) = scatter.Next(drag, kickStep);
            drag = d;
            if (kickAt >= 0) kickAt += k - kickStep;
        }
        if (kickAt >= 0 && !WaitForKickAt(report, kickAt)) return;
        Press(report, drag);
    }

    /// <summary>
    /// The surest aim solved for a kick at one of the next few moments from stage age
    /// <paramref name="earliest"/> (the first sure enough is taken), none when nothing wins at any.
    /// </summary>
    private (Vector2 Drag, int KickStep)? AimAtMoment(string path, long earliest)
    {
        (Vector2, int)? best = null;
        float bestSure = 0f;
        for (int t = 0; t < MOMENT_TRIES; t++)
        {
            int age = (int)(earliest + MOMENT_MARGIN + t * MOMENT_SPACING);
            if (SolveAt!(path, age) is not { } at) continue;
            var aim = at.Aims[0];
            if (aim.Sure > bestSure) (best, bestSure) = ((aim.Drag, age), aim.Sure);
            if (bestSure >= MOMENT_SURE) break;
        }
        return best;
    }

    /// <summary>
    /// The aim to take: of those within <see cref="SURE_SLACK"/> of the surest that have not lost on
    /// this stage yet, the first on a still stage, and on a moving stage the one whose moment comes
    /// soonest within the tolerance (else the nearest). <paramref name="kickAt"/> is the physics step
    /// count at which to kick, −1 when the moment does not matter.
    /// </summary>
    private int Choose(SolvedAim solved, string path, out long kickAt, out long earliest, out float error)
    {
        kickAt = -1;
        error = 0f;
        if (!lostAims.TryGetValue(path, out var lost)) lostAims[path] = lost = new HashSet<int>();
        if (lost.Count >= solved.Aims.Count) lost.Clear();
        float surest = -1f;
        for (int i = 0; i < solved.Aims.Count; i++) if (!lost.Contains(i)) surest = MathF.Max(surest, solved.Aims[i].Sure);
        var stages = manager.Stages;
        int number = manager.CurrentStageNumber;
        cycles.Clear();
        if (solved.Moving && number >= 0 && number < stages.Count && stages[number] is { IsDestroyed: false } stage)
            StageRhythm.Cycles(stage, world.Time.FixedDeltaTime, cycles);
        int chosen = -1;
        long bestDelay = long.MaxValue;
        float bestError = float.PositiveInfinity;
        earliest = StepsAtFrame(world.Time.FrameCount + leadFrames) - levelBuiltStep;
        int window = (int)(MAX_CYCLE_SECONDS / world.Time.FixedDeltaTime);
        bool exact = ExactMoments && SolveAt != null;
        for (int i = 0; i < solved.Aims.Count; i++)
        {
            if (lost.Contains(i) || solved.Aims[i].Sure < surest - SURE_SLACK) continue;
            if (cycles.Count == 0 && !exact) return i;
            int delay;
            float e;
            if (exact)
            {
                // Only the aim's own stage age is the solver's state; a later return of the movers meets
                // the humans' dances at another age.
                long ahead = solved.Aims[i].KickStep - earliest;
                (delay, e) = ahead >= 0 && ahead <= window ? ((int)ahead, 0f) : (0, float.PositiveInfinity);
            }
            else
            {
                delay = StageRhythm.BestDelay(cycles, earliest, solved.Aims[i].KickStep, window, RHYTHM_TOLERANCE);
                e = StageRhythm.ErrorAt(cycles, earliest + delay, solved.Aims[i].KickStep);
            }
            bool better = e <= RHYTHM_TOLERANCE
                ? bestError > RHYTHM_TOLERANCE || delay < bestDelay
                : bestError > RHYTHM_TOLERANCE && e < bestError;
            if (chosen < 0 || better) (chosen, bestDelay, bestError) = (i, delay, e);
        }
        if (chosen < 0) return 0;
        if (cycles.Count > 0 || exact)
        {
            kickAt = levelBuiltStep + earliest + bestDelay;
            error = bestError;
        }
        return chosen;
    }

    /// <summary>Waits until pressing now makes the kick fall on physics step <paramref name="kickAt"/>; false when the shot stopped being available meanwhile.</summary>
    private bool WaitForKickAt(AutoPlayReport report, long kickAt)
    {
        // The first frame that reaches that step count is the kick's frame; press lead frames before it.
        long pressFrame = world.Time.FrameCount;
        while (StepsAtFrame(pressFrame + leadFrames) < kickAt) pressFrame++;
        float start = (float)world.Time.Time;
        while (world.Time.FrameCount < pressFrame)
        {
            if (!(manager.Level?.IsShotAvailable ?? false)) break;
            Step(report);
        }
        rhythmSeconds += (float)world.Time.Time - start;
        return manager.Level?.IsShotAvailable ?? false;
    }

    /// <summary>
    /// The physics step count after frame <paramref name="frame"/> (frames counted as the world counts
    /// them): 60 frames a second over 50 steps a second run one step in five frames of every six.
    /// </summary>
    private long StepsAtFrame(long frame)
    {
        long now = world.Time.FrameCount, steps = world.Time.FixedStepCount;
        if (frame <= now || noStepFrame < 0) return steps + Math.Max(0, frame - now);
        // After a frame that ran no step the frames' time runs 1/300 s behind the steps' (5 of 6 parts).
        long since = frame - noStepFrame;
        long stepsThen = noStepSteps + since - since / 6;
        return stepsThen;
    }

    private void Press(AutoPlayReport report, Vector2 drag)
    {
        long pressFrame = world.Time.FrameCount;
        long pressStep = world.Time.FixedStepCount;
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
            leadFrames = (int)(world.Time.FrameCount - pressFrame);
            OnKick?.Invoke(CurrentPath(), world.Time.FixedStepCount - levelBuiltStep);
            world.Log.Info($"autoplay: kick on stage {manager.CurrentStageNumber + 1} ({CurrentPath()}), drag {drag}, stage age {world.Time.FixedStepCount - levelBuiltStep} steps, run-up {leadFrames} frames ({world.Time.FixedStepCount - pressStep} steps)");
        }
        // The ball leaves before the next shot is looked for.
        for (int i = 0; i < 30; i++) Step(report);
    }

    private void Step(AutoPlayReport report)
    {
        long steps = world.Time.FixedStepCount;
        try
        {
            world.Tick(FRAME);
            ui.Tick(FRAME);
            services.Frame();
            shop.Tick(FRAME);
        }
        catch (Exception e)
        {
            // A world that rethrows: counted and played on, so one fault does not end the run.
            report.Exceptions++;
            if (report.Errors.Count < 10) report.Errors.Add($"{e.GetType().Name}: {e.Message}");
            world.Log.Warning($"autoplay: {e.GetType().Name}: {e.Message}");
        }
        if (world.Time.FixedStepCount == steps)
        {
            noStepFrame = world.Time.FrameCount;
            noStepSteps = steps;
        }
    }
}
