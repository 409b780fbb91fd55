namespace CurveKick.Engine;

/// <summary>A set of root objects that is loaded and unloaded as a whole.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(World world, string name) { World = world; Name = name; }

    public World World { get; }
    public string Name { get; }
    /// <summary>False once unloaded; objects of an unloaded scene are destroyed.</summary>
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>Objects of a live scene are active and run; a scene still loading in the background is not live.</summary>
    public bool IsLive { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Finds a root object by name, or an object by a "root/child/..." path.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}'";
}
