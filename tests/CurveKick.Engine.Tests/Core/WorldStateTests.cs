/*
 * Exercises values and events that are declared once per class but stored separately for each
 * world. A Manager component registers itself and subscribes in Awake, then undoes both in
 * OnDestroy, and the tests watch which world those steps touch. The current world, which belongs
 * to a thread, decides what the static members refer to: creating a world makes it current, and
 * Enter does so for the length of a using block. The tests cover several worlds on one thread,
 * worlds on parallel threads, a thread with no world, and disposal.
 */
namespace CurveKick.Engine.Tests.Core;

/// <summary>World-scoped values and events: each world keeps its own, whoever drives it and from which thread.</summary>
public class WorldStateTests
{
    /// <summary>A manager reached through a class-wide instance, and a class-wide event it raises and hears.</summary>
    private sealed class Manager : Component
    {
        private static readonly WorldLocal<Manager> instance = new();
        private static readonly WorldEvent<Action<string>> onPing = new();

        /// <summary>
        /// Answers for the current world, so the same expression gives different managers inside
        /// and outside an Enter scope.
        /// </summary>
        public static Manager? Instance => instance.Current;
        /// <summary>
        /// Neither accessor takes a world, so adding and removing both act on the current one.
        /// </summary>
        public static event Action<string>? OnPing { add => onPing.Add(value); remove => onPing.Remove(value); }

        public readonly List<string> Heard = new();
        /// <summary>
        /// Captured inside the hooks, since the current world may have been switched back by the
        /// time a test looks.
        /// </summary>
        public World? CurrentInAwake, CurrentInDestroy;

        /// <summary>
        /// Set names the component's world explicitly, but the subscription goes to the current
        /// one. Both reach the same world only if the engine enters it before calling the hook.
        /// </summary>
        protected internal override void Awake()
        {
            CurrentInAwake = World.CurrentOrNull;
            instance.Set(World, this);
            OnPing += Hear;
        }

        /// <summary>
        /// Undoes Awake under the same condition: were another world current, the handler would
        /// stay behind in this one.
        /// </summary>
        protected internal override void OnDestroy()
        {
            CurrentInDestroy = World.CurrentOrNull;
            OnPing -= Hear;
            instance.Release(World, this);
        }

        /// <summary>
        /// Raises the event in the component's own world, whichever is current. The result is null
        /// when nobody has subscribed there.
        /// </summary>
        public void Ping(string what) => onPing.In(World)?.Invoke(what);
        private void Hear(string what) => Heard.Add(what);
    }

    private static Manager AddManager(World world) => new GameObject(world, "manager").AddComponent<Manager>();

    [Fact]
    public void Two_worlds_on_one_thread_keep_their_own_instance_and_events()
    {
        using var a = TestWorld.Create();
        using var b = TestWorld.Create();
        // b is current (the last one made); a's manager still wakes with a current.
        var inA = AddManager(a);
        Assert.Same(a, inA.CurrentInAwake);
        // Waking a component in a makes a current only for the hook, and b is back afterwards.
        Assert.Same(b, World.CurrentOrNull);
        var inB = AddManager(b);

        Assert.Same(inB, Manager.Instance);
        using (a.Enter()) Assert.Same(inA, Manager.Instance);
        Assert.Same(inB, Manager.Instance);

        inA.Ping("a1");
        inB.Ping("b1");
        Assert.Equal(["a1"], inA.Heard);
        Assert.Equal(["b1"], inB.Heard);

        // Destroyed from b's side, a's manager leaves a's table, not b's.
        a.DestroyImmediate(inA.GameObject);
        Assert.Same(a, inA.CurrentInDestroy);
        Assert.Same(inB, Manager.Instance);
        using (a.Enter()) Assert.Null(Manager.Instance);
        // The subscriber counts show that a's handler has gone while b's was left in place.
        Assert.Equal(0, a.EventSubscriberCount);
        Assert.Equal(1, b.EventSubscriberCount);
    }

    [Fact]
    public void Worlds_on_other_threads_never_hear_each_other()
    {
        using var live = TestWorld.Create();
        var manager = AddManager(live);
        // Each thread writes only its own slot, and the slots are read after Join, so the arrays
        // need no lock.
        var heardElsewhere = new int[4];
        var failures = new Exception?[heardElsewhere.Length];
        var threads = new Thread[heardElsewhere.Length];
        // One more participant than there are workers, for the test thread. It holds everyone back
        // until all worlds exist, so the pings overlap.
        using var start = new Barrier(threads.Length + 1);
        for (int t = 0; t < threads.Length; t++)
        {
            // A for loop's variable is shared by the lambdas that capture it, so each thread needs
            // its own copy.
            int index = t;
            threads[t] = new Thread(() =>
            {
                using var w = TestWorld.Create(seed: index + 2);
                var other = AddManager(w);
                start.SignalAndWait();
                try
                {
                    for (int i = 0; i < 2_000; i++) { other.Ping("x"); w.Tick(0f); }
                    heardElsewhere[index] = other.Heard.Count;
                    Assert.Same(other, Manager.Instance);
                }
                catch (Exception e) { failures[index] = e; }
            });
            threads[t].Start();
        }
        start.SignalAndWait();
        for (int i = 0; i < 500; i++) { manager.Ping("live"); live.Tick(0f); }
        foreach (var t in threads) t.Join();

        Assert.All(failures, Assert.Null);
        Assert.Equal(500, manager.Heard.Count);
        Assert.All(manager.Heard, h => Assert.Equal("live", h));
        Assert.All(heardElsewhere, n => Assert.Equal(2_000, n));
    }

