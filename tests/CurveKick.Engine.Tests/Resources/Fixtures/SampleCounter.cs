/*
 * Appends an entry with the hook's name and this component to a shared static log whenever one of
 * its four hooks runs, so tests can count calls per instance.
 */
namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>Records its lifecycle hooks in <see cref="LifecycleLog"/>.</summary>
public sealed class SampleCounter : Component
{
    public string Label = "";

    protected internal override void Awake() => LifecycleLog.Add("Awake", this);
    protected internal override void OnEnable() => LifecycleLog.Add("OnEnable", this);
    protected internal override void Start() => LifecycleLog.Add("Start", this);
    protected internal override void OnDestroy() => LifecycleLog.Add("OnDestroy", this);
}
