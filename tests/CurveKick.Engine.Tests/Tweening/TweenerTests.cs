/*
 * Checks a single tween's life from start to completion and the settings that change its path:
 * delay, loops, relative ends, From, rotation modes and eases. Each test sets up a tween with
 * chained calls before the first frame, steps the world and compares the value at times where it
 * is easy to work out. Without SetEase progress is linear, so a quarter of the duration means a
 * quarter of the way. In-between values are compared with a tolerance, but final values exactly,
 * because a finished tween must land on its target and not merely near it. The last tests cover
 * control through the handle, including one whose tween is dead, and callbacks that throw.
 */
using System.Numerics;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Tweening;

namespace CurveKick.Engine.Tests.Tweening;

public class TweenerTests
{
    [Fact]
    public void Move_reaches_the_target_exactly_when_its_duration_has_passed_and_completes_once()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);

        // One second is 60 frames. Frame 59 must still fall short and frame 60 must complete, so a
        // tween that ends a frame early or late fails here.
        w.Frames(30);
        Assert.Equal(5f, t.Position.X, 3);
        w.Frames(29);
        Assert.True(t.Position.X < 10f);
        Assert.Equal(0, completed);

        w.Frames(1);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, w.Tweens.ActiveCount);

        // Running on shows that a finished tween is gone and doesn't complete again.
        w.Frames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_waits_before_starting_and_the_start_value_is_read_when_it_starts()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        bool started = false;
        t.TweenMoveX(10f, 0.5f).SetDelay(0.5f).OnStart(() => started = true);

        w.Frames(20);
        Assert.False(started);
        // The start value has to be read at the end of the delay, not when the tween was made.
        // From 4 to 10 the halfway point is 7; an early read of 0 would give 5.
        t.Position = new Vector3(4, 0, 0); // moved by someone else during the delay
        w.Frames(9);
        Assert.False(started);
        Assert.Equal(4f, t.Position.X);

        // Frame 30 ends the delay of 0.5 s. OnStart belongs to this moment, not to the creation of
        // the tween.
        w.Frames(1);
        Assert.True(started);
        w.Frames(15);
        Assert.Equal(7f, t.Position.X, 3);
        w.Frames(15);
        Assert.Equal(10f, t.Position.X);
    }

    /// <summary>
    /// At 1.25 s the second cycle is a quarter done: a restart stands at 2.5, while a yoyo has come
    /// back from 10 to 7.5. The last cycle counts as a step as well, so two loops give two steps
    /// but one completion.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 0f)]
    public void Loops_restart_or_come_back(LoopType loopType, float quarterIntoSecondCycle, float atEnd)
    {
        using var w = new TweenWorld();
        var t = w.Object();
        int steps = 0, completed = 0;
        t.TweenMoveX(10f, 1f).SetLoops(2, loopType).OnStepComplete(() => steps++).OnComplete(() => completed++);

        w.Seconds(1.25f);
        Assert.Equal(quarterIntoSecondCycle, t.Position.X, 3);
        Assert.Equal(1, steps);

        w.Seconds(0.75f);
        Assert.Equal(atEnd, t.Position.X);
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_loops_run_until_completed_which_ends_the_current_cycle()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        int completed = 0;
        var tween = t.TweenMoveX(10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        // After 10.5 s ten cycles are over and the eleventh is halfway. Odd cycles run forwards,
        // so completing it ends at 10 and not at 0.
        w.Seconds(10.5f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(5f, t.Position.X, 3);

        tween.Complete(); // cycle 11 runs forwards
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Relative_ends_are_offsets_from_the_start()
    {
        using var w = new TweenWorld();
        var t = w.Object(position: new Vector3(2, 0, 0));
        t.TweenMove(new Vector3(1, 0, 0), 1f).SetRelative();
        // Scale offsets are added, not multiplied: 1 + (1, 2, 3) gives (2, 3, 4).
        t.TweenScale(new Vector3(1, 2, 3), 1f).SetRelative();
        w.Seconds(1f);
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
        Assert.Equal(new Vector3(2, 3, 4), t.LocalScale);
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_tweens_back_to_the_current_one()
    {
        using var w = new TweenWorld();
        var a = w.Object("a");
        var b = w.Object("b", new Vector3(1, 0, 0));
        var c = w.Object("c", new Vector3(1, 0, 0));

        // Plain From swaps the ends, so a goes from 0 back to its scale of 1. From with a value
        // replaces only the start, so b runs from −5 to 5 and its current 1 plays no part. With
        // SetRelative called first, c starts at its own 0 plus 2 and returns to 0.
        a.TweenScale(0f, 1f).From();
        b.TweenLocalMove(new Vector3(5, 0, 0), 1f).From(new Vector3(-5, 0, 0));
        c.TweenMoveY(2f, 1f).SetRelative().From();
        // No frame has run yet: the jump happens inside the From call, so the old value is not
        // shown for a frame.
        Assert.Equal(Vector3.Zero, a.LocalScale);
        Assert.Equal(-5f, b.LocalPosition.X);
        Assert.Equal(2f, c.Position.Y);

        w.Seconds(0.5f);
        Assert.Equal(0.5f, a.LocalScale.X, 3);
        Assert.Equal(0f, b.LocalPosition.X, 3);
        Assert.Equal(1f, c.Position.Y, 3);

        w.Seconds(0.5f);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(5f, b.LocalPosition.X);
        Assert.Equal(0f, c.Position.Y);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees up through 360, so halfway is 0. Literal takes
    /// the numbers as they are, 340 degrees down, so halfway is 180.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 0f)]
    [InlineData(RotateMode.Literal, 180f)]
    public void Euler_rotation_turns_the_short_way_unless_told_otherwise(RotateMode mode, float yawHalfway)
    {
        using var w = new TweenWorld();
        var t = w.Object();
        t.EulerAngles = new Vector3(0, 350, 0);
        t.TweenRotate(new Vector3(0, 10, 0), 1f, mode);

        w.Seconds(0.5f);
        AssertSameRotation(MathUtil.Euler(0, yawHalfway, 0), t.Rotation);
        w.Seconds(0.5f);
        AssertSameRotation(MathUtil.Euler(0, 10, 0), t.Rotation);
    }

    [Fact]
    public void Quaternion_rotation_follows_the_arc_in_world_or_local_space()
    {
        using var w = new TweenWorld();
        var parent = w.Object("parent");
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        var child = w.Object("child");
        // The child has to begin with no local rotation, or halfway would not be 45 degrees. The
        // turned parent makes a mix-up of local and world space visible.
        child.SetParent(parent, false);
        var world = w.Object("world");

        world.TweenRotate(MathUtil.Euler(0, 90, 0), 1f);
        child.TweenLocalRotate(MathUtil.Euler(90, 0, 0), 1f);
        w.Seconds(0.5f);
        AssertSameRotation(MathUtil.Euler(0, 45, 0), world.Rotation);
        AssertSameRotation(MathUtil.Euler(45, 0, 0), child.LocalRotation);
        w.Seconds(0.5f);
        // The world rotation is the parent's times the local one. The order matters, since
        // rotations about different axes don't commute.
        AssertSameRotation(MathUtil.Euler(0, 90, 0) * MathUtil.Euler(90, 0, 0), child.Rotation);
    }

    [Fact]
    public void Eases_and_curves_shape_the_progress()
    {
        using var w = new TweenWorld();
        var a = w.Object("a");
        var b = w.Object("b");
        var c = w.Object("c");
        a.TweenMoveX(10f, 1f).SetEase(Ease.InQuad);
        b.TweenMoveX(10f, 1f).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1));
        // A curve drawn over 0…2 is stretched over the tween.
        c.TweenMoveX(10f, 1f).SetEase(AnimationCurve.Linear(0, 0, 2, 1));

        // At a quarter InQuad gives 0.25² = 0.0625 and the eased curve 0.15625. The stretched line
        // is read at 0.25 · 2 = 0.5, which gives 0.25; unstretched it would give 0.125.
        w.Seconds(0.25f);
        Assert.Equal(0.625f, a.Position.X, 3);
        Assert.Equal(1.5625f, b.Position.X, 3);
        Assert.Equal(2.5f, c.Position.X, 3);
    }

    [Fact]
    public void Values_of_every_kind_tween_through_getters_and_setters()
    {
        using var w = new TweenWorld();
        var color = Color.Black;
        var anchored = new Vector2(0, 100);
        var alpha = 1f;
        var tint = new Color(1, 0, 0, 1);
        var rotation = Quaternion.Identity;
        float number = -1f;
        var holder = new Holder();

        w.Tweens.To(() => color, v => color = v, Color.White, 1f);
        w.Tweens.AnchorMove(() => anchored, v => anchored = v, new Vector2(50, 0), 1f);
        w.Tweens.Fade(() => alpha, v => alpha = v, 0f, 1f);
        w.Tweens.FadeColor(() => tint, v => tint = v, 0f, 1f);
        w.Tweens.To(() => rotation, v => rotation = v, MathUtil.Euler(0, 90, 0), 1f);
        // Value has no getter, as both ends are given. The starting −1 is never used, so the
        // number shows only what the setter received.
        w.Tweens.Value(0f, 100f, 1f, v => number = v);
        // The target is passed to both delegates, so they can be static and capture nothing. It
        // also becomes the tween's Target.
        var targeted = w.Tweens.To(holder, static h => h.Value, static (h, v) => h.Value = v, 8f, 1f);

        w.Seconds(0.5f);
        // The fade may write only alpha. It has to take the other channels from the current colour
        // in each update, or this green would be overwritten with the 0 it had at the start.
        tint = tint with { G = 1 }; // changed elsewhere; the fade keeps it
        w.Seconds(0.25f);

        // At 0.75 s each value is three quarters of the way: for example, 100 to 0 stands at 25,
        // and 0 to 8 at 6.
        Assert.Equal(0.75f, color.G, 3);
        Assert.Equal(37.5f, anchored.X, 3);
        Assert.Equal(25f, anchored.Y, 3);
        Assert.Equal(0.25f, alpha, 3);
        Assert.Equal(new Color(1, 1, 0, 0.25f), tint with { A = MathF.Round(tint.A, 3) });
        AssertSameRotation(MathUtil.Euler(0, 67.5f, 0), rotation);
        Assert.Equal(75f, number, 3);
        Assert.Equal(6f, holder.Value, 3);
        Assert.Same(holder, targeted.Target);
    }

    [Fact]
    public void Pause_play_and_restart_control_a_running_tween()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        var tween = t.TweenMoveX(10f, 1f);
        w.Seconds(0.5f);
        tween.Pause();
        // Time that passes during a pause is not made up for later: a further 0.25 s of play leads
        // from 5 to 7.5.
        w.Seconds(1f);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.False(tween.IsPlaying);

        tween.Play();
        w.Seconds(0.25f);
        Assert.Equal(7.5f, t.Position.X, 3);

        // Restart puts the start value back during the call and then needs the whole duration
        // again, not just the rest.
        tween.Restart();
        Assert.Equal(0f, t.Position.X);
        w.Seconds(1f);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void A_dead_tween_handle_controls_nothing()
    {
        using var w = new TweenWorld();
        var t = w.Object();
        int oldCompleted = 0;
        var old = t.TweenMoveX(10f, 1f).OnComplete(() => oldCompleted++);
        w.Seconds(0.5f);
        old.Kill();

        // The new tween exists before the dead handle is used, so any call that reached it by
        // mistake would stop, finish or pause it, and Y would not be 5 half a second later.
        var fresh = t.TweenMoveY(10f, 1f);
        old.Restart();
        old.Play();
        old.Complete();
        old.Pause();
        w.Seconds(0.5f);

        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(0, oldCompleted);
        Assert.Equal(5f, t.Position.Y, 3);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(1, w.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_callback_throws_is_logged_and_dropped_while_the_others_run_on()
    {
        // TweenWorld rethrows exceptions, which would end the run at the first throw. This world
        // keeps the default and so logs them.
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Create("test");
        float a = 0, b = 0;
        int calls = 0;
        world.Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => { calls++; throw new InvalidOperationException("boom"); });
        world.Tweens.To(() => b, v => b = v, 1f, 1f);

        world.Run(60);

        // One call in 60 frames proves that the tween was dropped at its first throw, and b
        // reaching 1 that its neighbour lost no time.
        Assert.Equal(1, calls);
        Assert.Equal(1f, b);
        Assert.True(world.Log.Contains("boom"));
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Being a class, it lets the setter's write reach the same object that the test reads.
    /// </summary>
    private sealed class Holder { public float Value; }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// ignored. The limit of 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
