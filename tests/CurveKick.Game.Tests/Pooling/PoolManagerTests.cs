/*
 * Tests PoolManager, which hands out copies of a template and takes them back for reuse. Template
 * makes a detached object, with a PoolObject key if it is to be pooled, and Pop and Push are then
 * called on its copies. Reuse is shown by comparing instances: the same object must come back, in
 * the order it was pushed. Further tests cover objects without a key, double pushes and pushes
 * with a delay.
 */
using System.Numerics;
using CurveKick.Game;

namespace CurveKick.Game.Tests.Pooling;

public class PoolManagerTests : IDisposable
{
    /// <summary>
    /// RethrowExceptions lets an error raised inside the world reach the test instead of passing
    /// unseen.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });
    private readonly PoolManager _pool;

    public PoolManagerTests()
    {
        _world.Scenes.Create("test");
        _pool = new GameObject(_world, "pool").AddComponent<PoolManager>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty key leaves out the PoolObject, which makes copies unpooled. The scale of 2 is there
    /// to show that a copy keeps its template's scale.
    /// </summary>
    private EffectMarker Template(string key)
    {
        var t = GameObject.CreateDetached(_world, "fx");
        t.Transform.LocalScale = new Vector3(2, 2, 2);
        if (key.Length > 0) t.AddComponent<PoolObject>(p => p.Name = key);
        return t.AddComponent<EffectMarker>();
    }

    public sealed class EffectMarker : Component { }

    [Fact]
    public void Pop_places_parents_and_activates_and_reuses_first_in_first_out()
    {
        var template = Template("spark");
        var parent = new GameObject(_world, "parent");
        parent.Transform.Position = new Vector3(5, 0, 0);

        Assert.Null(_pool.Pop<EffectMarker>(null, Vector3.Zero, null));
        var a = _pool.Pop(template, new Vector3(1, 2, 3), parent.Transform)!;
        var b = _pool.Pop(template, Vector3.Zero, null)!;
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The position is in world space: taken as local to the parent at x = 5 it would come out
        // as (6, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);

        _pool.Push(a.GameObject);
        _pool.Push(b.GameObject);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(_pool.Transform, a.Transform.Parent);
        // HasPools speaks of copies waiting for reuse, so it turns false again once both have been
        // popped.
        Assert.True(_pool.HasPools(template.GameObject));

        Assert.Same(a, _pool.Pop(template, Vector3.Zero, null));
        Assert.Same(b, _pool.Pop(template, Vector3.Zero, null));
        var c = _pool.Pop(template, Vector3.Zero, null)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.False(_pool.HasPools(template.GameObject));
    }

    [Fact]
    public void Unpooled_objects_are_destroyed_on_push_and_a_double_push_keeps_one_entry()
    {
        var plain = Template("");
        var copy = _pool.Pop(plain, Vector3.Zero, null)!;
        Assert.False(_pool.HasPools(copy.GameObject));
        _pool.Push(copy.GameObject);
        // Checked only after a tick, to give the destruction time to take effect.
        _world.Tick(1 / 60f);
        Assert.True(copy.GameObject.IsDestroyed);

        var pooled = Template("p");
        var x = _pool.Pop(pooled, Vector3.Zero, null)!;
        _pool.Push(x.GameObject);
        _pool.Push(x.GameObject);
        Assert.Same(x, _pool.Pop(pooled, Vector3.Zero, null));
        // Had the double push queued x twice, this second Pop would return it while it is already
        // in use.
        Assert.NotSame(x, _pool.Pop(pooled, Vector3.Zero, null));
    }

    [Fact]
    public void Delayed_push_waits_and_dies_with_the_manager()
    {
        var template = Template("late");
        var a = _pool.Pop(template, Vector3.Zero, null)!;
        _pool.Push(a.GameObject, 0.5f);
        _world.RunFor(0.4f);
        Assert.True(a.GameObject.ActiveSelf);
        _world.RunFor(0.2f);
        Assert.False(a.GameObject.ActiveSelf);

        var b = _pool.Pop(template, Vector3.Zero, null)!;
        _pool.Push(b.GameObject, 0.5f);
        // The push still pending for b must be dropped with its manager, so b stays active well
        // past the 0.5 s.
        _world.Destroy(_pool.GameObject);
        _world.RunFor(1f);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Null(PoolManager.Instance);
    }
}
