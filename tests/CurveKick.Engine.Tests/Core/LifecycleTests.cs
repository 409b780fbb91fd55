/*
 * Pins down when components receive their lifecycle hooks as objects are created, toggled, paused
 * and destroyed. A Recorder component appends each hook to one static list, and the tests drive a
 * world with Tick or Run and compare that list with the expected order. They often clear the list
 * midway, so a comparison covers only the calls since then. Further tests cover component lookup,
 * time scaling and work deferred from another thread.
 */
using CurveKick.Engine;

namespace CurveKick.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so hooks of several recorders land in one sequence and the labels tell them
        /// apart. A test must not assume it is empty after adding components.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        /// <summary>
        /// Runs after the Update entry is logged, letting a test destroy or add things in the
        /// middle of a frame.
        /// </summary>
        public Action<Recorder>? OnUpdateDo;
        private void Add(string what) => Calls.Add($"{Label}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void Start() => Add("Start");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void Update() { Add("Update"); OnUpdateDo?.Invoke(this); }
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDestroy() => Add("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Add(paused ? "Pause" : "Resume");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this empties the shared list
    /// before each one.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Hooks_run_in_frame_order_and_steps_follow_the_fixed_clock()
    {
        using var w = TestWorld.Create();
        var go = new GameObject(w, "a");
        // The callback runs before Awake, which is why Awake is already logged with the label.
        // Setting Label on the returned component would come too late for that entry.
        go.AddComponent<Recorder>(r => r.Label = "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        w.Tick(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);

        // 0.05 s of frame time holds two whole 0.02 s steps; the remainder carries over.
        Recorder.Calls.Clear();
        w.Tick(0.05f);
        Assert.Equal(2, Recorder.Calls.Count(c => c == "a.FixedUpdate"));
        Recorder.Calls.Clear();
        // The 0.01 s left over and this 0.01 s make one more whole step. Together with the first
        // tick that gives 1 + 2 + 1 = 4 steps.
        w.Tick(0.01f);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a.FixedUpdate"));
        Assert.Equal(4, w.Time.FixedStepCount);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_toggles_enable()
    {
        using var w = TestWorld.Create();
        var parent = new GameObject(w, "p");
        var child = new GameObject(w, "c");
        child.Transform.SetParent(parent.Transform);
        // The parent is switched off before the component is added, so the child is inactive
        // through its parent and even Awake has to wait.
        parent.SetActive(false);
        child.AddComponent<Recorder>(r => r.Label = "c");
        Assert.Empty(Recorder.Calls);
        w.Run(2);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        w.Tick(0.02f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Toggling outside a frame calls the hooks at once. Awake and Start are not repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void Disabled_component_gets_no_frames_and_start_waits_for_enable()
    {
        using var w = TestWorld.Create();
        var go = new GameObject(w, "a");
        // Disabling inside the callback takes effect before the component would first be enabled.
        // Awake is absent from the list expected later, because it does not wait for Enabled.
        var r = go.AddComponent<Recorder>(x => { x.Label = "a"; x.Enabled = false; });
        Recorder.Calls.Clear();
        w.Run(3);
        Assert.Empty(Recorder.Calls);
        r.Enabled = true;
        w.Tick(0.02f);
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        using var w = TestWorld.Create();
        var a = new GameObject(w, "a");
        var child = new GameObject(w, "child");
        child.Transform.SetParent(a.Transform);
        child.AddComponent<Recorder>(r => r.Label = "child");
        var b = new GameObject(w, "b");
        b.AddComponent<Recorder>(r => r.Label = "b");
        var killer = new GameObject(w, "killer").AddComponent<Recorder>(x => x.Label = "k");
        // FrameCount reads 1 during the second Tick, so the destroy falls after the list has been
        // cleared and its hooks are captured.
        killer.OnUpdateDo = k => { if (w.Time.FrameCount == 1) k.World.Destroy(a); };

        w.Tick(0.02f);
        Recorder.Calls.Clear();
        w.Tick(0.02f);
        // The child still gets its LateUpdate in the frame of the destroy, then goes.
        Assert.Contains("child.LateUpdate", Recorder.Calls);
        // The prefix keeps only OnDisable and OnDestroy, which must come in that order and once
        // each.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy" }, Recorder.Calls.Where(c => c.StartsWith("child.O")).ToArray());
        Assert.True(a.IsDestroyed && child.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Null(w.Find("child"));

        Recorder.Calls.Clear();
        w.Tick(0.02f);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("child."));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_and_destroyed_component_leaves_object()
    {
        using var w = TestWorld.Create();
        var go = new GameObject(w, "a");
        var spawner = go.AddComponent<Recorder>(x => x.Label = "s");
        Recorder? added = null;
        // Update runs again in later frames, so the null check limits this to a single new
        // component.
        spawner.OnUpdateDo = s => { if (added == null) added = s.GameObject.AddComponent<Recorder>(x => x.Label = "n"); };
        w.Tick(0.016f);
        Assert.Contains("n.Awake", Recorder.Calls);
        Assert.DoesNotContain("n.Update", Recorder.Calls);
        w.Tick(0.016f);
        Assert.Contains("n.Start", Recorder.Calls);
        Assert.Contains("n.Update", Recorder.Calls);

        // Destroying a component must leave its object and the other Recorder alone. The removal
        // is complete after the next tick, when one Recorder remains.
        w.Destroy(added);
        Assert.NotNull(go.GetComponent<Recorder>());
        w.Tick(0.016f);
        Assert.Single(go.GetComponents<Recorder>());
    }

    [Fact]
    public void Pause_and_resume_reach_active_components()
    {
        using var w = TestWorld.Create();
        // Label is set after Awake here, which does no harm because the list is cleared before the
        // pause calls.
        new GameObject(w, "a").AddComponent<Recorder>().Label = "a";
        var off = new GameObject(w, "off");
        off.AddComponent<Recorder>(r => r.Label = "off");
        off.SetActive(false);
        Recorder.Calls.Clear();
        w.SetPaused(true);
        // Pausing a world that is already paused must not send a second Pause.
        w.SetPaused(true);
        w.SetPaused(false);
        Assert.Equal(new[] { "a.Pause", "a.Resume" }, Recorder.Calls);
    }

    [Fact]
    public void Component_lookup_on_object_children_and_parents()
    {
        using var w = TestWorld.Create();
        var root = new GameObject(w, "root");
        var mid = new GameObject(w, "mid");
        var leaf = new GameObject(w, "leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        var cam = root.AddComponent<Camera>();

        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(cam, leaf.GetComponentInParent<Camera>());
        Assert.Null(mid.GetComponent<Recorder>());
        // An inactive object is skipped by the child search unless it is asked for, yet the path
        // lookup below still finds it.
        leaf.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_steps_but_not_unscaled_time()
    {
        using var w = TestWorld.Create();
        w.Run(10, 0.02f);
        w.Time.TimeScale = 0f;
        var steps = w.Time.FixedStepCount;
        var scaled = w.Time.Time;
        w.Run(10, 0.02f);
        Assert.Equal(steps, w.Time.FixedStepCount);
        Assert.Equal(scaled, w.Time.Time);
        // Twenty frames of 0.02 s make 0.4 s of unscaled time, although the last ten ran at scale
        // zero.
        Assert.Equal(0.4, w.Time.UnscaledTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Time.TimeScale = -1f);
    }

    [Fact]
    public async Task Deferred_work_from_another_thread_runs_on_the_next_frame()
    {
        using var w = TestWorld.Create();
        int ranOn = -1;
        await Task.Run(() => w.Defer(() => ranOn = Environment.CurrentManagedThreadId));
        // The value is still -1, so Defer only queued the action and did not run it on the calling
        // thread.
        Assert.Equal(-1, ranOn);
        w.Tick(0.016f);
        // No await lies between Tick and this check, so both run on the same thread and the ids
        // must match.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
