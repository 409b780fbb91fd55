using CurveKick.Engine.Tweening;

namespace CurveKick.Engine;

/// <summary>
/// The running game: scenes with their objects and components, time, physics, tweens, input,
/// resources and the log. A host (the window, or a test) calls <see cref="Tick"/> once a frame.
///
/// Frame order: deferred work, pending starts, physics steps (each: FixedUpdate, physics-step
/// tweens, the simulation, contact and trigger callbacks), input events, Update, tweens,
/// LateUpdate, then destruction of what was destroyed during the frame.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    // The world that was current when this one was made: a short-lived world (a solve, a preview)
    // made and disposed on a thread gives it back. Weak, so that a chain of worlds made one after
    // another keeps none of the earlier ones alive.
    private readonly WeakReference<World>? _madeOver;
    private bool _disposed;

    private readonly List<Component?> _update = new();
    private readonly List<Component?> _fixed = new();
    private readonly List<Component?> _late = new();
    private int _updateHoles, _fixedHoles, _lateHoles;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<Action> _deferred = new();
    private readonly List<Action> _deferredBatch = new();
    private readonly object _deferredGate = new();
    private readonly HashSet<GameObject> _allObjects = new(ReferenceEqualityComparer.Instance);
    private bool _paused;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Log = new Log(() => Time.UnscaledTime);
        Random = new GameRandom(options.Seed);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new Physics.PhysicsWorld(this, options.Physics);
        Input = new Input.PointerInput(this);
        Resources = new Resources.ResourceManager(this, options.ContentRoot);
        App = options.App ?? new AppInfo();
        Settings = options.Settings ?? new Storage.MemorySettingsStore();
        if (_current != null) _madeOver = new WeakReference<World>(_current);
        _current = this;
    }

    /// <summary>
    /// The world current on this thread: the one whose frame or callback is running, else the one
    /// last made current (<see cref="MakeCurrent"/>, <see cref="Enter"/>), ticked or created here.
    /// Class-wide names of the game (managers' instances, events) answer this world's.
    /// </summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => _current;

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public TweenManager Tweens { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Input.PointerInput Input { get; }
    public Resources.ResourceManager Resources { get; }
    public AppInfo App { get; }
    /// <summary>The settings store the game of this world reads and writes (in memory unless the host gives one).</summary>
    public Storage.ISettingsStore Settings { get; set; }
    public bool IsPaused => _paused;
    public int ObjectCount => _allObjects.Count;
    public IEnumerable<GameObject> AllObjects => _allObjects;

    /// <summary>Makes this world the current one for code that reaches <see cref="Current"/>.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Queues work for the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Defer(Action action) { lock (_deferredGate) _deferred.Add(action); }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of wall-clock time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        _current = this;
        float unscaled = Math.Clamp(realDeltaSeconds, 0f, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;

        RunDeferred();
        RunStarts();

        // Physics steps on scaled time.
        Time.FixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int guard = 0;
        float frameDelta = Time.DeltaTime;
        while (Time.FixedAccumulator >= step - 1e-6 && guard++ < Options.MaxStepsPerFrame)
        {
            Time.FixedAccumulator -= step;
            FixedStep(step);
        }
        if (guard >= Options.MaxStepsPerFrame) Time.FixedAccumulator = 0;
        Time.DeltaTime = frameDelta;

        Time.Time += Time.DeltaTime;
        Time.UnscaledTime += unscaled;

        Input.Dispatch();
        RunStarts();
        Run(_update, ref _updateHoles, static c => c.Update());
        Tweens.Update(Time.DeltaTime, unscaled);
        Run(_late, ref _lateHoles, static c => c.LateUpdate());
        FlushDestroyed();
        Time.FrameCount++;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (tests, automation).</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    private void FixedStep(float step)
    {
        Time.InFixedStep = true;
        Time.DeltaTime = step;
        Run(_fixed, ref _fixedHoles, static c => c.FixedUpdate());
        Tweens.FixedUpdate(step);
        Physics.Step(step);
        Time.FixedTime += step;
        Time.FixedStepCount++;
        Time.InFixedStep = false;
    }

    private void RunDeferred()
    {
        lock (_deferredGate) { _deferredBatch.AddRange(_deferred); _deferred.Clear(); }
        foreach (var a in _deferredBatch)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Deferred work failed: {e}"); if (Options.RethrowExceptions) throw; }
        }
        _deferredBatch.Clear();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Guard(c, static x => x.Start());
                if (!c.Destroyed) RegisterLoops(c);
            }
            _startBatch.Clear();
        }
    }

    private void Run(List<Component?> list, ref int holes, Action<Component> call)
    {
        // Components added during the loop are appended and run this frame only if started.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            Guard(c, call);
        }
        if (holes > 16 && holes * 4 > list.Count) Compact(list, ref holes);
    }

    private static void Compact(List<Component?> list, ref int holes)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            SetSlot(list, c, w);
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private static void SetSlot(List<Component?> list, Component c, int slot)
    {
        // Each list keeps its own slot field on the component.
        if (c.World._update == list) c.UpdateSlot = slot;
        else if (c.World._fixed == list) c.FixedSlot = slot;
        else c.LateSlot = slot;
    }

    // Every component callback runs through here, with this world current for its length, so that
    // what it subscribes, raises or looks up lands in this world whoever drove it.
    internal void Guard(Component c, Action<Component> call)
    {
        var previous = _current;
        if (previous == this) { Call(c, call); return; } // the frame's own loop: nothing to switch
        _current = this;
        try { Call(c, call); }
        finally { _current = previous; }
    }

    private void Call(Component c, Action<Component> call)
    {
        if (Options.RethrowExceptions) { call(c); return; }
        try { call(c); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    private void RegisterLoops(Component c)
    {
        var hooks = Component.HooksOf(c.GetType());
        if (hooks.Update && c.UpdateSlot < 0) { c.UpdateSlot = _update.Count; _update.Add(c); }
        if (hooks.FixedUpdate && c.FixedSlot < 0) { c.FixedSlot = _fixed.Count; _fixed.Add(c); }
        if (hooks.LateUpdate && c.LateSlot < 0) { c.LateSlot = _late.Count; _late.Add(c); }
    }

    private void UnregisterLoops(Component c)
    {
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -1; _updateHoles++; }
        if (c.FixedSlot >= 0) { _fixed[c.FixedSlot] = null; c.FixedSlot = -1; _fixedHoles++; }
        if (c.LateSlot >= 0) { _late[c.LateSlot] = null; c.LateSlot = -1; _lateHoles++; }
    }

    internal void ObjectCreated(GameObject go) => _allObjects.Add(go);

    internal void ComponentAdded(Component c) => RefreshComponentState(c);

    /// <summary>Brings a component's lifecycle in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.Destroyed) return;
        var go = c.GameObject;
        if (go.ActiveInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
            if (c.Destroyed || c.DestroyQueued) return;
        }
        bool shouldRun = c.Enabled && go.ActiveInHierarchy && !c.Destroyed;
        if (shouldRun && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Physics.ComponentEnabled(c);
            Guard(c, static x => x.OnEnable());
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, static x => x.OnDisable());
            Physics.ComponentDisabled(c);
        }
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(object? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject go when !go.DestroyQueued && !go.IsDestroyed:
                go.DestroyQueued = true; _destroyQueue.Add(go); break;
            case Component c when !c.DestroyQueued && !c.Destroyed:
                c.DestroyQueued = true; _destroyQueue.Add(c); break;
            case Transform t: Destroy(t.GameObject); break;
        }
    }

    /// <summary>Destroys an object or component at once (tools, scene unloading).</summary>
    public void DestroyImmediate(object? target)
    {
        switch (target)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
            case Transform t: DestroyObject(t.GameObject); break;
        }
    }

    private void FlushDestroyed()
    {
        // Destroys queued by OnDestroy run in the same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: DestroyObject(go); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        bool wasActive = go.ActiveInHierarchy;
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyObject(child.GameObject);
        go.IsDestroyed = true;
        if (wasActive) go.OnHierarchyActiveMaybeChanged(true); // disables components
        foreach (var c in go.ComponentList.ToArray()) FinishComponent(c);
        if (go.Transform.Parent != null) go.Transform.Parent.ChildList.Remove(go.Transform);
        go.Scene?.RemoveRoot(go);
        _allObjects.Remove(go);
        Tweens.KillTarget(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Guard(c, static x => x.OnDisable()); Physics.ComponentDisabled(c); }
        FinishComponent(c);
        c.GameObject.ComponentList.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Guard(c, static x => x.OnDisable()); Physics.ComponentDisabled(c); }
        c.Destroyed = true;
        UnregisterLoops(c);
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        Physics.ComponentDestroyed(c);
        Tweens.KillTarget(c);
    }

    /// <summary>The app lost or regained focus; components hear it through OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var go in _allObjects.ToArray())
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList.ToArray())
                if (c.IsActiveAndEnabled) Guard(c, x => x.OnApplicationPause(paused));
        }
    }

    /// <summary>Finds the first active object with the given name in the loaded scenes.</summary>
    public GameObject? Find(string name)
    {
        foreach (var s in Scenes.Loaded)
        {
            var r = s.Find(name);
            if (r != null) return r;
            foreach (var root in s.RootObjects)
            {
                var t = root.Transform.FindDeep(name);
                if (t != null) return t.GameObject;
            }
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in _allObjects)
            if (go.ActiveInHierarchy) { var c = go.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    /// <summary>Deep-copies an object hierarchy (see <see cref="Resources.Cloner"/>).</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        using var inWorld = Enter();
        return CurveKick.Engine.Resources.Cloner.Clone(this, original, parent, worldPositionStays);
    }

    public T Instantiate<T>(T originalComponent, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(originalComponent.GameObject, parent);
        var index = originalComponent.GameObject.ComponentList.IndexOf(originalComponent);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Raised after a scene of this world was loaded (synchronously or, once live, asynchronously).</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after a scene of this world was unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);
    internal void RaiseSceneUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);

    public void Dispose()
    {
        using (Enter())
        {
            foreach (var s in Scenes.Loaded.ToArray()) Scenes.Unload(s);
            Physics.Dispose();
            Resources.Dispose();
            ClearState();
        }
        _disposed = true;
        if (_current == this)
            _current = _madeOver != null && _madeOver.TryGetTarget(out var before) && !before._disposed ? before : null;
    }
}

public sealed class WorldOptions
{
    public float FixedDeltaTime { get; init; } = GameTime.DefaultFixedDeltaTime;
    public int? Seed { get; init; }
    /// <summary>Folder of content data (templates, tuning, sounds); defaults to the bundled content.</summary>
    public string? ContentRoot { get; init; }
    public int MaxStepsPerFrame { get; init; } = 8;
    /// <summary>Tests rethrow component exceptions instead of logging them.</summary>
    public bool RethrowExceptions { get; init; }
    public Physics.PhysicsOptions? Physics { get; init; }
    public AppInfo? App { get; init; }
    /// <summary>The world's settings store; an in-memory one when not given.</summary>
    public Storage.ISettingsStore? Settings { get; init; }
}

/// <summary>What the game may ask about the app and the device.</summary>
public sealed class AppInfo
{
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.curvekick.game";
    public string Platform { get; set; } = "Desktop";
    public bool IsDevelopmentBuild { get; set; }
    public bool InternetReachable { get; set; } = true;
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "curvekick");
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    /// <summary>Opens an address in the player's browser; the desktop sets it.</summary>
    public Action<string> OpenUrl { get; set; } = _ => { };
}
