/*
 * Tests how World.Instantiate clones object hierarchies: what is copied, shared, remapped or
 * dropped, which scene the clone joins, and when its components wake. xUnit builds a new instance
 * of the class for each test, so every test starts with its own world and a scene named "test".
 * LifecycleLog is static and outlives those instances, so the constructor empties it, and tests
 * that count events empty it again after their setup and before cloning. BuildPlayer supplies the
 * sample hierarchy for most tests; the prototype, pose and refusal tests build smaller ones.
 */
using System.Numerics;
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Resources;

public sealed class ClonerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });
    private readonly Scene _scene;

    public ClonerTests()
    {
        _scene = _world.Scenes.Create("test");
        LifecycleLog.Entries.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Player { Hand { Finger (inactive) }, Foot } with a link on the root, and a ball outside.</summary>
    private (GameObject Player, SampleLink Link, GameObject Ball) BuildPlayer()
    {
        var player = new GameObject(_world, "Player") { Tag = "Player", Layer = 5 };
        var hand = new GameObject(_world, "Hand");
        // Passing false keeps the local pose as it is instead of preserving the world pose. The
        // local values are set after parenting, so they are the ones the tests expect to find on
        // the copy.
        hand.Transform.SetParent(player.Transform, false);
        hand.Transform.LocalPosition = new Vector3(1, 2, 3);
        hand.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        hand.Transform.LocalScale = new Vector3(2, 2, 2);
        var finger = new GameObject(_world, "Finger") { Layer = 7 };
        finger.Transform.SetParent(hand.Transform, false);
        // Switched off before its counter is added, so this branch is asleep from the start; a
        // copy of it must stay asleep until it is activated.
        finger.SetActive(false);
        finger.AddComponent<SampleCounter>().Label = "finger";
        var foot = new GameObject(_world, "Foot");
        foot.Transform.SetParent(player.Transform, false);
        var footCounter = foot.AddComponent<SampleCounter>();
        footCounter.Label = "foot";
        // A second component of the same type on one object lets tests check that component order
        // and Enabled are copied, and that a component is matched by its place rather than only by
        // type.
        var disabled = foot.AddComponent<SampleCounter>();
        disabled.Enabled = false;
        var ball = new GameObject(_world, "Ball");

        // Aim points back into the hierarchy from inside a data record, so copying the record must
        // also remap the references it holds.
        var settings = new SampleSettings { Power = 3, Steps = { 1, 2 }, Aim = finger.Transform };
        settings.Next = settings; // a cycle must survive as a cycle
        var link = player.AddComponent<SampleLink>();
        link.Target = hand.Transform;
        link.Counter = footCounter;
        link.Outside = ball;
        // Mixes targets inside the hierarchy with one outside it, and includes the inactive
        // finger, so a single list covers remapping and keeping.
        link.Waypoints = new List<Transform> { hand.Transform, ball.Transform, finger.Transform };
        link.Extra = new[] { foot.Transform };
        link.Named = new Dictionary<string, Transform> { ["foot"] = foot.Transform, ["ball"] = ball.Transform };
        link.Settings = settings;
        // Two fields hold one record; the copy must again hold one record in both, not two equal
        // ones.
        link.SecondSettings = settings;
        link.Tag2 = new SampleTag().WithText("ten");
        link.Anchor = new SampleAnchor { Point = finger.Transform, Weight = 0.25f };
        // Both materials are set up alike, yet the copy is expected to share Paint and to receive
        // its own OwnPaint.
        link.Paint = new Material { Name = "shared", Color = Color.FromHex("#FF0000") };
        link.OwnPaint = new Material { Name = "own", Color = Color.FromHex("#00FF00") };
        link.Hits = 7;
        link.SetSpeed(5);
        // The copy is expected to have 0 here, so a value other than the default is needed to show
        // that it was left behind.
        link.Scratch = 99;
        // A listener on the original, so that the copy's lack of listeners proves something.
        link.Fired += () => { };
        return (player, link, ball);
    }

    [Fact]
    public void Copies_the_hierarchy_with_names_tags_layers_active_flags_and_local_transforms()
    {
        var (player, _, _) = BuildPlayer();
        // Moves the root as well, because it has no parent and its local position must still be
        // carried over.
        player.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = _world.Instantiate(player);

        Assert.NotSame(player, copy);
        Assert.Equal(("Player", "Player", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(_scene, copy.Scene);
        Assert.Contains(copy, _scene.RootObjects);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.LocalPosition);
        var hand = copy.Transform.Find("Hand")!;
        Assert.Equal(new Vector3(1, 2, 3), hand.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), hand.LocalScale);
        Assert.Equal(90f, hand.LocalEulerAngles.Y, 3);
        var finger = copy.Transform.Find("Hand/Finger")!.GameObject;
        Assert.False(finger.ActiveSelf);
        Assert.Equal(7, finger.Layer);
        // Compares sequences, so the children must also keep their order.
        Assert.Equal(new[] { "Hand", "Foot" }, copy.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(player.Components.Select(c => c.GetType()), copy.Components.Select(c => c.GetType()));
        var feet = copy.Transform.Find("Foot")!.GameObject.GetComponents<SampleCounter>();
        Assert.Equal(new[] { true, false }, feet.Select(c => c.Enabled));
    }

    [Fact]
    public void References_inside_the_hierarchy_are_remapped_and_references_outside_kept()
    {
        var (player, link, ball) = BuildPlayer();

        var copy = _world.Instantiate(player);
        var c = copy.GetComponent<SampleLink>()!;
        var hand = copy.Transform.Find("Hand")!;
        var finger = copy.Transform.Find("Hand/Finger")!;
        var foot = copy.Transform.Find("Foot")!;

        Assert.Same(hand, c.Target);
        Assert.Same(foot.GameObject.GetComponent<SampleCounter>(), c.Counter);
        Assert.Same(ball, c.Outside);
        Assert.NotSame(link.Waypoints, c.Waypoints);
        // The finger is inactive but must still be remapped, and the order of hand, ball and
        // finger must hold.
        Assert.Equal(new[] { hand, ball.Transform, finger }, c.Waypoints);
        Assert.NotSame(link.Extra, c.Extra);
        Assert.Same(foot, Assert.Single(c.Extra));
        Assert.Same(foot, c.Named["foot"]);
        Assert.Same(ball.Transform, c.Named["ball"]);
        Assert.Same(finger, c.Anchor.Point);
        Assert.Equal(0.25f, c.Anchor.Weight);
        // The original is untouched.
        Assert.Same(player.Transform.Find("Hand"), link.Target);
        // Checks that remapping was written to the copy and not back into the original's fields.
        Assert.Same(player.Transform.Find("Hand/Finger"), link.Anchor.Point);
    }

    [Fact]
    public void Data_records_are_deep_copied_assets_shared_and_events_left_behind()
    {
        var (player, link, _) = BuildPlayer();

        var c = _world.Instantiate(player).GetComponent<SampleLink>()!;

        Assert.NotSame(link.Settings, c.Settings);
        Assert.Equal(3f, c.Settings.Power);
        Assert.NotSame(link.Settings.Steps, c.Settings.Steps);
        Assert.Same(c.Transform.Find("Hand/Finger"), c.Settings.Aim);
        // Next must lead to the copied record itself. Leading to the original would tie the two
        // objects together, and copying it anew at each visit would never end.
        Assert.Same(c.Settings, c.Settings.Next);
        Assert.Same(c.Settings, c.SecondSettings);
        // Changing the copy's list and then reading the original's shows that the two do not share
        // storage.
        c.Settings.Steps.Add(3);
        Assert.Equal(new[] { 1, 2 }, link.Settings.Steps);

        Assert.NotSame(link.Tag2, c.Tag2);
        Assert.Equal("ten", c.Tag2!.Text);

        Assert.Same(link.Paint, c.Paint);
        Assert.NotSame(link.OwnPaint, c.OwnPaint);
        Assert.Equal(link.OwnPaint!.Color, c.OwnPaint!.Color);

        Assert.Equal(7, c.Hits);
        Assert.Equal(5f, c.Speed);
        Assert.Equal(0, c.Scratch);
        Assert.False(c.HasFiredListeners);
    }

    [Fact]
    public void Each_copied_component_wakes_once_after_its_references_are_wired()
    {
        var (player, _, _) = BuildPlayer();
        // Runs a frame so that the original gets through its own start-up, then clears the log.
        // The total of Awake entries further down would otherwise include the original's.
        _world.Run(1);
        LifecycleLog.Entries.Clear();

        var copy = _world.Instantiate(player);
        var link = copy.GetComponent<SampleLink>()!;
        // Inactive objects must be included, or the finger's counter would be missing and Single
        // below would throw.
        var counters = copy.GetComponentsInChildren<SampleCounter>(includeInactive: true);
        var foot = counters.Single(x => x.Label == "foot" && x.Enabled);
        var disabled = counters.Single(x => !x.Enabled);
        var finger = counters.Single(x => x.Label == "finger");

        // Shows that the link's target had already been remapped when its Awake ran; wiring
        // references after waking would break this.
        Assert.True(link.TargetWasInsideOnAwake);
        Assert.Equal((1, 1), (LifecycleLog.Count("Awake", link), LifecycleLog.Count("OnEnable", link)));
        Assert.Equal((1, 1), (LifecycleLog.Count("Awake", foot), LifecycleLog.Count("OnEnable", foot)));
        // A disabled component on an active object still gets Awake, but not OnEnable.
        Assert.Equal((1, 0), (LifecycleLog.Count("Awake", disabled), LifecycleLog.Count("OnEnable", disabled)));
        Assert.Equal(0, LifecycleLog.Count("Awake", finger));
        Assert.Equal(3, LifecycleLog.Count("Awake")); // link, foot and the disabled counter: nothing of the original wakes again
        // Two frames are run so that a Start repeated on the second one would show up as a count
        // of 2.
        _world.Run(2);
        Assert.Equal(1, LifecycleLog.Count("Start", link));
        Assert.Equal(1, LifecycleLog.Count("Start", foot));

        copy.Transform.Find("Hand/Finger")!.GameObject.SetActive(true);
        // No frame runs between activation and this check, so Awake has to happen within SetActive
        // itself.
        Assert.Equal(1, LifecycleLog.Count("Awake", finger));
    }

    [Fact]
    public void A_copy_of_an_inactive_original_stays_asleep_until_activated()
    {
        var (player, _, _) = BuildPlayer();
        player.SetActive(false);
        // Cleared after the original is switched off, so entries from building it or disabling it
        // do not count. The log must then stay empty through both the cloning and a whole frame.
        LifecycleLog.Entries.Clear();

        var copy = _world.Instantiate(player);
        _world.Run(1);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(LifecycleLog.Entries);
        copy.SetActive(true);
        Assert.Equal(1, LifecycleLog.Count("Awake", copy.GetComponent<SampleLink>()!));
    }

    [Fact]
    public void A_prototype_outside_every_scene_is_cloned_into_the_active_scene_or_the_parents_scene()
    {
        // A detached object belongs to no scene, so its Scene is null and it is not active in the
        // hierarchy, even after it has been cloned.
        var prototype = GameObject.CreateDetached(_world, "Proto");
        var child = GameObject.CreateDetached(_world, "Child");
        child.Transform.SetParent(prototype.Transform, false);
        var link = prototype.AddComponent<SampleLink>();
        link.Target = child.Transform;
        child.AddComponent<SampleCounter>();
        Assert.Empty(LifecycleLog.Entries); // prototypes never run

        // Cloned before the second scene is created, so the scene from the constructor is the one
        // it must join.
        var root = _world.Instantiate(prototype);
        var other = _world.Scenes.Create("other");
        var holder = new GameObject(_world, "Holder", other);
        // With a parent given, the parent's scene decides, and the clone's children must join it
        // too.
        var underParent = _world.Instantiate(prototype, holder.Transform);

        Assert.Same(_scene, root.Scene);
        Assert.True(root.ActiveInHierarchy);
        Assert.Same(root.Transform.Find("Child"), root.GetComponent<SampleLink>()!.Target);
        Assert.Same(other, underParent.Scene);
        Assert.Same(other, underParent.Transform.Find("Child")!.GameObject.Scene);
        Assert.Same(holder.Transform, underParent.Transform.Parent);
        // One Awake from the child's counter in either clone: 1 + 1 = 2.
        Assert.Equal(2, LifecycleLog.Count("Awake", root.GetComponentInChildren<SampleCounter>()!) + LifecycleLog.Count("Awake", underParent.GetComponentInChildren<SampleCounter>()!));
        Assert.Null(prototype.Scene);
        Assert.False(prototype.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_position_stays_keeps_the_world_pose_otherwise_the_local_one(bool worldPositionStays)
    {
        var holder = new GameObject(_world, "Holder");
        holder.Transform.LocalPosition = new Vector3(0, 0, 5);
        var mover = new GameObject(_world, "Mover");
        mover.Transform.SetParent(holder.Transform, false);
        mover.Transform.LocalPosition = new Vector3(1, 0, 0);
        var target = new GameObject(_world, "Target");
        target.Transform.LocalPosition = new Vector3(0, 10, 0);

        var copy = _world.Instantiate(mover, target.Transform, worldPositionStays);

        // The mover's world position is (0, 0, 5) + (1, 0, 0) = (1, 0, 5), which is kept when the
        // flag is true. Otherwise its local (1, 0, 0) is applied under the target at (0, 10, 0),
        // giving (1, 10, 0).
        var expected = worldPositionStays ? new Vector3(1, 0, 5) : new Vector3(1, 10, 0);
        Assert.True(Vector3.Distance(expected, copy.Transform.Position) < 1e-4f, $"at {copy.Transform.Position}");
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (player, _, _) = BuildPlayer();
        var foot = player.Transform.Find("Foot")!.GameObject;
        // Takes the disabled counter at index 1, so returning the first counter of the copied
        // object would fail the Enabled check below.
        var second = foot.GetComponents<SampleCounter>()[1];

        var copy = _world.Instantiate(second);

        Assert.NotSame(second, copy);
        Assert.False(copy.Enabled);
        Assert.Equal("Foot", copy.GameObject.Name);
    }

    /// <summary>
    /// Has no constructor without parameters, so the cloner cannot create a second one, and cloning
    /// any hierarchy that holds it must fail.
    /// </summary>
    private sealed class NeedsArgument : Component
    {
        public NeedsArgument(int value) { Value = value; }
        public int Value { get; }
    }

    [Fact]
    public void A_copy_that_cannot_be_made_leaves_nothing_behind()
    {
        var (player, _, _) = BuildPlayer();
        // Sits on a child rather than the root, so the failure concerns an object further down in
        // the hierarchy.
        player.Transform.Find("Foot")!.GameObject.AddComponent(new NeedsArgument(3));
        // Counted after the original is complete, so any difference after the failed call comes
        // from objects that the attempt left in the world or scene.
        int objects = _world.ObjectCount, roots = _scene.RootObjects.Count;
        LifecycleLog.Entries.Clear();

        var e = Assert.Throws<InvalidOperationException>(() => _world.Instantiate(player));

        Assert.Contains("NeedsArgument", e.Message);
        Assert.Equal((objects, roots), (_world.ObjectCount, _scene.RootObjects.Count));
        // Nothing may wake before the whole copy has succeeded; otherwise components of an
        // abandoned copy would already have run.
        Assert.Empty(LifecycleLog.Entries);
    }

    [Fact]
    public void Cloning_without_a_scene_or_of_a_destroyed_object_is_refused()
    {
        // This world has no scene, and the detached prototype has none to offer, so a clone
        // without a parent has nowhere to go.
        using var empty = new World(new WorldOptions { RethrowExceptions = true });
        var prototype = GameObject.CreateDetached(empty, "Proto");
        Assert.Throws<InvalidOperationException>(() => empty.Instantiate(prototype));

        var gone = new GameObject(_world, "Gone");
        // Destroys at once, so no frame is needed before trying to clone the dead object.
        _world.DestroyImmediate(gone);
        Assert.Throws<InvalidOperationException>(() => _world.Instantiate(gone));
        // Leaves the shared fixture's world as the current one after a second world was created;
        // that second world is disposed only when the method ends.
        _world.MakeCurrent();
    }
}