    [Fact]
    public void Keys_declared_after_a_world_was_made_find_their_slot_and_factories_run_once_per_world()
    {
        using var a = TestWorld.Create();
        using var b = TestWorld.Create();
        int made = 0;
        // More keys than any table starts with, declared after both worlds exist.
        var keys = Enumerable.Range(0, 40).Select(_ => new WorldLocal<List<int>>(_ => { made++; return new List<int>(); })).ToArray();
        // Events get the same treatment as the keys, as they too must find a slot in worlds older
        // than themselves.
        var events = Enumerable.Range(0, 40).Select(_ => new WorldEvent<Action>()).ToArray();

        // The last key is the one furthest beyond whatever the worlds had room for when they were
        // made.
        keys[^1].Of(a)!.Add(1);
        Assert.Same(keys[^1].Of(a), keys[^1].Of(a));
        Assert.Empty(keys[^1].Of(b)!);
        // One list was made for a and one for b. Repeated reads reuse them, and the 39 keys left
        // unread never ran their factory.
        Assert.Equal(2, made);

        int calls = 0;
        // The handler joins a only, so raising the event in b finds nobody and the count stays at
        // one.
        using (a.Enter()) events[^1].Add(() => calls++);
        events[^1].In(a)?.Invoke();
        events[^1].In(b)?.Invoke();
        Assert.Equal(1, calls);
        Assert.Null(events[0].In(a));
    }

    [Fact]
    public void Without_a_current_world_subscribing_throws_and_reading_answers_nothing()
    {
        var key = new WorldEvent<Action>();
        var value = new WorldLocal<object>();
        Exception? failure = null;
        // A new thread starts without a current world, whereas the test thread may already have
        // one.
        var none = new Thread(() =>
        {
            try
            {
                Assert.Null(World.CurrentOrNull);
                Assert.Throws<InvalidOperationException>(() => key.Add(() => { }));
                key.Remove(() => { }); // nothing to leave
                Assert.Null(key.Current);
                Assert.Null(value.Current);
            }
            catch (Exception e) { failure = e; }
        });
        none.Start();
        none.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void Scopes_give_the_previous_world_back_and_a_disposed_world_drops_its_state()
    {
        // Not in a using statement, because the test disposes this world itself partway through.
        var a = TestWorld.Create();
        using var b = TestWorld.Create();
        var value = new WorldLocal<string>();
        value.Set(a, "a's");
        using (a.Enter())
        {
            using (b.Enter()) Assert.Same(b, World.Current);
            Assert.Same(a, World.Current);
            Assert.Equal("a's", value.Current);
        }
        Assert.Same(b, World.Current);

        AddManager(a);
        Assert.Equal(1, a.EventSubscriberCount);
        // Disposal clears a's values and subscribers. Since a is not current at this point, b must
        // stay current.
        a.Dispose();
        Assert.Null(value.Of(a));
        Assert.Equal(0, a.EventSubscriberCount);
        Assert.Same(b, World.Current);
    }

    [Fact]
    public void A_short_lived_world_made_and_disposed_gives_the_current_world_back()
    {
        using var game = TestWorld.Create();
        // Creating the inner world makes it current, and the end of the using block hands that
        // role back to game.
        using (var solve = TestWorld.Create()) Assert.Same(solve, World.Current);
        Assert.Same(game, World.Current);
    }

    [Fact]
    public void Scene_builders_run_in_their_world_and_its_scene_events_stay_there()
    {
        using var a = TestWorld.Create();
        using var b = TestWorld.Create();
        var loaded = new List<string>();
        // Both worlds get a handler, so an event that leaked across would show up as an extra
        // entry in the list.
        b.SceneLoaded += s => loaded.Add("b:" + s.Name);
        a.SceneLoaded += s => loaded.Add("a:" + s.Name);
        World? during = null;
        // The builder runs during Load and notes the current world, which must be a even though b
        // is current outside.
        a.Scenes.Register("level", _ => during = World.CurrentOrNull);

        a.Scenes.Load("level");

        Assert.Same(a, during);
        Assert.Same(b, World.Current);
        Assert.Equal(["a:level"], loaded);
    }
}
