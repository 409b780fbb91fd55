/*
 * Checks what the manager does across many tweens: finding them by id, choosing the clock that
 * drives them, and stopping them when an object or component goes away. Tests start tweens in a
 * TweenWorld, run part of their duration, act on the manager or the world, and run on to see that
 * stopped tweens stay still. Most values go linearly from 0 to 1 in one second, so a value is also
 * the time its tween has run. Captured locals serve as the tweened values, which needs no scene
 * object.
 */
using System.Numerics;
using CurveKick.Engine.Tweening;

namespace CurveKick.Engine.Tests.Tweening;

public class TweenManagerTests
{
    /// <summary>
    /// Carries no behaviour; it gives tests a component whose identity serves as a tween's id or
    /// target.
    /// </summary>
    private sealed class Owner : Component { }

    /// <summary>
    /// Killing leaves X at 5, and completing jumps it to 10. OnKill runs once in both cases, so it
    /// marks the end of a tween however it ends, while OnComplete runs only on completion.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_by_id_stops_where_it_is_while_complete_by_id_runs_the_completion_once(bool complete, float x, int completions)
    {
        using var w = new TweenWorld();
        var t = w.Object();
        var other = w.Object("other");
        int completed = 0, killed = 0;
        t.TweenMoveX(10f, 1f).SetId("ball_checker").OnComplete(() => completed++).OnKill(() => killed++);
        t.TweenMoveY(10f, 1f).SetId("ball_checker");
        other.TweenMoveX(10f, 1f).SetId("something_else");
        w.Seconds(0.5f);

        // The count covers both tweens with the id, X and Y, and leaves out the one on the other
        // object.
        int count = complete ? w.Tweens.Complete("ball_checker") : w.Tweens.Kill("ball_checker");
        w.Seconds(1f);

        Assert.Equal(2, count);
        Assert.Equal(x, t.Position.X, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        Assert.False(w.Tweens.IsTweening("ball_checker"));
        Assert.Equal(10f, other.Position.X);
    }

    [Fact]
    public void Ids_match_by_equality_so_equal_strings_and_the_same_component_both_work()
    {
        using var w = new TweenWorld();
        var owner = w.Object("owner").GameObject.AddComponent<Owner>();
        float a = 0, b = 0;
        w.Tweens.To(() => a, v => a = v, 1f, 1f).SetId("new_level_move_id");
        w.Tweens.To(() => b, v => b = v, 1f, 1f).SetId(owner);

        // A string built at run time is a different object from the literal, so this match would
        // fail if ids were compared by reference.
        var builtAtRunTime = new string("new_level_move_id".ToCharArray());
        Assert.True(w.Tweens.IsTweening(builtAtRunTime));
        Assert.True(w.Tweens.IsTweening(owner));
        // A second Owner is not the same component, so it must not match although its type and
        // contents are alike.
        Assert.False(w.Tweens.IsTweening(new Owner()));

        Assert.Equal(1, w.Tweens.Kill(builtAtRunTime));
        Assert.Equal(1, w.Tweens.Kill(owner));
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_and_physics_tweens_while_unscaled_ones_run()
    {
        using var w = new TweenWorld();
        float scaled = 0, unscaled = 0, physics = 0;
        w.Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        w.Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(TweenUpdate.Unscaled);
        w.Tweens.To(() => physics, v => physics = v, 1f, 1f).SetUpdate(TweenUpdate.Physics);

        // At scale 0 only the unscaled tween moves. Half a second at scale 0.5 then gives the
        // scaled one 0.25, while the unscaled one has had its full second.
        w.World.Time.TimeScale = 0f;
        w.Seconds(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0f, physics);
        Assert.Equal(0.5f, unscaled, 3);

        w.World.Time.TimeScale = 0.5f;
        w.Seconds(0.5f);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Physics_tweens_advance_by_whole_steps_only_in_physics_steps()
    {
        using var w = new TweenWorld();
        float value = 0;
        // A step of 0.02 is a fifth of the duration, so the value grows by 0.2 per step and
        // finishes with the fifth.
        w.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetUpdate(TweenUpdate.Physics);

        w.World.Tick(0.01f); // no step yet
        Assert.Equal(0f, value);
        w.World.Tick(0.01f); // one step of 0.02
        Assert.Equal(0.2f, value, 4);
        w.World.Tick(0.045f); // two steps, 0.005 carried over
        Assert.Equal(0.6f, value, 4);
        w.World.Tick(0.035f); // two more
        Assert.Equal(1f, value);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_an_object_stops_the_tweens_of_its_transform_without_completing_them()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        int completed = 0, killed = 0;
        t.TweenMoveX(10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        t.TweenScale(2f, 1f);
        w.Seconds(0.5f);

        // Destroy takes effect at the end of the frame, so the tweens move once more. The resting
        // position is therefore read only after that frame.
        w.World.Destroy(t.GameObject);
        w.Frames(1); // destroyed at the end of this frame, after the tweens ran
        float x = t.Position.X;
        w.Seconds(1f);

        Assert.Equal(x, t.Position.X);
        Assert.Equal(0, completed);
        // OnKill was set on the move alone, so it counts 1 although the scale tween is stopped as
        // well.
        Assert.Equal(1, killed);
        Assert.Equal(0, w.Tweens.ActiveCount);
        Assert.False(t.TweenMoveY(5f, 1f).IsActive); // too late: the object is gone
    }

    [Fact]
    public void Destroying_a_component_stops_tweens_it_owns_or_targets_but_not_others_on_its_object()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        var owner = t.GameObject.AddComponent<Owner>();
        float owned = 0, targeted = 0;
        // The component is tied to the first tween as its id and to the second as its target;
        // either link is enough to stop a tween with it. The third belongs to the transform, which
        // lives on.
        w.Tweens.To(() => owned, v => owned = v, 1f, 1f).SetId(owner);
        w.Tweens.To(owner, (_) => targeted, (_, v) => targeted = v, 1f, 1f);
        t.TweenMoveX(10f, 1f);
        w.Seconds(0.5f);

        // DestroyImmediate doesn't wait for the end of the frame, so both values stay at 0.5
        // without an extra step.
        w.World.DestroyImmediate(owner);
        w.Seconds(0.5f);

        Assert.Equal(0.5f, owned, 3);
        Assert.Equal(0.5f, targeted, 3);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_with_the_same_id()
    {
        using var w = new TweenWorld();
        float a = 0, b = 0, c = 0;
        Tweener<float>? self = null;
        // The tween kills itself from within its own update, while the manager is in the middle of
        // running it.
        self = w.Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => { if (a >= 0.5f) w.Tweens.Kill("id"); });
        self.SetId("id");
        bool killedCompleted = false;
        self.OnComplete(() => killedCompleted = true);

        // Completing the first starts a follower with the same id, which keeps running.
        w.Tweens.To(() => b, v => b = v, 1f, 1f).SetId("chain")
            .OnComplete(() => w.Tweens.To(() => c, v => c = v, 1f, 1f).SetId("chain"));
        w.Seconds(0.25f);
        // Completion starts the follower under the id being completed. The call must not finish
        // that new tween as well, so c stands at 0.5 half a second later.
        w.Tweens.Complete("chain");

        w.Seconds(0.5f);
        // The kill lands in the first frame that reaches 0.5, and a frame adds about 0.017, hence
        // the upper bound.
        Assert.InRange(a, 0.5f, 0.52f);
        Assert.False(killedCompleted);
        Assert.False(self.IsActive);
        Assert.Equal(1f, b);
        Assert.True(w.Tweens.IsTweening("chain"));
        Assert.Equal(0.5f, c, 3);
    }

    [Fact]
    public void Kill_all_with_completion_finishes_everything()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        int completed = 0;
        t.TweenMove(Vector3.One, 1f).OnComplete(() => completed++);
        w.Tweens.DelayedCall(3f, () => completed++);
        t.TweenScale(3f, 1f).Pause();
        Assert.Equal(3, w.Tweens.ActiveCount);

        // Paused tweens and waiting delayed calls are finished too, which gives 3. Only two of
        // them have a callback that counts.
        Assert.Equal(3, w.Tweens.KillAll(complete: true));
        Assert.Equal(2, completed);
        Assert.Equal(Vector3.One, t.Position);
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }
}
