using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Animation;

public class AnimationEventTests
{
    public static TheoryData<bool, float, float, float, int, int> Passes => new()
    {
        // loop, event time (clip is 1 s), frame time, animator speed, frames, expected calls
        { false, 0.5f, 1 / 60f, 1f, 120, 1 },
        { false, 0.0f, 1 / 60f, 1f, 120, 1 },   // at the start: once, on entry
        { false, 1.0f, 1 / 60f, 1f, 120, 1 },   // at the end of a one-shot clip
        { false, 0.5f, 0.1f, 8f, 10, 1 },       // one frame steps over the whole clip
        { true, 0.5f, 1 / 60f, 1f, 195, 3 },    // 3.25 s: passes at 0.5, 1.5, 2.5
        { true, 0.0f, 1 / 60f, 1f, 195, 4 },    // 0, 1, 2, 3
        { true, 1.0f, 1 / 60f, 1f, 195, 3 },    // end of each finished pass
        { true, 0.5f, 0.1f, 4f, 10, 4 },        // 0.4 s of clip a frame, over the wrap
        { true, 0.3f, 0.1f, 25f, 4, 10 },       // 2.5 passes a frame: once per pass
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void EventFiresOncePerPassOverItsTime(bool loop, float eventTime, float dt, float speed, int frames, int expected)
    {
        using var f = new AnimationFixture(dt);
        var clip = AnimationFixture.Turn("turn", 1f, loop, 0f, 90f);
        clip.AddEvent(eventTime, "Mark");
        var rec = f.Root.AddComponent<EventRecorder>();
        f.Animator.Speed = speed;
        f.Animator.Controller = AnimationFixture.Single(clip);

        f.Frames(frames);

        Assert.Equal(expected, rec.Heard.Count);
        // The pose was that of the event's own time when the receiver heard it.
        var expectedYaw = MathUtil.WrapSigned(90f * (eventTime >= 1f && loop ? 0f : eventTime));
        foreach (var h in rec.Heard) Assert.Equal(expectedYaw, h.Yaw, 2);
    }

    [Fact]
    public void EventsOfOneFrameArriveInTimeOrderWithTheirParameters()
    {
        using var f = new AnimationFixture(0.1f);
        var clip = AnimationFixture.Turn("turn", 1f, false, 0f, 90f);
        clip.AddEvent(0.25f, "Second", "b", 2f);
        clip.AddEvent(0.05f, "First", "a", 1f);
        var rec = f.Root.AddComponent<EventRecorder>();
        f.Animator.Speed = 5f; // 0.5 s of clip in the first frame
        f.Animator.Controller = AnimationFixture.Single(clip);

        f.Frames(1);

        Assert.Equal(new[] { "First", "Second" }, rec.Heard.Select(h => h.Name));
        Assert.Equal(("a", 1f), (rec.Heard[0].Text, rec.Heard[0].Number));
        Assert.Equal(("b", 2f), (rec.Heard[1].Text, rec.Heard[1].Number));
        Assert.Equal(4.5f, rec.Heard[0].Yaw, 3);
        Assert.Equal(22.5f, rec.Heard[1].Yaw, 3);
    }

    [Fact]
    public void ReceiverThatDisablesTheAnimatorKeepsTheEventPose()
    {
        using var f = new AnimationFixture(0.1f);
        var clip = AnimationFixture.Turn("turn", 1f, false, 0f, 90f);
        clip.AddEvent(0.5f, "Fall");
        var rec = f.Root.AddComponent<EventRecorder>();
        rec.OnHeard = a => a.Animator.Enabled = false; // a ragdoll takes over at the hit
        f.Animator.Controller = AnimationFixture.Single(clip);

        f.Frames(20);

        Assert.Single(rec.Heard);
        Assert.Equal(45f, AnimationFixture.Yaw(f.Arm), 2);
    }

    [Fact]
    public void ReceiversOnOtherObjectsDoNotHearAndTheAnimatorEventDoes()
    {
        using var f = new AnimationFixture();
        var clip = AnimationFixture.Turn("turn", 0.5f, false, 0f, 90f);
        clip.AddEvent(0.25f, "Mark");
        var child = f.Arm.GameObject.AddComponent<EventRecorder>();
        var heard = new List<string>();
        f.Animator.EventFired += a => heard.Add(a.FunctionName + "/" + a.StateName + "/" + a.Clip.Name);
        f.Animator.Controller = AnimationFixture.Single(clip, "Kick");

        f.Frames(60);

        Assert.Empty(child.Heard);
        Assert.Equal(new[] { "Mark/Kick/turn" }, heard);
    }

    [Fact]
    public void EventsOfTheStateBeingFadedToFireAndThoseOfTheStateLeftDoNot()
    {
        using var f = new AnimationFixture();
        var a = AnimationFixture.Hold("a", 0f, 1f, loop: true);
        a.AddEvent(0.5f, "FromA");
        var b = AnimationFixture.Hold("b", 90f, 1f, loop: false);
        b.AddEvent(0.1f, "FromB");
        var c = new AnimatorController("fade");
        c.AddState("A", a);
        c.AddState("B", b);
        var rec = f.Root.AddComponent<EventRecorder>();
        f.Animator.Controller = c;
        f.Frames(20); // A at 0.33
        f.Animator.CrossFade("B", 0.5f);

        f.Frames(24); // 0.4 s of fade: A passes 0.5, B passes 0.1

        Assert.Equal(new[] { "FromB" }, rec.Heard.Select(h => h.Name));
    }
}
