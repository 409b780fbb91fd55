using System.Reflection;

namespace CurveKick.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks below at fixed moments:
/// <see cref="Awake"/> once when the object is first active, <see cref="Start"/> before the first
/// frame the component runs, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or
/// inactive, <see cref="Update"/> each frame, <see cref="FixedUpdate"/> each physics step,
/// <see cref="LateUpdate"/> after each frame, contact and trigger callbacks from physics, app pause
/// and resume, and <see cref="OnDestroy"/> when the object or component is destroyed (end of frame).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal bool DestroyQueued;
    internal bool Destroyed;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public GameTime Time => GameObject.World.Time;
    public string Tag => GameObject.Tag;

    /// <summary>True once the component has been destroyed; references to it should be dropped.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Whether the component runs. Toggling it calls <see cref="OnEnable"/>/<see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject != null && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>A collision began between a collider of this object and another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Another collider entered a trigger volume of this object, or this object entered one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Which hooks a type overrides, so that the loop only calls what does something.
    internal readonly struct Hooks
    {
        public readonly bool Update, FixedUpdate, LateUpdate;
        public Hooks(bool u, bool f, bool l) { Update = u; FixedUpdate = f; LateUpdate = l; }
    }

    private static readonly Dictionary<Type, Hooks> HookCache = new();

    internal static Hooks HooksOf(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = new Hooks(Overrides(t, nameof(Update)), Overrides(t, nameof(FixedUpdate)), Overrides(t, nameof(LateUpdate)));
            HookCache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
