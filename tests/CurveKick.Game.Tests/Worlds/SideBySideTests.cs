using System.Globalization;
using System.Numerics;
using CurveKick.Engine.Storage;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Solver;
using CurveKick.Game.Tests.Challenge;

namespace CurveKick.Game.Tests.Worlds;

/// <summary>
/// The live game and solver worlds at the same time, as autoplay runs them: the game on this thread
/// plays a level with coins and a key, a bonus level and an aim challenge with the finger, while
/// other threads solve the same stages and play them in worlds of their own. The game's coins,
/// keys, stored statistics, analytics, pool and class-wide events are exactly those of the same
/// game played alone, and no solver world hears anything of the game's.
/// </summary>
public class SideBySideTests
{
    private const float Frame = 1f / 60f;
    private const string Coins = "templates/stages/field/first_06.t.json";
    private const string Bonus = "templates/stages/field/bonus_01.t.json";
    private const string Aim = "templates/stages/challenge/aim_01.t.json";

    [Fact]
    public void The_live_game_beside_solver_worlds_plays_exactly_as_it_plays_alone()
    {
        var drags = FindDrags();
        var alone = PlayLive(drags);
        Assert.True(alone.Coins > 20, $"the coins picked up were paid with the level's ({alone.Coins})");
        Assert.Equal(1f, alone.Keys);
        foreach (var e in new[] { "Coin.OnCoinCollected", "Stage.OnGameKeyCollected", "LevelManager.OnLevelCompleted", "BonusStage.OnBonusGoal", "AimShootChallenge.OnAimTargetsCountChanged" })
            Assert.True(alone.Events.Exists(h => EventOf(h) == e), $"the game raised {e}");

        LiveRun beside;
        SolverSide.Result[] solvers;
        using (var side = new SolverSide(threads: 3, drags))
        {
            side.WaitUntilEachHasPlayed();
            beside = PlayLive(drags);
            solvers = side.Stop();
        }

        Assert.Equal(alone.Events, beside.Events);
        Assert.Equal(alone.Writes, beside.Writes);
        Assert.Equal(alone.Analytics, beside.Analytics);
        Assert.Equal((alone.Coins, alone.Keys, alone.Pooled, alone.Objects), (beside.Coins, beside.Keys, beside.Pooled, beside.Objects));
        Assert.Empty(beside.Foreign);

        foreach (var s in solvers)
        {
            Assert.True(s.Kicks >= Plays.Length, $"a solver thread kicked only {s.Kicks} times while the game played");
            Assert.Empty(s.Foreign);
            // What a solver world may hear is its own stages' and balls' doing; the game's input, level,
            // manager, camera and statistics events never reach it.
            Assert.All(s.Heard, h => Assert.Contains(EventOf(h).Split('.')[0], SolverWorldTypes));
            Assert.Equal(s.Kicks, s.Heard.Count(h => EventOf(h) == "Ball.OnShot"));
            Assert.Equal(s.Keys, s.Heard.Count(h => EventOf(h) == "Stage.OnGameKeyCollected"));
            Assert.True(s.Keys > 0, "a solver world collected keys of its own");
        }
    }

    private static readonly string[] SolverWorldTypes =
        ["Ball", "BallPhysics", "Stage", "Coin", "FootballGoal", "BonusStage", "ChallengeStage", "AimShootChallenge", "Ragdoll", "CollisionObstracle"];

    private static string EventOf(string heard) => heard.Split(' ', 2)[1].Split('(')[0];

    // ---------- the live game ----------

    private sealed record LiveRun(List<string> Events, List<string> Foreign, List<string> Writes, List<string> Analytics,
        float Coins, float Keys, int Pooled, int Objects);

