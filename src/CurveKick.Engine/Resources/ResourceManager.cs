using System.Collections.Concurrent;
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Content loaded by path from the content folder. A path is relative to the content folder, with
/// '/' between folders and without the file's extension ("templates/stage/goal").
///
/// Assets come from loaders registered by type: templates (<see cref="GameObject"/>, ".json") give a
/// detached prototype to instantiate, materials (".json") a shared <see cref="Material"/>, meshes
/// (".mesh.json") a shared <see cref="Mesh"/> merged from primitive parts, animation controllers
/// (".controller.json") the shared controller of the <see cref="Animation.AnimationLibrary"/>; later
/// code registers more (sounds). Loaded assets are cached by type and path until
/// <see cref="UnloadUnusedAssets"/> drops those no live instance needs.
///
/// Data files are read on demand and never cached: <see cref="LoadText"/>, <see cref="LoadBytes"/>
/// and <see cref="LoadJson{T}"/>.
/// </summary>
public sealed class ResourceManager : IDisposable
{
    private readonly World _world;
    private readonly object _gate = new(); // the cache is read by loader threads
    private readonly Dictionary<(Type Type, string Path), Entry> _cache = new();
    private readonly Dictionary<GameObject, Entry> _prototypes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, Entry> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Type Type, string Path), AsyncOperation> _pending = new();
    private readonly List<Entry> _building = new();
    private readonly List<AssetLoader> _loaders = new();
    private readonly ConcurrentDictionary<string, JsonSource> _preparsed = new(StringComparer.Ordinal);
    private int _pruneAt = 256;

    /// <summary>One cached asset, what it was built from, and what it needs.</summary>
    private sealed class Entry
    {
        public Entry(Type type, string path) { Type = type; Path = path; }
        public Type Type { get; }
        public string Path { get; }
        public object Asset { get; set; } = null!;
        public List<Entry> Dependencies { get; } = new();
    }

    internal ResourceManager(World world, string? contentRoot)
    {
        _world = world;
        ContentRoot = Path.GetFullPath(contentRoot ?? ContentPaths.DefaultRoot);
        RegisterLoader(new TemplateLoader());
        RegisterLoader(new MaterialLoader());
        RegisterLoader(new MeshLoader());
        RegisterLoader(new Audio.AudioClipLoader());
        RegisterLoader(new DelegateAssetLoader<Animation.AnimatorController>(
            file => Animation.AnimationLibrary.For(world).GetControllerFile(file), new[] { Animation.AnimationLibrary.ControllerSuffix }));
    }

    /// <summary>Full path of the content folder.</summary>
    public string ContentRoot { get; }

    internal World World => _world;

    // ---------- loaders ----------

    /// <summary>Adds a loader; a later loader for the same type replaces the earlier one.</summary>
    public void RegisterLoader(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders.RemoveAll(l => l.AssetType == loader.AssetType);
        _loaders.Add(loader);
    }

    /// <summary>Adds a loader from a function of the file's full path (run on the main thread).</summary>
    public void RegisterLoader<T>(Func<string, T> load, params string[] extensions) where T : class =>
        RegisterLoader(new DelegateAssetLoader<T>(load, extensions));

    public bool HasLoader(Type type) => FindLoaderOrNull(type) != null;

    private AssetLoader? FindLoaderOrNull(Type type)
    {
        foreach (var l in _loaders) if (l.AssetType == type) return l;
        foreach (var l in _loaders) if (type.IsAssignableFrom(l.AssetType) && type != typeof(object)) return l;
        return null;
    }

    private AssetLoader LoaderFor(Type type) =>
        FindLoaderOrNull(type) ?? throw new ArgumentException($"No loader is registered for {type.Name} assets.");

    // ---------- synchronous loading ----------

    /// <summary>
    /// The asset at <paramref name="path"/>, loaded on first use and cached. For templates this is the
    /// detached prototype (instantiate it to use it); for a component type, that component on the
    /// template's root. Throws <see cref="FileNotFoundException"/> for a missing file and
    /// <see cref="TemplateException"/> for a malformed one.
    /// </summary>
    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    public object Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (typeof(Component).IsAssignableFrom(type)) return ComponentOf((GameObject)Load(typeof(GameObject), path), type, path);
        var loader = LoaderFor(type);
        var key = (loader.AssetType, KeyPath(path, loader));
        if (TryGetCached(key, out var cached))
        {
            NoteDependency(cached);
            return cached.Asset;
        }
        foreach (var b in _building)
        {
            if (b.Type == key.AssetType && b.Path == key.Item2)
                throw new InvalidOperationException($"template cycle: {string.Join(" -> ", _building.Select(x => x.Path))} -> {key.Item2}");
        }
        var data = loader.Read(this, key.Item2, ResolveFile(key.Item2, loader));
        return Complete(loader, key, data).Asset;
    }

    /// <summary>Instantiates the template at <paramref name="path"/> (see <see cref="World.Instantiate(GameObject, Transform?, bool)"/>).</summary>
    public GameObject Instantiate(string path, Transform? parent = null, bool worldPositionStays = false) =>
        _world.Instantiate(Load<GameObject>(path), parent, worldPositionStays);

    /// <summary>Whether an asset of any type is cached for <paramref name="path"/> (with or without its extension).</summary>
    public bool IsLoaded(string path)
    {
        var p = NormalizePath(path);
        lock (_gate)
        {
            foreach (var key in _cache.Keys)
            {
                if (key.Path == p) return true;
                var loader = FindLoaderOrNull(key.Type);
                if (loader != null && KeyPath(p, loader) == key.Path) return true;
            }
        }
        return false;
    }

    private Entry Complete(AssetLoader loader, (Type, string) key, object? data)
    {
        var entry = new Entry(key.Item1, key.Item2);
        _building.Add(entry);
        object asset;
        try { asset = loader.Create(this, key.Item2, data); }
        finally { _building.RemoveAt(_building.Count - 1); }
        if (!loader.AssetType.IsInstanceOfType(asset))
            throw new InvalidOperationException($"The {loader.AssetType.Name} loader made a {asset.GetType().Name} for '{key.Item2}'.");
        entry.Asset = asset;
        lock (_gate) _cache[key] = entry;
        if (asset is GameObject go) _prototypes[go] = entry;
        NoteDependency(entry);
        return entry;
    }

    private static object ComponentOf(GameObject prototype, Type type, string path) =>
        prototype.GetComponent(type) ?? throw new InvalidOperationException($"Template '{path}' has no {type.Name} on its root.");

    // ---------- asynchronous loading ----------

    /// <summary>
    /// Loads an asset over the next frames: files are read and parsed on a worker thread, the asset is
    /// made on the main thread. <see cref="AsyncOperation.Result"/> holds it (a template's prototype);
    /// a failure sets <see cref="AsyncOperation.Error"/> and is logged, never thrown into the frame.
    /// Loading the same path again while it loads returns the same operation.
    /// </summary>
    public AsyncOperation LoadAsync<T>(string path) where T : class => LoadAsync(typeof(T), path);

    public AsyncOperation LoadAsync(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        bool component = typeof(Component).IsAssignableFrom(type);
        var loader = LoaderFor(component ? typeof(GameObject) : type);
        var key = (loader.AssetType, KeyPath(path, loader));
        var pendingKey = (type, key.Item2);
        if (_pending.TryGetValue(pendingKey, out var running)) return running;

        var op = new AsyncOperation();
        if (TryGetCached(key, out var cached))
        {
            _world.Defer(() => Finish(op, type, key.Item2, cached.Asset, null));
            return op;
        }
        _pending[pendingKey] = op;
        Task.Run(() =>
        {
            object? data = null;
            Exception? error = null;
            try
            {
                data = loader.Read(this, key.Item2, ResolveFile(key.Item2, loader));
                op.Progress = 0.9f;
            }
            catch (Exception e) { error = e; }
            _world.Defer(() =>
            {
                _pending.Remove(pendingKey);
                object? asset = null;
                if (error == null)
                {
                    try
                    {
                        if (TryGetCached(key, out var done)) { (data as IDisposable)?.Dispose(); asset = done.Asset; }
                        else asset = Complete(loader, key, data).Asset;
                    }
                    catch (Exception e) { error = e; }
                }
                Finish(op, type, key.Item2, asset, error);
            });
        });
        return op;
    }

    private void Finish(AsyncOperation op, Type type, string path, object? asset, Exception? error)
    {
        if (error == null && asset is GameObject go && typeof(Component).IsAssignableFrom(type))
        {
            try { asset = ComponentOf(go, type, path); }
            catch (InvalidOperationException e) { error = e; }
        }
        if (error != null)
        {
            _world.Log.Error($"Loading '{path}' failed: {error.Message}");
            op.Finish(null, error);
        }
        else op.Finish(asset);
    }

    // ---------- unloading ----------

    /// <summary>
    /// Drops cached assets nothing live needs, and returns how many. An asset is kept while an
    /// instance of it (a copy of its prototype, or a copy of such a copy) is alive in a scene, or while
    /// a kept asset was built from it (nested templates, assets its members name). Dropping only
    /// forgets: code still holding a dropped asset keeps a working object, and the next load reads
    /// the file again.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        PruneInstances();
        var keep = new HashSet<Entry>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<Entry>(_instances.Values);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!keep.Add(e)) continue;
            foreach (var d in e.Dependencies) stack.Push(d);
        }
        int dropped = 0;
        lock (_gate)
        {
            foreach (var (key, entry) in _cache.ToArray())
            {
                if (keep.Contains(entry)) continue;
                _cache.Remove(key);
                if (entry.Asset is GameObject go) _prototypes.Remove(go);
                dropped++;
            }
        }
        if (dropped > 0) _world.Log.Debug($"Unloaded {dropped} unused asset(s).");
        return dropped;
    }

    /// <summary>Remembers which template a new copy came from (called by the cloner).</summary>
    internal void NoteInstance(GameObject original, GameObject copy)
    {
        if (_prototypes.Count == 0) return;
        for (var t = original.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (_prototypes.TryGetValue(go, out var entry) || _instances.TryGetValue(go, out entry))
            {
                _instances[copy] = entry;
                if (_instances.Count >= _pruneAt) PruneInstances();
                return;
            }
        }
    }

    private void PruneInstances()
    {
        foreach (var (go, _) in _instances.ToArray())
            if (go.IsDestroyed) _instances.Remove(go);
        _pruneAt = Math.Max(256, _instances.Count * 2);
    }

    private void NoteDependency(Entry used)
    {
        if (_building.Count == 0) return;
        var user = _building[^1];
        if (user != used && !user.Dependencies.Contains(used)) user.Dependencies.Add(used);
    }

    // ---------- data files ----------

    /// <summary>Text of a data file; the path may name the extension, else ".txt" then ".json" are tried.</summary>
    public string LoadText(string path) => File.ReadAllText(ResolveDataFile(path, ".txt", ".json"));

    /// <summary>Bytes of a data file; the path may name the extension, else ".bytes" is tried.</summary>
    public byte[] LoadBytes(string path) => File.ReadAllBytes(ResolveDataFile(path, ".bytes"));

    /// <summary>
    /// A fresh object read from a JSON data file with <see cref="ContentJson.Options"/>. Throws
    /// <see cref="ContentException"/> naming the file and line when it does not fit <typeparamref name="T"/>.
    /// Data kinds with reading rules of their own read the file's bytes (<see cref="LoadBytes"/>).
    /// </summary>
    public T LoadJson<T>(string path)
    {
        var file = ResolveDataFile(path, ".json");
        var bytes = File.ReadAllBytes(file);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try
        {
            return JsonSerializer.Deserialize<T>(span, ContentJson.Options)
                   ?? throw new ContentException(DisplayName(file), 1, $"expected {typeof(T).Name}, got null");
        }
        catch (JsonException e)
        {
            int? line = e.LineNumber is long l ? (int)l + 1 : null;
            var where = e.Path is { Length: > 1 } p ? $"{p[1..].TrimStart('.')}: " : "";
            throw new ContentException(DisplayName(file), line, where + JsonSource.Reason(e), e);
        }
    }

    /// <summary>Whether a content file exists at <paramref name="path"/> (with its extension).</summary>
    public bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>Where the content file at <paramref name="path"/> lies on disk (for messages and tools); it need not exist.</summary>
    public string FullPath(string path) => Path.Combine(ContentRoot, NormalizePath(path));

    /// <summary>
    /// Names of the files of content folder <paramref name="folder"/> whose names end in
    /// <paramref name="suffix"/> (".json", ".clip.json"), without it, in ordinal order; none when the
    /// folder does not exist.
    /// </summary>
    public IReadOnlyList<string> Names(string folder, string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var file in Directory.GetFiles(dir, "*" + suffix))
        {
            var name = Path.GetFileName(file);
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal)) names.Add(name[..^suffix.Length]);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    // ---------- paths ----------

    /// <summary>A content path in canonical form; rejects paths that leave the content folder.</summary>
    public static string NormalizePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A content path is empty.", nameof(path));
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
            throw new ArgumentException($"Content path '{path}' must be relative to the content folder.", nameof(path));
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part == "..") throw new ArgumentException($"Content path '{path}' must stay inside the content folder.", nameof(path));
        }
        var kept = parts.Where(x => x != ".").ToArray();
        if (kept.Length == 0) throw new ArgumentException($"Content path '{path}' names no file.", nameof(path));
        return string.Join('/', kept);
    }

    /// <summary>The cache key path: canonical, without the loader's extension.</summary>
    internal string KeyPath(string path, AssetLoader loader)
    {
        var p = NormalizePath(path);
        foreach (var ext in loader.Extensions)
            if (p.Length > ext.Length && p.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return p[..^ext.Length];
        return p;
    }

    internal string ResolveFile(string keyPath, AssetLoader loader)
    {
        foreach (var ext in loader.Extensions)
        {
            var full = Path.Combine(ContentRoot, keyPath + ext);
            if (File.Exists(full)) return full;
        }
        var tried = string.Join(" or ", loader.Extensions.Select(e => "content/" + keyPath + e));
        throw new FileNotFoundException($"Content '{keyPath}' not found: no {tried} (content folder {ContentRoot}).",
            Path.Combine(ContentRoot, keyPath + loader.Extensions[0]));
    }

    private string ResolveDataFile(string path, params string[] extensions)
    {
        var p = NormalizePath(path);
        var exact = Path.Combine(ContentRoot, p);
        if (Path.HasExtension(p) && File.Exists(exact)) return exact;
        foreach (var ext in extensions)
        {
            var full = exact + ext;
            if (File.Exists(full)) return full;
        }
        throw new FileNotFoundException($"Content file '{p}' not found in {ContentRoot} (tried {string.Join(", ", extensions.Select(e => p + e))}).", exact);
    }

    /// <summary>A file as messages show it: "content/..." with '/' separators.</summary>
    internal string DisplayName(string fullPath) =>
        "content/" + Path.GetRelativePath(ContentRoot, fullPath).Replace('\\', '/');

    // ---------- cache access shared with loader threads ----------

    private bool TryGetCached((Type, string) key, out Entry entry)
    {
        lock (_gate) return _cache.TryGetValue(key, out entry!);
    }

    internal bool IsCached(Type type, string keyPath)
    {
        lock (_gate) return _cache.ContainsKey((type, keyPath));
    }

    internal JsonSource? TakePreparsed(string keyPath) => _preparsed.TryRemove(keyPath, out var s) ? s : null;

    internal void OfferPreparsed(JsonSource source)
    {
        if (!_preparsed.TryAdd(source.Path, source)) source.Dispose();
    }

    internal void WithdrawPreparsed(JsonSource source)
    {
        if (_preparsed.TryRemove(new KeyValuePair<string, JsonSource>(source.Path, source))) source.Dispose();
    }

    public void Dispose()
    {
        lock (_gate) _cache.Clear();
        _prototypes.Clear();
        _instances.Clear();
        _pending.Clear();
        foreach (var s in _preparsed.Values) s.Dispose();
        _preparsed.Clear();
    }
}
