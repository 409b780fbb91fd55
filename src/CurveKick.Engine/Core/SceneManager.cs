namespace CurveKick.Engine;

/// <summary>Progress of an asynchronous load or unload; completes on a later frame.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    /// <summary>The error that ended the operation, if it failed.</summary>
    public Exception? Error { get; internal set; }
    /// <summary>What the operation produced (the scene, the loaded asset), once done.</summary>
    public object? Result { get; internal set; }

    /// <summary>Runs on the main thread when done; runs at once if already done.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Finish(object? result, Exception? error = null)
    {
        if (IsDone) return;
        Result = result; Error = error; Progress = 1f; IsDone = true;
        var c = _completed; _completed = null;
        c?.Invoke(this);
    }
}

/// <summary>
/// Scenes of the world. A scene is built by a registered builder (code that creates its objects,
/// often from templates). Scenes load additively; the first loaded scene becomes the active one,
/// where new objects are created unless another scene is named.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _scenes = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    internal SceneManager(World world) { _world = world; }

    public Scene? ActiveScene { get; private set; }
    public IReadOnlyList<Scene> Loaded => _scenes;

    /// <summary>Registers how a named scene is built.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetScene(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Creates an empty, live scene (for tests and code-built scenes).</summary>
    public Scene Create(string name)
    {
        var s = new Scene(_world, name);
        _scenes.Add(s);
        ActiveScene ??= s;
        return s;
    }

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"{scene} is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Loads a registered scene additively and synchronously.</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"Scene '{name}' is not registered.");
        using var inWorld = _world.Enter();
        var previous = ActiveScene;
        var scene = Create(name);
        ActiveScene = scene;
        try { builder(scene); }
        catch
        {
            // A half-built scene would stay loaded and running; take it down before reporting.
            ActiveScene = previous ?? scene;
            Destroy(scene);
            throw;
        }
        ActiveScene = previous ?? scene;
        _world.RaiseSceneLoaded(scene);
        return scene;
    }

    /// <summary>
    /// Loads a registered scene additively over the next frames: the scene is built while not live,
    /// then switched live in one frame so that its objects wake together.
    /// </summary>
    public AsyncOperation LoadAsync(string name)
    {
        var op = new AsyncOperation();
        if (!_builders.TryGetValue(name, out var builder))
        {
            _world.Log.Error($"Scene '{name}' is not registered.");
            _world.Defer(() => op.Finish(null, new KeyNotFoundException($"Scene '{name}' is not registered.")));
            return op;
        }
        var scene = new Scene(_world, name) { IsLive = false };
        _world.Defer(() =>
        {
            op.Progress = 0.5f;
            var previous = ActiveScene;
            _scenes.Add(scene);
            ActiveScene = scene;
            try { builder(scene); }
            catch (Exception e)
            {
                ActiveScene = previous;
                _world.Log.Error($"Scene '{name}' failed to build: {e.Message}");
                Destroy(scene);
                op.Finish(null, e);
                return;
            }
            ActiveScene = previous ?? scene;
            _world.Defer(() =>
            {
                if (!scene.IsLoaded)
                {
                    op.Finish(null, new InvalidOperationException($"Scene '{name}' was unloaded while it loaded."));
                    return;
                }
                scene.IsLive = true;
                foreach (var root in scene.RootObjects.ToArray()) root.OnHierarchyActiveMaybeChanged(false);
                _world.RaiseSceneLoaded(scene);
                op.Finish(scene);
            });
        });
        return op;
    }

    /// <summary>Unloads a scene synchronously: its objects are destroyed at once.</summary>
    public void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        using var inWorld = _world.Enter();
        Destroy(scene);
        _world.RaiseSceneUnloaded(scene);
    }

    public void Unload(string name)
    {
        var s = GetScene(name) ?? throw new KeyNotFoundException($"Scene '{name}' is not loaded.");
        Unload(s);
    }

    /// <summary>Unloads a scene at the start of the next frame.</summary>
    public AsyncOperation UnloadAsync(string name)
    {
        var op = new AsyncOperation();
        var s = GetScene(name);
        if (s == null)
        {
            _world.Defer(() => op.Finish(null, new KeyNotFoundException($"Scene '{name}' is not loaded.")));
            return op;
        }
        _world.Defer(() => { Unload(s); op.Finish(s); });
        return op;
    }

    private void Destroy(Scene scene)
    {
        // OnDestroy may create objects in the dying scene; they go with it.
        for (int pass = 0; scene.RootObjects.Count > 0; pass++)
        {
            if (pass == 8)
            {
                _world.Log.Error($"{scene}: objects keep appearing while it unloads; {scene.RootObjects.Count} left behind.");
                break;
            }
            foreach (var root in scene.RootObjects.ToArray()) _world.DestroyImmediate(root);
        }
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _scenes.Count > 0 ? _scenes[0] : null;
    }
}
