/*
 * Checks how the Animator moves between states: triggers, conditions, exit times, cross fades,
 * controller swaps, disabling and direct jumps. Most tests build a controller with TwoStates,
 * whose states hold the arm at 0° and 90°, so the arm's yaw tells which state, or which blend of
 * the two, is on show. Time moves only through the fixture's Frames, so every expected value
 * follows from the frame count times the frame length. Parameters are set between frames and take
 * effect on the next one.
 */
using System.Numerics;
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// A is added first and so is the default state. The callback receives the controller and A
    /// before an animator uses them, so parameters and transitions are in place from the first
    /// frame.
    /// </summary>
    private static AnimatorController TwoStates(Action<AnimatorController, AnimatorState> wire)
    {
        var c = new AnimatorController("two");
        var a = c.AddState("A", AnimationFixture.Hold("a", 0f));
        c.AddState("B", AnimationFixture.Hold("b", 90f));
        wire(c, a);
        return c;
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionThatFiresOnIt()
    {
        using var f = new AnimationFixture();
        f.Animator.Controller = TwoStates((c, a) =>
        {
            c.AddParameter("Go", AnimatorParameterType.Trigger);
            c.AddParameter("Other", AnimatorParameterType.Trigger);
            // A duration of 0 makes the change a cut, so a single frame is enough to arrive fully
            // in B.
            a.AddTransition("B", 0f).When("Go");
        });
        f.Frames(2);
        f.Animator.SetTrigger("Other");
        f.Animator.SetTrigger("Go");

        f.Frames(1);

        Assert.Equal("B", f.Animator.GetCurrentStateInfo().Name);
        Assert.False(f.Animator.IsTriggerSet("Go"));
        Assert.True(f.Animator.IsTriggerSet("Other")); // no transition used it: it waits
        Assert.Equal(90f, AnimationFixture.Yaw(f.Arm), 2);
    }

    /// <summary>
    /// The columns are a label, the parameter's type, the test, its threshold, the value set and
    /// whether A gives way to B. The second row shows that "greater" is strict: 0.5 does not pass a
    /// threshold of 0.5.
    /// </summary>
    public static TheoryData<string, AnimatorParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { "float greater", AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { "float not greater", AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { "float less", AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { "int equals", AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true },
        { "int differs", AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false },
        { "int not equal", AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true },
        { "bool true", AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { "bool false", AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void ConditionsOnParameters(string _, AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var f = new AnimationFixture();
        f.Animator.Controller = TwoStates((c, a) =>
        {
            c.AddParameter("P", type);
            a.AddTransition("B", 0f).When("P", mode, threshold);
        });
        // Values travel as floats in the table, so each is converted to its parameter's type here;
        // for a bool, anything but 0 is true.
        switch (type)
        {
            case AnimatorParameterType.Float: f.Animator.SetFloat("P", value); break;
            case AnimatorParameterType.Int: f.Animator.SetInteger("P", (int)value); break;
            default: f.Animator.SetBool("P", value != 0); break;
        }

        f.Frames(1);

        Assert.Equal(moves ? "B" : "A", f.Animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void ExitTimeWaitsForTheStateToPlayThatFar()
    {
        using var f = new AnimationFixture(0.05f);
        f.Animator.Controller = TwoStates((c, a) =>
        {
            var t = a.AddTransition("B", 0f);
            t.HasExitTime = true;
            t.ExitTime = 0.5f; // on every pass of the loop
        });

        // The clip lasts 1 s, so the exit time of 0.5 falls at 0.5 s. Nine frames reach 0.45 s and
        // eleven reach 0.55 s; the tenth lands on the limit itself, where rounding could decide,
        // and is not checked.
        f.Frames(9);
        Assert.Equal("A", f.Animator.GetCurrentStateInfo().Name);
        f.Frames(2);
        Assert.Equal("B", f.Animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void CrossFadeBlendsThenCompletes()
    {
        using var f = new AnimationFixture(0.05f);
        f.Animator.Controller = TwoStates((_, _) => { });
        // One frame lets the animator enter A, so that there is a state to fade from.
        f.Frames(1);
        f.Animator.CrossFade("B", 0.5f);

        // Five frames make 0.25 s, half of the 0.5 s fade, hence 45°. Until the fade ends, A
        // remains the current state and B is the next.
        f.Frames(5);
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal("A", f.Animator.GetCurrentStateInfo().Name);
        Assert.Equal("B", f.Animator.GetNextStateInfo().Name);
        Assert.Equal(45f, AnimationFixture.Yaw(f.Arm), 1);

        // Eleven frames in all make 0.55 s, just past the end of the fade.
        f.Frames(6);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal("B", f.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(90f, AnimationFixture.Yaw(f.Arm), 2);
    }

    [Fact]
    public void AnyStateTransitionCutsAFadeShortFromThePoseReached()
    {
        using var f = new AnimationFixture(0.05f);
        var c = TwoStates((c, _) =>
        {
            c.AddParameter("Back", AnimatorParameterType.Trigger);
            c.AddAnyStateTransition("A", 0.5f).When("Back");
        });
        f.Animator.Controller = c;
        f.Frames(1);
        f.Animator.CrossFade("B", 0.5f);
        f.Frames(5); // 45° on the way to B
        f.Animator.SetTrigger("Back");

        f.Frames(1);
        Assert.Equal("A", f.Animator.GetNextStateInfo().Name);
        // The new fade must set out from the blended 45°, so its first frame stays close to that.
        // Starting from A would show about 0° and starting from B about 90°, both outside the
        // range.
        Assert.InRange(AnimationFixture.Yaw(f.Arm), 45f, 60f); // no jump back to either end
        // With the frame above this makes twelve, or 0.6 s, enough to finish the 0.5 s fade.
        f.Frames(11);
        Assert.Equal("A", f.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 2);
    }

    [Fact]
    public void ControllerSwapEntersTheNewDefaultStateWithItsParameters()
    {
        using var f = new AnimationFixture();
        var first = TwoStates((c, a) => { c.AddParameter("Go", AnimatorParameterType.Trigger); a.AddTransition("B", 0f).When("Go"); });
        var second = new AnimatorController("second");
        second.AddParameter("Speed", AnimatorParameterType.Float, 0.25f);
        second.AddState("Side", AnimationFixture.Hold("side", -60f));
        f.Animator.Controller = first;
        f.Frames(3);
        f.Animator.SetTrigger("Go");

        // The swap comes before any frame has used the trigger, so "Go" is still pending on the
        // old controller. It must neither carry over nor be waiting when that controller returns
        // below.
        f.Animator.Controller = second;
        f.Frames(1);

        Assert.Equal("Side", f.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(0.25f, f.Animator.GetFloat("Speed"));
        Assert.False(f.Animator.HasParameter("Go"));
        Assert.Equal(-60f, AnimationFixture.Yaw(f.Arm), 2);

        f.Animator.Controller = first; // and back: fresh parameters, default state
        f.Frames(1);
        Assert.Equal("A", f.Animator.GetCurrentStateInfo().Name);
        Assert.False(f.Animator.IsTriggerSet("Go"));
    }

    [Fact]
    public void DisabledAnimatorLeavesThePoseAndResumesWhereItWas()
    {
        using var f = new AnimationFixture(0.1f);
        // 120° over 2 s is 6° for each 0.1 s frame: 30° after five frames and 36° after six.
        f.Animator.Controller = AnimationFixture.Single(AnimationFixture.Turn("turn", 2f, true, 0f, 120f));
        f.Frames(5); // 30°
        f.Animator.Enabled = false;
        f.Arm.LocalRotation = MathUtil.Euler(10f, 0f, 0f); // e.g. physics moved the bone

        f.Frames(5);
        Assert.Equal(10f, f.Arm.LocalEulerAngles.X, 2);
        // 0.5 s of a 2 s clip is 0.25; the five disabled frames have added nothing.
        Assert.Equal(0.25f, f.Animator.GetCurrentStateInfo().NormalizedTime, 3);

        f.Animator.Enabled = true;
        f.Frames(1);
        // One frame on from 30° and not from the time that passed meanwhile, which also shows the
        // clip takes the bone back from the pose set by hand.
        Assert.Equal(36f, AnimationFixture.Yaw(f.Arm), 1);
    }

    [Fact]
    public void PlayJumpsAndBonesNoStateAnimatesReturnToRest()
    {
        using var f = new AnimationFixture();
        var handClip = new AnimationClip("hand", 1f, true);
        // The offset of 0.2 is added to the hand's rest height of -0.5, giving the -0.3 checked
        // below.
        handClip.AddTrack(new BoneTrack("Arm/Hand") { PositionKeys = new[] { new PositionKey(0f, new Vector3(0, 0.2f, 0)) }, PositionIsOffset = true });
        var c = new AnimatorController("c");
        c.AddState("Hand", handClip);
        c.AddState("Arm", AnimationFixture.Hold("arm", 30f));
        f.Animator.Controller = c;
        f.Frames(1);
        Assert.Equal(-0.3f, f.Hand.LocalPosition.Y, 4); // offset from the rest position

        f.Animator.Play("Arm", 0.5f);
        f.Frames(1);
        Assert.Equal("Arm", f.Animator.GetCurrentStateInfo().Name);
        // The "Arm" state has no track for the hand, so the hand must return to its rest height
        // and not keep the last state's offset.
        Assert.Equal(-0.5f, f.Hand.LocalPosition.Y, 4);
        Assert.Equal(30f, AnimationFixture.Yaw(f.Arm), 2);

        // An unknown state is logged and otherwise ignored: nothing is thrown, even though the
        // fixture's world rethrows exceptions, and the current state goes on.
        f.Animator.Play("Missing");
        Assert.Equal("Arm", f.Animator.GetCurrentStateInfo().Name);
        Assert.True(f.World.Log.Contains("no state 'Missing'"));
    }
}
