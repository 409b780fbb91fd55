/*
 * Checks that animation clips and controllers written as JSON play as described, and that faulty
 * ones are refused with a message naming the fault. The good controller runs on the shared
 * AnimationFixture; the bad files only go through the parser. Controllers name their clips, and
 * the Clips method is the lookup the parser calls to resolve them.
 */
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Animation;

public class AnimationJsonTests
{
    /// <summary>
    /// The arm swings from 0° to 90° and back, with the event at the peak, so the yaw recorded with
    /// the event shows whether it fired at the right pose.
    /// </summary>
    private const string Clip = """
        { "name": "wave", "length": 1.0, "loop": true, "interpolation": "linear",
          "tracks": { "Arm": { "rotation": [[0, 0, 0, 0], [0.5, 0, 90, 0], [1, 0, 0, 0]] },
                      "Arm/Hand": { "positionOffset": [[0, 0, 0.1, 0]] } },
          "events": [{ "time": 0.5, "function": "Peak", "stringParameter": "x", "floatParameter": 2 }] }
        """;

    /// <summary>
    /// Any name but "wave" throws KeyNotFoundException, which the parser has to turn into its own
    /// FormatException for the 'nope' case.
    /// </summary>
    private static AnimationClip Clips(string name) => name == "wave" ? AnimationJson.ParseClip(Clip) : throw new KeyNotFoundException(name);

    [Fact]
    public void ClipAndControllerFromJsonPlay()
    {
        // The blend tree has a single child, so "wave" plays in full whatever Speed is. The
        // trigger condition carries no "op", which is allowed for triggers but not for floats.
        const string controller = """
            { "name": "c", "parameters": [{ "name": "Speed", "type": "float", "default": 0.5 }, { "name": "Stop", "type": "trigger" }],
              "states": [
                { "name": "Move", "blendTree": { "type": "1d", "parameters": ["Speed"], "children": [{ "clip": "wave", "threshold": 0 }] },
                  "transitions": [{ "to": "Still", "duration": 0, "conditions": [{ "param": "Stop" }] }] },
                { "name": "Still", "clip": "wave", "speed": 0 } ] }
            """;
        using var f = new AnimationFixture(0.05f);
        var rec = f.Root.AddComponent<EventRecorder>();
        f.Animator.Controller = AnimationJson.ParseController(controller, Clips);

        // Ten frames of 0.05 s bring the clip to 0.5 s, the event's time.
        f.Frames(10);

        Assert.Equal(("Peak", "x", 2f), (rec.Heard.Single().Name, rec.Heard[0].Text, rec.Heard[0].Number));
        Assert.Equal(90f, rec.Heard[0].Yaw, 2);
        // The track is an offset: the hand rests at -0.5, and 0.1 more gives -0.4.
        Assert.Equal(-0.4f, f.Hand.LocalPosition.Y, 4);
        f.Animator.SetTrigger("Stop");
        f.Frames(3);
        Assert.Equal("Still", f.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 2); // speed 0 holds the first frame
    }

    /// <summary>
    /// Each row pairs a faulty controller with a piece of the message it must cause. The
    /// "transitons" row is misspelt on purpose: an unknown property must be reported, not silently
    /// skipped.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { """{ "name": "c", "states": [{ "name": "A", "clip": "nope" }] }""", "clip 'nope'" },
        { """{ "name": "c", "states": [{ "name": "A", "clip": "wave", "transitions": [{ "to": "Z", "exitTime": 1 }] }] }""", "no state 'Z'" },
        { """{ "name": "c", "states": [{ "name": "A", "clip": "wave", "transitions": [{ "to": "A" }] }] }""", "needs a condition or an exit time" },
        { """{ "name": "c", "parameters": [{ "name": "F", "type": "float" }], "states": [{ "name": "A", "clip": "wave", "transitions": [{ "to": "A", "conditions": [{ "param": "F" }] }] }] }""", "needs an \"op\"" },
        { """{ "name": "c", "parameters": [{ "name": "T", "type": "trigger" }], "states": [{ "name": "A", "clip": "wave", "transitions": [{ "to": "A", "conditions": [{ "param": "T", "op": "greater" }] }] }] }""", "cannot test" },
        { """{ "name": "c", "states": [{ "name": "A", "blendTree": { "type": "2d", "parameters": ["X", "Y"], "children": [{ "clip": "wave", "position": [0, 0] }] } }] }""", "'X' is not declared" },
        { """{ "name": "c", "states": [{ "name": "A", "clip": "wave", "transitons": [] }] }""", "transitons" },
        { """{ "name": "c", "defaultState": "Q", "states": [{ "name": "A", "clip": "wave" }] }""", "default state 'Q'" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void BadControllerFilesSayWhatIsWrong(string json, string expected)
    {
        // Assert.Throws accepts this exact type only, so an exception let through from the clip
        // lookup or the JSON reader would fail the test.
        var e = Assert.Throws<FormatException>(() => AnimationJson.ParseController(json, Clips));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Every length here but the first is 1, so times 2 and 3 lie outside the clip; the key with
    /// three numbers lacks one of its four.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { """{ "name": "c", "length": 0 }""", "length must be positive" },
        { """{ "name": "c", "length": 1, "tracks": { "A": { "rotation": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]] } } }""", "increasing times" },
        { """{ "name": "c", "length": 1, "tracks": { "A": { "rotation": [[2, 0, 0, 0]] } } }""", "outside the clip" },
        { """{ "name": "c", "length": 1, "tracks": { "A": { "rotation": [[0, 0, 0]] } } }""", "[time, x, y, z]" },
        { """{ "name": "c", "length": 1, "events": [{ "time": 3, "function": "F" }] }""", "outside the clip" },
        { """{ "name": "c", "length": 1, "interpolation": "cubic" }""", "unknown interpolation" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void BadClipFilesSayWhatIsWrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimationJson.ParseClip(json));
        Assert.Contains(expected, e.Message);
    }
}
