/*
 * Checks what a well-formed template turns into, using the goal, stage and ball samples. Load
 * gives a cached prototype that stays outside the scene, and Instantiate makes live copies of it.
 * The tests check that values arrive, that references point inside each copy, that hooks run once
 * and that nested templates take overrides. Each test gets a new world and an emptied hook log
 * from the constructor; the expected numbers come from the sample files, so a change there has to
 * be matched here.
 */
using System.Numerics;
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Resources;

/// <summary>The sample templates under content/templates/samples.</summary>
public sealed class TemplateTests : IDisposable
{
    private const string Goal = "templates/samples/goal";
    private const string Stage = "templates/samples/stage";
    private const string Ball = "templates/samples/ball";

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });

    public TemplateTests()
    {
        _world.Scenes.Create("test");
        LifecycleLog.Entries.Clear();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Loading_gives_a_cached_detached_prototype_that_never_runs()
    {
        var prototype = _world.Resources.Load<GameObject>(Goal);

        // The path with its extension leads to the same cached prototype as the path without it.
        Assert.Same(prototype, _world.Resources.Load<GameObject>(Goal + ".json"));
        Assert.True(_world.Resources.IsLoaded(Goal));
        Assert.Null(prototype.Scene);
        Assert.False(prototype.ActiveInHierarchy);
        Assert.DoesNotContain(prototype, _world.AllObjects);
        // Frames are run so that a prototype wrongly registered with the world would have had the
        // chance to call its hooks.
        _world.Run(2);
        Assert.Empty(LifecycleLog.Entries);
        Assert.Same(prototype.GetComponent<SampleLink>(), _world.Resources.Load<SampleLink>(Goal));
    }

    [Fact]
    public void Template_values_land_on_objects_and_components()
    {
        var goal = _world.Resources.Instantiate(Goal);
        var link = goal.GetComponent<SampleLink>()!;
        var net = goal.Transform.Find("Net")!;
        // Find reaches this object even though it is inactive, as checked below.
        var mesh = goal.Transform.Find("Net/Mesh")!;

        Assert.Equal(("Goal", "Goal", 3), (goal.Name, goal.Tag, goal.Layer));
        Assert.Equal(new Vector3(0, 0, 30), goal.Transform.LocalPosition);
        Assert.Equal(180f, net.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(7.32f, 2.44f, 1), mesh.LocalScale);
        Assert.False(mesh.GameObject.ActiveSelf);
        Assert.Equal(4f, link.Speed);
        // Reach reads a private readonly field that starts at 1, so 6 shows that the template can
        // set even that.
        Assert.Equal(6f, link.Reach);
        Assert.Equal(2, link.Hits);
        Assert.Equal(SampleMode.Curved, link.Mode);
        Assert.Equal(Color.FromHex("#FF8000"), link.Tint);
        // For unit quaternions a dot product near 1 means nearly the same rotation, which allows
        // for rounding. The negated quaternion stands for the same rotation but would give about
        // -1 and fail.
        Assert.True(Quaternion.Dot(MathUtil.Euler(0, 90, 0), link.Tilt) > 0.9999f);
        Assert.Equal(new[] { (0f, 0f, 0f), (1f, 2f, 1f) }, link.Curve!.Keys.Select(k => (k.Time, k.Value, k.InTangent)));
        // SampleSpan is a record, so this compares Min and Max, not the reference.
        Assert.Equal(new SampleSpan(1, 3), link.Span);
        Assert.Equal(2.5f, link.Settings.Power);
        Assert.Equal(new[] { 1, 2, 3 }, link.Settings.Steps);
        Assert.Equal(0.5f, link.Anchor.Weight);
        Assert.Equal("net", net.GameObject.GetComponent<SampleCounter>()!.Label);
    }

    [Fact]
    public void References_point_into_each_instance_and_instances_share_no_records()
    {
        var first = _world.Resources.Instantiate(Goal);
        var second = _world.Resources.Instantiate(Goal);

        foreach (var goal in new[] { first, second })
        {
            var link = goal.GetComponent<SampleLink>()!;
            var net = goal.Transform.Find("Net")!;
            Assert.Same(net, link.Target);
            Assert.Same(net.GameObject.GetComponent<SampleCounter>(), link.Counter);
            // The order counts: the list must keep the order of the template's references.
            Assert.Equal(new[] { goal.Transform.Find("PostLeft"), goal.Transform.Find("PostRight"), goal.Transform.Find("Net/Mesh") }, link.Waypoints);
            Assert.Same(net, link.Named["net"]);
            Assert.Same(net, link.Settings.Aim);
            Assert.Same(goal.Transform.Find("PostLeft"), link.Anchor.Point);
            // Set in Awake, so it shows that the references were already pointing into this copy
            // when the component woke.
            Assert.True(link.TargetWasInsideOnAwake);
        }
        var a = first.GetComponent<SampleLink>()!;
        var b = second.GetComponent<SampleLink>()!;
        Assert.NotSame(a.Settings, b.Settings);
        Assert.NotSame(a.Waypoints, b.Waypoints);
        // Emptying the first instance's list must reach neither the second instance nor the
        // prototype; both keep their three steps.
        a.Settings.Steps.Clear();
        Assert.Equal(3, b.Settings.Steps.Count);
        Assert.Equal(3, _world.Resources.Load<SampleLink>(Goal).Settings.Steps.Count);
    }

    [Fact]
    public void Each_component_of_an_instance_wakes_once_and_inactive_parts_stay_asleep()
    {
        var goal = _world.Resources.Instantiate(Goal);
        // The frame gives Start its chance to run before the hooks are counted.
        _world.Run(1);

        var net = goal.Transform.Find("Net")!.GameObject.GetComponent<SampleCounter>()!;
        var mesh = goal.Transform.Find("Net/Mesh")!.GameObject.GetComponent<SampleCounter>()!;
        var link = goal.GetComponent<SampleLink>()!;
        foreach (var c in new Component[] { net, link })
            Assert.Equal((1, 1, 1), (LifecycleLog.Count("Awake", c), LifecycleLog.Count("OnEnable", c), LifecycleLog.Count("Start", c)));
        Assert.Equal(0, LifecycleLog.Count("Awake", mesh));
        // One for the net's counter and one for the link. A third would mean that the inactive
        // mesh or the prototype had woken too.
        Assert.Equal(2, LifecycleLog.Count("Awake"));
    }

    [Fact]
    public void Nested_templates_take_overrides_and_outer_references_reach_into_them()
    {
        var stage = _world.Resources.Instantiate(Stage);
        var goal = stage.Transform.Find("Goal")!;
        var goal2 = stage.Transform.Find("Goal2")!;
        var link = stage.GetComponent<SampleLink>()!;
        var goalLink = goal.GameObject.GetComponent<SampleLink>()!;
        var goal2Link = goal2.GameObject.GetComponent<SampleLink>()!;

        // A goal by itself stands at z 30, so both positions here come from the stage.
        Assert.Equal(new Vector3(0, 0, 40), goal.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 80), goal2.LocalPosition);
        Assert.Equal("Goal", goal.GameObject.Tag);
        // The stage overrides the speed of the first goal only; the second keeps the 4 from the
        // goal template.
        Assert.Equal(9f, goalLink.Speed);
        Assert.Equal(4f, goal2Link.Speed);
        Assert.True(goal.Find("Net/Mesh")!.GameObject.ActiveSelf);
        Assert.False(goal2.Find("Net/Mesh")!.GameObject.ActiveSelf);

        // Inside each nested goal its own references stay its own.
        Assert.Same(goal.Find("Net"), goalLink.Target);
        Assert.Same(goal2.Find("Net"), goal2Link.Target);
        // A goal by itself has three waypoints. The override replaces the whole list with one
        // entry, and that entry points into the sibling goal.
        Assert.Same(goal2.Find("Net"), Assert.Single(goalLink.Waypoints));

        // These references belong to the stage and reach into the first goal, to an object and to
        // a component on it.
        Assert.Same(goal.Find("Net"), link.Target);
        Assert.Same(goal.Find("Net")!.GameObject.GetComponent<SampleCounter>(), link.Counter);
        Assert.Equal(new[] { goal, goal2.Find("PostRight") }, link.Waypoints);
        // An asset reference is outside the hierarchy: every instance points at the prototype.
        Assert.Same(_world.Resources.Load<GameObject>(Ball), link.Outside);
        // A second stage shares the same ball prototype, unlike references inside the hierarchy,
        // which are redirected for each copy.
        Assert.Same(link.Outside, _world.Resources.Instantiate(Stage).GetComponent<SampleLink>()!.Outside);
    }
}
