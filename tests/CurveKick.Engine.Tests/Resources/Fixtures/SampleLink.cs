/*
 * Holds members of many shapes, such as references, collections, records and private exposed
 * fields, so that tests can fill them from a template and compare instances. Its hooks write to
 * the shared log, and Awake first notes whether Target already lay under this object.
 */
using System.Numerics;
using CurveKick.Engine.Resources;

namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>Every kind of member the cloner and the templates handle.</summary>
public sealed class SampleLink : Component
{
    public Transform? Target;
    public SampleCounter? Counter;
    public GameObject? Outside;
    public List<Transform> Waypoints = new();
    public Transform[] Extra = Array.Empty<Transform>();
    public Dictionary<string, Transform> Named = new();
    public SampleSettings Settings = new();
    public SampleSettings? SecondSettings;
    public SampleTag? Tag2;
    public SampleAnchor Anchor;
    public Material? Paint;
    [CopyByValue] public Material? OwnPaint;
    public SampleMode Mode;
    public Color Tint;
    public Quaternion Tilt = Quaternion.Identity;
    public SampleCurve? Curve;
    public SampleSpan? Span;
    public SampleSound? Clip;
    public int Hits { get; set; }
    [Exposed] private float _speed = 1f;
    /// <summary>
    /// Readonly, so no method here can change it after construction, yet the goal template's test
    /// reads 6 from it.
    /// </summary>
    [Exposed] private readonly float _reach = 1f;
    [NonSerialized] public int Scratch;

    public event Action? Fired;

    public float Speed => _speed;
    public float Reach => _reach;
    public bool HasFiredListeners => Fired != null;
    /// <summary>
    /// Stays false when Target is null or outside this hierarchy at the moment Awake runs.
    /// </summary>
    public bool TargetWasInsideOnAwake;

    public void SetSpeed(float speed) => _speed = speed;

    protected internal override void Awake()
    {
        // Copies must be wired before they wake.
        TargetWasInsideOnAwake = Target != null && Target.IsChildOf(Transform);
        LifecycleLog.Add("Awake", this);
    }

    protected internal override void OnEnable() => LifecycleLog.Add("OnEnable", this);
    protected internal override void Start() => LifecycleLog.Add("Start", this);
}
