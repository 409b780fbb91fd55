namespace CurveKick.Engine;

/// <summary>A node of a scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool DestroyQueued;

    /// <summary>Creates an object in the world's active scene (or in <paramref name="scene"/>).</summary>
    public GameObject(World world, string name = "GameObject", Scene? scene = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = scene ?? world.Scenes.ActiveScene;
        Scene?.AddRoot(this);
        _activeInHierarchy = Scene != null && Scene.IsLive;
        world.ObjectCreated(this);
    }

    /// <summary>Creates an object outside every scene: a template prototype that never runs.</summary>
    public static GameObject CreateDetached(World world, string name = "GameObject") => new(world, name, detached: true);

    private GameObject(World world, string name, bool detached)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        _activeInHierarchy = false;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene the object belongs to; null for template prototypes held by resources.</summary>
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="configure"/> set its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return (T)AddComponent(c);
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already-constructed component (used by templates and cloning).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        component.GameObject = this;
        ComponentList.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return;
        foreach (var c in ComponentList) if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        // Bodies that gain or lose colliders while the hierarchy wakes are rebuilt once, at the end.
        var physics = World.Physics;
        physics.BeginBatch();
        try { OnHierarchyActiveMaybeChanged(was); }
        finally { physics.EndBatch(); }
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && Scene != null && Scene.IsLive && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        _activeInHierarchy = now;
        if (now != wasActive && ComponentList.Count > 0)
        {
            // Snapshot: hooks may add or remove components. Rented, so toggling objects allocates nothing.
            int n = ComponentList.Count;
            var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
            ComponentList.CopyTo(comps);
            try { for (int i = 0; i < n; i++) World.RefreshComponentState(comps[i]); }
            finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        }
        int childCount = Transform.ChildList.Count;
        if (childCount == 0) return;
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        Transform.ChildList.CopyTo(children);
        try
        {
            for (int i = 0; i < childCount; i++)
                children[i].GameObject.OnHierarchyActiveMaybeChanged(children[i].GameObject._activeInHierarchy);
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Moves a root object into another scene (or out of all scenes, to hold it as a prototype).</summary>
    public void MoveToScene(Scene? scene)
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        bool was = _activeInHierarchy;
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene?.AddRoot(this);
        OnHierarchyActiveMaybeChanged(was);
    }

    public override string ToString() => $"GameObject '{Name}'";
}