    private static LiveRun PlayLive(Drags drags)
    {
        var store = new RecordingStore();
        EventTap? tap = null;
        using var w = new GameSceneWorld(m =>
        {
            tap = new EventTap();
            // The manager goes on by itself after a level, paying its coins as the end screen would.
            m.endScreenDelay = 0.3f;
            Build(m, LevelType.Game, Coins, Coins);
        }, clock: new ManualClock(), store: store);
        var manager = w.Manager;
        var pool = PoolManager.Of(w.World)!;
        var pooled = new List<int>();

        // A game level of two stages: goal and coins on the first, goal and the key on the second; the
        // next level follows.
        var first = manager.Stages[0];
        manager.Stages[1].CreateGameKey();
        Assert.NotNull(manager.Stages[1].CurrentGameKey);
        Kick(w, drags.Coins);
        Kick(w, drags.Key);
        PlayUntil(w, () => first.IsDestroyed && manager.Level!.IsShotAvailable);
        pooled.Add(pool.IdleObjectCount);

        // A bonus level: three shots, each goal pays.
        Build(manager, LevelType.Bonus, Bonus);
        manager.CreateNewLevel();
        var bonus = Assert.IsType<BonusStage>(manager.Stages[0]);
        for (int shot = 0; shot < bonus.ShotsCount; shot++)
        {
            Kick(w, drags.Bonus);
            PlayUntil(w, () => manager.Level!.IsShotAvailable || manager.CurrentLevelType != LevelType.Bonus);
        }
        pooled.Add(pool.IdleObjectCount);

        // An aim challenge: the first disc hit, then a shot wide of everything.
        Build(manager, LevelType.Challenge, Aim);
        manager.SetDebugChallengeNumber(0);
        Assert.True(manager.StartChallenge());
        Kick(w, drags.Aim);
        PlayUntil(w, () => manager.Level!.IsShotAvailable);
        Kick(w, new Vector2(-0.3f, 0.05f));
        w.World.RunFor(6f, Frame);
        pooled.Add(pool.IdleObjectCount);

        var model = w.Profile;
        return new LiveRun(tap!.Heard, tap.Foreign, store.Writes, w.Analytics.Events.ConvertAll(Describe),
            model.GetWallet<CoinCurrency>()?.Amount ?? 0f, model.GetWallet<KeyCurrency>()?.Amount ?? 0f,
            pooled.Sum(), w.World.ObjectCount);
    }

    private static void Build(LevelManager manager, LevelType type, params string[] paths)
    {
        manager.generator!.testLevelType = type;
        manager.generator.TESTPATHS = paths.ToList();
    }

    private static void Kick(GameSceneWorld w, Vector2 drag)
    {
        PlayUntil(w, () => w.Manager.Level!.IsShotAvailable);
        GeneratedChallengeTests.Shoot(w.World, drag);
    }

    private static void PlayUntil(GameSceneWorld w, Func<bool> done)
    {
        // The ball must be on its way before readiness is looked for again.
        for (int i = 0; i < 20; i++) w.World.Tick(Frame);
        for (int i = 0; i < 60 * 12 && !done(); i++) w.World.Tick(Frame);
        Assert.True(done(), $"the game did not get there in time: {w.Manager.CurrentLevelType} level, stage {w.Manager.CurrentStageNumber}, " +
                            $"ball at {w.Manager.Level!.Ball?.Transform.Position}, {string.Join(" | ", w.World.Log.Recent.TakeLast(5).Select(e => e.Message))}");
    }

