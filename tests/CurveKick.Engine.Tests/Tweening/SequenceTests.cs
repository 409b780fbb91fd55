/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline and play them as a
 * unit. Each test builds a sequence in a fresh TweenWorld, steps 60 Hz frames and compares
 * positions and callback counts at chosen times. Since frames are fixed, a time in seconds times
 * 60 gives the frame in which something must happen. Later tests cover loops, ending a sequence
 * early, nesting, destroyed targets and calls that must be refused.
 */
using System.Numerics;
using CurveKick.Engine.Tweening;

namespace CurveKick.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_joined_inserted_intervals_and_callbacks_run_in_timeline_order()
    {
        using var w = new TweenWorld();
        var a = w.Object("a");
        var b = w.Object("b");
        var c = w.Object("c");
        var log = new List<string>();
        // FrameCount still holds the number of finished frames while callbacks run, so adding 1
        // names the current frame, counted from 1.
        void Note(string what) => log.Add($"{w.World.Time.FrameCount + 1}:{what}");

        // The timeline is: a from 0 to 1, b from 0 to 0.5, c from 0.25 to 0.5, a gap to 1.5, the
        // callback there, then a again from 1.5 to 2. Joined and inserted items end before a does,
        // so they don't move the point where the interval is appended.
        w.Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 1f).OnStart(() => Note("a start")).OnComplete(() => Note("a end")))
            .Join(b.TweenMoveX(1f, 0.5f).OnComplete(() => Note("b end")))
            .InsertCallback(0.25f, () => Note("insert"))
            .Insert(0.25f, c.TweenMoveX(1f, 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("callback"))
            .Append(a.TweenMoveX(3f, 0.5f).OnStart(() => Note("a2 start")).OnComplete(() => Note("a2 end")))
            .OnComplete(() => Note("sequence end"));

        // Frame 15 is 0.25 s: b is halfway through its half second, while c is only about to leave
        // 0.
        w.Frames(15);
        Assert.Equal(0.5f, b.Position.X, 3);
        Assert.Equal(0f, c.Position.X, 3);
        w.Frames(15);
        Assert.Equal(1f, c.Position.X);
        w.Frames(75);
        Assert.Equal(2f, a.Position.X, 3); // the second move starts from where the first ended
        w.Frames(30);

        // Order matters inside a frame too: at 90 the callback comes before the tween appended
        // after it, and at 120 the child ends before its sequence does.
        Assert.Equal(new[]
        {
            "1:a start", "15:insert", "30:b end", "60:a end", "90:callback", "90:a2 start", "120:a2 end", "120:sequence end",
        }, log);
        Assert.Equal(3f, a.Position.X);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Prepend_puts_a_tween_before_everything_else()
    {
        using var w = new TweenWorld();
        var a = w.Object("a");
        var b = w.Object("b");
        // Each prepend shifts all that is already there. Prepending b moves a to 0.5, and the
        // interval then moves b to 0.25–0.75 and a to 0.75–1.75, so at 1.25 s a is halfway.
        w.Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 1f))
            .Prepend(b.TweenMoveX(1f, 0.5f))
            .PrependInterval(0.25f);

        w.Seconds(0.5f);
        Assert.Equal(0.5f, b.Position.X, 3);
        Assert.Equal(0f, a.Position.X);
        w.Seconds(0.75f);
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(0.5f, a.Position.X, 3);
    }

    /// <summary>
    /// Both loop types stand at 5 in the middle of the second cycle, so only the end tells them
    /// apart: 10 after a restart, 0 after coming back. Callbacks must run once per cycle even when
    /// the cycle runs backwards.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 5f, 0f)]
    public void Sequence_loops_replay_children_and_callbacks_each_cycle(LoopType loopType, float midSecondCycle, float atEnd)
    {
        using var w = new TweenWorld();
        var a = w.Object();
        int atStart = 0, atHalf = 0, steps = 0;
        w.Tweens.Sequence()
            .AppendCallback(() => atStart++)
            .Append(a.TweenMoveX(10f, 1f))
            .InsertCallback(0.5f, () => atHalf++)
            .SetLoops(2, loopType)
            .OnStepComplete(() => steps++);

        w.Seconds(1.5f);
        Assert.Equal(midSecondCycle, a.Position.X, 3);
        w.Seconds(1f);

        Assert.Equal(atEnd, a.Position.X);
        Assert.Equal(2, atStart);
        Assert.Equal(2, atHalf);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Completing_a_delayed_call_by_id_runs_its_callback_once()
    {
        using var w = new TweenWorld();
        int checks = 0;
        // The call is due at 5 s but completed at 1 s. Running on to 11 s shows that the original
        // due time doesn't fire it again.
        w.Tweens.DelayedCall(5f, () => checks++).SetId("ball_checker");
        w.Seconds(1f);

        w.Tweens.Complete("ball_checker");
        w.Seconds(10f);

        Assert.Equal(1, checks);
        Assert.False(w.Tweens.IsTweening("ball_checker"));
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_skips_its_remaining_callbacks()
    {
        using var w = new TweenWorld();
        var a = w.Object();
        int called = 0, childKilled = 0;
        // The kill comes at 0.5 s, halfway through the move and before the callback at 1 s. The
        // child's own OnKill must still be told, exactly once.
        var seq = w.Tweens.Sequence()
            .Append(a.TweenMoveX(10f, 1f).OnKill(() => childKilled++))
            .AppendCallback(() => called++)
            .SetId("seq");
        w.Seconds(0.5f);

        w.Tweens.Kill("seq");
        w.Seconds(1f);

        Assert.Equal(5f, a.Position.X, 3);
        Assert.Equal(0, called);
        Assert.Equal(1, childKilled);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequences_and_delays_of_children_take_their_place_on_the_timeline()
    {
        using var w = new TweenWorld();
        var a = w.Object();
        bool done = false;
        // A child's delay counts as part of its length, so the move runs from 0.5 + 0.5 = 1 s to 2
        // s on the outer timeline.
        var inner = w.Tweens.Sequence().Append(a.TweenMoveX(10f, 1f).SetDelay(0.5f));
        w.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .AppendCallback(() => done = true);

        w.Seconds(1f);
        Assert.Equal(0f, a.Position.X, 3);
        w.Seconds(0.5f);
        Assert.Equal(5f, a.Position.X, 3);
        Assert.False(done);
        w.Seconds(0.5f);
        Assert.True(done);
        Assert.Equal(10f, a.Position.X);
    }

    [Fact]
    public void A_tween_inside_a_sequence_falls_silent_when_its_object_is_destroyed_and_the_sequence_goes_on()
    {
        using var w = new TweenWorld();
        var doomed = w.Object("doomed");
        var other = w.Object("other");
        bool called = false;
        var seq = w.Tweens.Sequence()
            .Append(doomed.TweenMoveX(10f, 1f))
            .Join(other.TweenMoveX(10f, 1f))
            .AppendCallback(() => called = true);
        w.Seconds(0.5f);

        // The position is read after the destruction, so the comparison below shows that the
        // silenced child writes nothing more, while its slot still takes its full second before
        // the callback.
        w.World.DestroyImmediate(doomed.GameObject);
        float x = doomed.Position.X;
        w.Seconds(0.5f);

        Assert.Equal(x, doomed.Position.X);
        Assert.Equal(10f, other.Position.X);
        Assert.True(called);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Building_mistakes_are_refused()
    {
        using var w = new TweenWorld();
        var a = w.Object();
        var running = w.Tweens.Sequence().AppendInterval(1f);
        // One frame starts the sequence, and from then on its timeline is closed to additions.
        w.Frames(1);
        Assert.Throws<InvalidOperationException>(() => running.AppendCallback(() => { }));

        var seq = w.Tweens.Sequence();
        // An endless child has no end after which anything could be placed.
        Assert.Throws<InvalidOperationException>(() => seq.Append(a.TweenMoveX(1f, 1f).SetLoops(-1)));
        var member = a.TweenMoveY(1f, 1f);
        // Once a tween belongs to a sequence, neither another sequence may take it nor may its
        // delay change, as its place on the timeline is already settled.
        w.Tweens.Sequence().Append(member);
        Assert.Throws<InvalidOperationException>(() => seq.Append(member));
        Assert.Throws<InvalidOperationException>(() => member.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
    }
}
