/*
 * Checks how a world loads, activates and unloads scenes, through the scene manager, the lifecycle
 * callbacks of the objects and the world's two scene events. The constructor gives each test a
 * world with one active scene, clears the shared LifecycleLog and records events in _events. Most
 * tests register a builder under a name, load it at once or through LoadAsync, then compare the
 * scene list, the log and the events. An async operation moves only when the world ticks, so those
 * tests drive the frames themselves.
 */
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });
    private readonly Scene _splash;
    /// <summary>
    /// Holds both kinds of event in the order they arrive, so one comparison checks names, order
    /// and that nothing extra was raised.
    /// </summary>
    private readonly List<string> _events = new();

    public SceneManagerTests()
    {
        // Created before the handlers are attached, so nothing from this scene's creation can
        // enter _events. As the first scene it is also the active one, which the tests rely on.
        _splash = _world.Scenes.Create("splash");
        // The log is static and outlives a test instance, so entries left by an earlier test would
        // spoil the counts.
        LifecycleLog.Entries.Clear();
        _world.SceneLoaded += OnLoaded;
        _world.SceneUnloaded += OnUnloaded;
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    private void OnLoaded(Scene s) => _events.Add("loaded " + s.Name);
    private void OnUnloaded(Scene s) => _events.Add("unloaded " + s.Name);

    /// <summary>A scene of two objects, one built from a template.</summary>
    private void RegisterGame()
    {
        _world.Scenes.Register("game", scene =>
        {
            // The builder never touches its scene argument: a new object joins the scene being
            // built, even while another scene is active. The sync load test proves this by finding
            // splash empty.
            var manager = new GameObject(_world, "Manager");
            manager.AddComponent<SampleCounter>().Label = "manager";
            _world.Resources.Instantiate("templates/samples/ball");
        });
    }

    /// <summary>
    /// Inactive children are included, so the counters can be found whether or not their objects
    /// are active.
    /// </summary>
    private List<SampleCounter> CountersOf(Scene scene) =>
        scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<SampleCounter>(includeInactive: true)).ToList();

    [Fact]
    public void A_sync_load_is_additive_wakes_its_objects_at_once_and_keeps_the_active_scene()
    {
        RegisterGame();

        var game = _world.Scenes.Load("game");

        Assert.Equal(new[] { _splash, game }, _world.Scenes.Loaded);
        Assert.Same(_splash, _world.Scenes.ActiveScene);
        Assert.Equal(new[] { "Manager", "Ball" }, game.RootObjects.Select(r => r.Name));
        var counters = CountersOf(game);
        Assert.Equal(2, counters.Count);
        Assert.All(counters, c => Assert.Equal(1, LifecycleLog.Count("Awake", c)));
        Assert.Equal(new[] { "loaded game" }, _events);
        Assert.Empty(_splash.RootObjects);
    }

    [Fact]
    public void An_async_load_builds_asleep_and_wakes_everything_together_when_live()
    {
        // The load takes two ticks: the first runs the builder and leaves the objects asleep at
        // progress 0.5, the second makes the scene live and completes the operation.
        RegisterGame();
        var op = _world.Scenes.LoadAsync("game");
        var progress = new List<float> { op.Progress };
        int completed = 0;
        // Attached before the first tick. The handler adds the last progress value itself, which
        // is why the list ends as 0, 0.5, 1 with no further read of op.Progress.
        op.Completed += o => { completed++; progress.Add(o.Progress); };

        _world.Tick(1f / 60f);
        var game = _world.Scenes.GetScene("game")!;
        progress.Add(op.Progress);
        Assert.False(op.IsDone);
        Assert.False(game.IsLive);
        Assert.Equal(2, game.RootObjects.Count);
        // The objects exist by now, yet no callback may have run on them.
        Assert.Empty(LifecycleLog.Entries);
        Assert.Empty(_events);

        _world.Tick(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Same(game, op.Result);
        Assert.True(game.IsLive);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, progress);
        Assert.Equal(new[] { "loaded game" }, _events);
        Assert.Same(_splash, _world.Scenes.ActiveScene);
        var counters = CountersOf(game);
        Assert.All(counters, c => Assert.Equal((1, 1), (LifecycleLog.Count("Awake", c), LifecycleLog.Count("OnEnable", c))));
        // Start is checked only after one more tick, unlike Awake and OnEnable, which have run by
        // the time the operation is done.
        _world.Tick(1f / 60f);
        Assert.All(counters, c => Assert.Equal(1, LifecycleLog.Count("Start", c)));
    }

    [Fact]
    public void Unloading_destroys_the_objects_runs_OnDestroy_and_moves_the_active_scene_on()
    {
        RegisterGame();
        var game = _world.Scenes.Load("game");
        // Counters and root objects are collected before the unload, because an unloaded scene no
        // longer lists them.
        var counters = CountersOf(game);
        var objects = game.RootObjects.ToArray();

        _world.Scenes.SetActive(game);
        _world.Scenes.Unload(game);

        Assert.False(game.IsLoaded);
        Assert.DoesNotContain(game, _world.Scenes.Loaded);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.All(counters, c => Assert.Equal(1, LifecycleLog.Count("OnDestroy", c)));
        Assert.Same(_splash, _world.Scenes.ActiveScene);
        Assert.Equal(new[] { "loaded game", "unloaded game" }, _events);

        // With no scene left to take over, the active scene becomes null.
        _world.Scenes.Unload(_splash);
        Assert.Null(_world.Scenes.ActiveScene);
    }

    [Fact]
    public void An_async_unload_completes_on_the_next_frame()
    {
        RegisterGame();
        var game = _world.Scenes.Load("game");

        var op = _world.Scenes.UnloadAsync("game");
        // The request alone changes nothing; the scene stays loaded until the tick.
        Assert.True(game.IsLoaded);
        _world.Tick(1f / 60f);

        Assert.True(op.IsDone);
        Assert.False(game.IsLoaded);
        // Unloading a name that is no longer loaded does not throw at the call: the operation
        // finishes with the error in it.
        Assert.IsType<KeyNotFoundException>(RunToEnd(_world.Scenes.UnloadAsync("game")).Error);
    }

    private AsyncOperation RunToEnd(AsyncOperation op)
    {
        // Stops after five ticks, so an operation that never finishes fails the assertion instead
        // of hanging the run.
        for (int i = 0; i < 5 && !op.IsDone; i++) _world.Tick(1f / 60f);
        Assert.True(op.IsDone);
        return op;
    }

    [Fact]
    public void The_first_scene_is_active_and_new_objects_go_there_unless_a_builder_is_running()
    {
        // Uses its own world because the shared one already has a scene, and this test needs the
        // state before the first.
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        Assert.Null(world.Scenes.ActiveScene);
        world.Scenes.Register("map", _ => new GameObject(world, "MapRoot"));

        var map = world.Scenes.Load("map");
        var other = world.Scenes.Create("other");
        var loose = new GameObject(world, "Loose");

        Assert.Same(map, world.Scenes.ActiveScene);
        Assert.Same(map, loose.Scene);
        Assert.Same(map, world.Find("MapRoot")!.Scene);
        // Only SetActive moves the target for new objects; creating "other" did not, as Loose
        // still went to map.
        world.Scenes.SetActive(other);
        Assert.Same(other, new GameObject(world, "Later").Scene);
        // Makes the shared world current again before the local one is disposed at the end of the
        // method.
        _world.MakeCurrent();
    }

    [Fact]
    public void A_failing_sync_build_leaves_nothing_loaded()
    {
        // Fails after one object exists, so the load has something to clean up. The single
        // OnDestroy in the log shows that the half-built object was destroyed, and the exception
        // still reaches the caller.
        _world.Scenes.Register("broken", _ =>
        {
            new GameObject(_world, "Half").AddComponent<SampleCounter>();
            throw new InvalidOperationException("builder failed");
        });

        Assert.Throws<InvalidOperationException>(() => _world.Scenes.Load("broken"));

        Assert.Null(_world.Scenes.GetScene("broken"));
        Assert.Same(_splash, _world.Scenes.ActiveScene);
        Assert.Equal(1, LifecycleLog.Count("OnDestroy"));
        Assert.Null(_world.Find("Half"));
        Assert.Empty(_events);
    }

    [Fact]
    public void Failing_async_loads_report_the_error_without_breaking_the_frame()
    {
        // Although the world is set to rethrow exceptions, neither failure may escape Tick; each
        // ends up in its operation's Error.
        _world.Scenes.Register("broken", _ => throw new InvalidOperationException("builder failed"));

        var missing = RunToEnd(_world.Scenes.LoadAsync("nowhere"));
        var broken = RunToEnd(_world.Scenes.LoadAsync("broken"));

        Assert.IsType<KeyNotFoundException>(missing.Error);
        Assert.IsType<InvalidOperationException>(broken.Error);
        Assert.Null(_world.Scenes.GetScene("broken"));
        Assert.True(_world.Log.Contains("Scene 'broken' failed to build"));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_scene_unloaded_while_it_loads_never_goes_live()
    {
        RegisterGame();
        var op = _world.Scenes.LoadAsync("game");
        // One tick leaves the scene built but not live, the only state in which this unload can
        // overtake the load.
        _world.Tick(1f / 60f);

        _world.Scenes.Unload("game");
        _world.Tick(1f / 60f);

        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Null(op.Result);
        Assert.Equal(0, LifecycleLog.Count("Awake"));
        // The unload event is raised even though no load event came before it.
        Assert.Equal(new[] { "unloaded game" }, _events);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Creates an object in the middle of the teardown, when a single pass over the existing
        /// objects would miss it.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject(World, "Spawned").AddComponent<SampleCounter>();
    }

    [Fact]
    public void Objects_created_while_the_active_scene_unloads_go_with_it()
    {
        var level = _world.Scenes.Create("level");
        _world.Scenes.SetActive(level);
        new GameObject(_world, "Breakable").AddComponent<Spawner>();

        _world.Scenes.Unload(level);

        Assert.Empty(level.RootObjects);
        Assert.Null(_world.Find("Spawned"));
        Assert.DoesNotContain(_world.AllObjects, o => o.Name == "Spawned");
        // Spawner writes nothing to the log, so this one entry comes from the spawned counter and
        // shows that it was destroyed too.
        Assert.Equal(1, LifecycleLog.Count("OnDestroy"));
    }
}