    private static string Describe(CurveKick.Game.Services.Analytics.TempEvent e) =>
        e.key + " " + string.Join(",", e.parametersDictionary.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));

    /// <summary>A store in memory that writes down every change made to it.</summary>
    private sealed class RecordingStore : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();
        public List<string> Writes { get; } = new();
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void SetInt(string key, int value) { Writes.Add($"{key}={value}"); _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Writes.Add(string.Create(CultureInfo.InvariantCulture, $"{key}={value}")); _inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Writes.Add($"{key}={value}"); _inner.SetString(key, value); }
        public void DeleteKey(string key) { Writes.Add($"-{key}"); _inner.DeleteKey(key); }
        public void DeleteAll() { Writes.Add("-*"); _inner.DeleteAll(); }
        public void Save() { }
    }

    // ---------- the solver side ----------

    /// <summary>The drags the game kicks: picked up coins, the key, bonus goals, the first disc.</summary>
    private sealed record Drags(Vector2 Coins, Vector2 Key, Vector2 Bonus, Vector2 Aim);

    /// <summary>Each stage and its drag as the solver side plays them.</summary>
    private static readonly (string Path, Func<Drags, Vector2> Drag)[] Plays =
        [(Coins, d => d.Coins), (Coins, d => d.Key), (Bonus, d => d.Bonus), (Aim, d => d.Aim)];

    /// <summary>
    /// A drag that scores and picks up coins on the coin stage, one that scores through the key, both
    /// found by playing the solver's grid there; the solver's drags for the bonus goal and the first disc.
    /// </summary>
    private static Drags FindDrags()
    {
        using var kit = ProbeWorld(seed: 1);
        var options = GameSolverOptions.Create(kit.World) with { Columns = 11, Rows = 7, Phases = 2, Candidates = 6, TargetIndex = 0 };
        var grid = DragCurves.Grid(options.Shot!, options.Columns, options.Rows);
        var curves = DragCurves.CurvesOf(grid, options.Shot!);
        var stage = StageFactory.For(kit.World).Prototype(Coins);
        var ball = options.BallTemplate!(kit.World);
        Vector2? coins = null, key = null;
        for (int i = 0; i < grid.Count && (coins == null || key == null); i++)
        {
            var r = Play(kit.World, stage, ball, curves[i]);
            if (r.Goal && r.Coins > 0 && r.Keys == 0) coins ??= grid[i];
            if (r.Goal && r.Keys > 0) key ??= grid[i];
        }
        Vector2 Solve(string path) => ShotSolver.Solve(path, options).Drag ?? throw new Xunit.Sdk.XunitException($"{path}: no drag wins");
        return new Drags(coins ?? throw new Xunit.Sdk.XunitException($"{Coins}: no drag scores with coins"),
            key ?? throw new Xunit.Sdk.XunitException($"{Coins}: no drag scores through the key"), Solve(Bonus), Solve(Aim));
    }

    /// <summary>A world of its own for playing single stages: the profile (for keys) and a level manager holding the key template.</summary>
    private static GameTestWorld ProbeWorld(int seed)
    {
        var kit = new GameTestWorld(seed);
        kit.AddServices();
        kit.Add<LevelManager>("LevelManager", m => m.gameKeyPrefab = StageFactory.For(kit.World).GameKeyTemplate());
        return kit;
    }

    private readonly record struct Outcome(bool Goal, int Coins, int Keys);

    /// <summary>Plays one shot along <paramref name="curve"/> on a fresh copy of the stage with a key in its goal.</summary>
    private static Outcome Play(World world, GameObject stagePrototype, Ball ballPrototype, BezieCurve curve)
    {
        var stageObject = world.Instantiate(stagePrototype);
        var stage = stageObject.GetComponent<Stage>()!;
        stage.CreateGameKey();
        var ball = world.Instantiate(ballPrototype);
        stage.SetBall(ball);
        ball.SetBallOnNewStage(stage, false);
        world.RunFor(0.2f, Frame);
        bool goal = false;
        foreach (var g in stage.footballGoals) g.OnGoal += _ => goal = true;
        int coins = stage.coins?.Count ?? 0;
        ball.Shot(curve);
        world.RunFor(5f, Frame);
        var outcome = new Outcome(goal, coins - (stage.coins?.Count ?? 0), stage.CurrentGameKey == null && stage.IsKeyOnStage ? 1 : 0);
        world.DestroyImmediate(ball.GameObject);
        world.DestroyImmediate(stageObject);
        world.Tick(0f);
        return outcome;
    }

    /// <summary>
    /// Threads that, until stopped, solve the stages (in the solver's own worker worlds) and play each
    /// of them in a world of their own with a key in its goal, listening to every class-wide event there.
    /// </summary>
    private sealed class SolverSide : IDisposable
    {
        public sealed record Result(int Kicks, float Keys, List<string> Heard, List<string> Foreign);

        private readonly Thread[] _threads;
        private readonly Result?[] _results;
        private readonly Exception?[] _failures;
        private readonly CountdownEvent _played;
        private volatile bool _stop;

        public SolverSide(int threads, Drags drags)
        {
            _threads = new Thread[threads];
            _results = new Result?[threads];
            _failures = new Exception?[threads];
            _played = new CountdownEvent(threads);
            for (int t = 0; t < threads; t++)
            {
                int index = t;
                _threads[t] = new Thread(() =>
                {
                    try { _results[index] = Run(index, drags); }
                    catch (Exception e)
                    {
                        _failures[index] = e;
                        _played.Signal(); // nothing to wait for from this one
                    }
                }) { IsBackground = true, Name = $"side {t}" };
                _threads[t].Start();
            }
        }

        private Result Run(int index, Drags drags)
        {
            using var kit = ProbeWorld(seed: 100 + index);
            var world = kit.World;
            var tap = new EventTap();
            var options = GameSolverOptions.Create(world, threads: 2) with { Columns = 5, Rows = 3, Phases = 2, Candidates = 2, TargetIndex = 0 };
            var ball = options.BallTemplate!(world);
            var curves = DragCurves.CurvesOf(Plays.Select(p => p.Drag(drags)).ToList(), options.Shot!);
            int kicks = 0;
            for (int round = 0; !_stop || round < Plays.Length; round++)
            {
                var path = Plays[round % Plays.Length].Path;
                ShotSolver.Solve(path, options);
                Play(world, StageFactory.For(world).Prototype(path), ball, curves[round % Plays.Length]);
                if (++kicks == Plays.Length) _played.Signal();
            }
            return new Result(kicks, kit.Profile.GetWallet<KeyCurrency>()?.Amount ?? 0f, tap.Heard, tap.Foreign);
        }

        public void WaitUntilEachHasPlayed()
        {
            if (!_played.Wait(TimeSpan.FromMinutes(3))) throw new TimeoutException("the solver threads did not get going");
            Rethrow();
        }

        public Result[] Stop()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
            Rethrow();
            return _results.Select(r => r!).ToArray();
        }

        private void Rethrow()
        {
            foreach (var f in _failures)
                if (f != null) throw new Xunit.Sdk.XunitException($"a solver thread failed: {f}");
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
            _played.Dispose();
        }
    }
}
