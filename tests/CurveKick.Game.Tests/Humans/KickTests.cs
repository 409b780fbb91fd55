/*
 * Plays a footballer's kick tick by tick and checks two timelines that start together: the kick
 * clip, whose hit event calls the release callback, and the run-up, which carries the footballer
 * to an offset from the ball. Each test places the ball first, because that call also puts the
 * footballer at its starting spot, then lets the stage settle before starting the move. Results
 * come from world time, the transform and the animator's states.
 */
using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Humans;

public class KickTests
{
    /// <summary>
    /// Run-ups of 0.3 s and 0.8 s end before the clip's 0.84 s event and 1.4 s ends after it, so a
    /// release tied to the arrival would fail.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(1.4f)]
    public void The_ball_leaves_at_the_kick_clips_hit_event_while_the_run_up_ends_at_its_own_time(float moveTime)
    {
        using var s = new HumanStage();
        var run = s.Actor<PlayerAnimation>("footballer", Vector3.Zero, 0f, p => p.moveTime = moveTime);
        s.World.Run(2);
        var ball = new Vector3(1f, 0f, 4f);
        run.ChangeBallPosition(ball);
        Assert.Equal(new Vector3(ball.X + run.xOffset, run.yPosition, ball.Z + run.zOffset), run.Transform.Position);
        s.Run(0.5f);

        // World time never goes negative here, so -1 marks an event that has not happened; the
        // loop uses it to keep only the first arrival.
        double released = s.World.Time.Time, hitAt = -1, arrivedAt = -1;
        string hitState = "";
        run.StartMoveAnimation(() =>
        {
            hitAt = s.World.Time.Time;
            var a = run.Animator!;
            // During a cross-fade the current state is still the one being left, so the state
            // being entered is read instead.
            hitState = a.IsInTransition ? a.GetNextStateInfo().Name : a.GetCurrentStateInfo().Name;
        });
        var target = new Vector3(ball.X + run.endXOffset, run.yPosition, ball.Z + run.endZOffset);
        while (s.World.Time.Time - released < 2.5)
        {
            s.World.Tick(HumanStage.Frame);
            if (arrivedAt < 0 && !run.IsRunning) arrivedAt = s.World.Time.Time;
        }

        // The clip's hit event sits at 0.84 s of the kick, whatever the run-up's length.
        Assert.Equal("Hit", hitState);
        Assert.InRange(hitAt - released, 0.84, 0.84 + 3 * HumanStage.Frame);
        Assert.InRange(arrivedAt - released, moveTime, moveTime + HumanStage.Frame + 1e-4);
        Assert.True(Vector3.Distance(target, run.Transform.Position) < 1e-4f, $"{run.Transform.Position} vs {target}");
    }

    [Fact]
    public void The_run_up_bends_along_the_curve_and_after_the_kick_the_footballer_runs_back_to_its_place()
    {
        using var s = new HumanStage();
        var run = s.Actor<PlayerAnimation>("footballer", Vector3.Zero, 0f);
        s.World.Run(2);
        run.ChangeBallPosition(new Vector3(0, 0, 3));
        var start = run.Transform.Position;
        s.Run(0.3f);
        bool back = false;
        run.SetRunAfterHit(() => back = true);
        run.StartMoveAnimation(() => { });

        // Half way the curve's lead pushes the footballer ahead of the straight line along z.
        s.Run(run.moveTime * 0.5f);
        var straight = Vector3.Lerp(run.BeginPosition, run.BallPosition + new Vector3(run.endXOffset, 0, run.endZOffset), 0.5f);
        Assert.True(run.Transform.Position.Z > straight.Z + 0.02f, $"{run.Transform.Position} vs straight {straight}");

        // Late enough for the clip to have ended, yet early enough that the way back is still
        // under way and its callback has not fired.
        s.Run(1.6f); // the kick clip ends (its run-end event) at 1.5 s
        Assert.Equal("RunBack", run.Animator!.IsInTransition ? run.Animator.GetNextStateInfo().Name : run.Animator.GetCurrentStateInfo().Name);
        Assert.False(back);
        s.Run(run.moveOnStartPlaceAnimationInfo.duration + 0.1f);
        Assert.True(back);
        Assert.True(Vector3.Distance(start, run.Transform.Position) < 1e-4f);
        Assert.True(run.Animator.IsTriggerSet(PlayerAnimation.IDLE) || run.Animator.GetNextStateInfo().Name == "IdleHit" || run.Animator.GetCurrentStateInfo().Name == "IdleHit");
    }
}
