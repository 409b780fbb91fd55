/*
 * Checks that a pointer script, text lines of a time, an action and a pixel position, is parsed
 * strictly and replayed into the engine's input on time. The tests parse lines with
 * PointerScript.Parse, call Feed with a clock time and the screen height, and then tick the world
 * so that its components receive the events. Script positions count from the top-left and arrive
 * counted from the bottom-left. The last test reaches the same parser through the command line's
 * --script option.
 */
using System.Numerics;
using CurveKick.Desktop.Input;
using CurveKick.Engine.Input;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests;

namespace CurveKick.Desktop.Tests;

public class PointerScriptTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A world with the window's screen size, as the shot's tests have it.</summary>
    private static GameTestWorld Screen() => new(app: new AppInfo { ScreenWidth = 540, ScreenHeight = 960 });

    public static TheoryData<string, string> BrokenLines => new()
    {
        { "0.5 down 10", "aim.txt:3: expected 'SECONDS down|move|up X Y'" },
        { "soon down 10 20", "aim.txt:3: 'soon' is not a time" },
        { "-1 down 10 20", "aim.txt:3: '-1' is not a time" },
        { "0.5 press 10 20", "aim.txt:3: 'press' is not down, move or up" },
        { "0.5 down 10 y", "aim.txt:3: '10 y' is not a position" },
        { "0.5 move 10 20", "aim.txt:3: 'move' before any 'down'" },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void A_malformed_line_is_named_by_file_and_line(string line, string expected)
    {
        // The broken line is parsed third, after a comment and a blank line, so the expected ":3:"
        // also proves that skipped lines are counted. StartsWith leaves the rest of the message
        // free.
        var error = Assert.Throws<FormatException>(() => PointerScript.Parse(["# aim", "", line], "aim.txt"));
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void Times_may_not_go_backwards()
    {
        // The second line steps back from 1.0 to 0.5, and the error names that later line, not the
        // one it is compared with.
        var error = Assert.Throws<FormatException>(() => PointerScript.Parse(["1.0 down 1 1", "0.5 up 1 1"], "s.txt"));
        Assert.StartsWith("s.txt:2: time 0.5 comes before", error.Message);
    }

    [Fact]
    public void Events_reach_the_input_at_their_time_with_y_counted_from_the_bottom()
    {
        using var s = Screen();
        var drags = new List<bool>();
        var shots = new List<bool>();
        BezieControll.OnBallDrag += (available, _) => drags.Add(available);
        BezieControll.OnShot += (available, _) => shots.Add(available);
        // The drag further down runs from x 270 to 459, which is 189 pixels or 0.35 of the 540
        // pixel width, the same figure as maxXOffset.
        var input = s.Add<BezieControll>("Input", c => { c.maxXOffset = 0.35f; c.maxYOffset = 0.3f; c.minOffset = 0.04f; });
        var script = PointerScript.Parse(
        [
            "# a drag to the right, in pixels from the top-left",
            "0.50 down 270 692",
            "0.55 move 270 680",
            "  0.60   move 459 680  ",
            "1.00 up 459 680",
        ], "drag.txt");
        Assert.Equal(4, script.Events.Count);

        // As the window does: before each frame, feed what is due by the end of that frame.
        int dragFrame = -1, shotFrame = -1;
        var height = s.World.App.ScreenHeight;
        for (int frame = 0; frame < 70; frame++)
        {
            float dt = frame == 0 ? 0f : Frame;
            // Tick has not yet moved the clock on, so dt is added to get the end of the coming
            // frame. Without it an event would arrive one frame late.
            script.Feed(s.World.Input, s.World.Time.UnscaledTime + dt, height);
            s.World.Tick(dt);
            if (dragFrame < 0 && drags.Count > 0) dragFrame = frame;
            if (shotFrame < 0 && shots.Count > 0) shotFrame = frame;
        }

        // 0.55 s is reached in the 34th frame after the first (33 × 1/60 = 0.55), 1.00 s in the 60th.
        Assert.InRange(dragFrame, 33, 34);
        // Frame 0 has no length, so frame n ends at n/60 s and 1.00 s falls on index 60. The range
        // allows one more, because the clock is a sum of rounded steps.
        Assert.InRange(shotFrame, 60, 61);
        Assert.True(shots[0]);
        Assert.True(input.CurrentBezieCurve!.offsetForSecond.X < -1f, "a drag to the right bends the curve to the left");
    }

    /// <summary>
    /// Listens only while enabled, and keeps each press position as the input delivers it, after
    /// the flip of y.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerDownHandler
    {
        public List<Vector2> Presses { get; } = new();
        protected override void OnEnable() => World.Input.AddReceiver(this);
        protected override void OnDisable() => World.Input.RemoveReceiver(this);
        public void OnPointerDown(PointerEventData eventData) => Presses.Add(eventData.Position);
    }

    [Fact]
    public void Positions_from_the_top_left_arrive_from_the_bottom_left()
    {
        using var s = Screen();
        var recorder = s.Add<PressRecorder>("Recorder");
        // An event at time 0 is already due when fed at 0.0. With a height of 960, y 100 from the
        // top becomes 860 from the bottom.
        PointerScript.Parse(["0 down 10 100"], "s.txt").Feed(s.World.Input, 0.0, s.World.App.ScreenHeight);
        s.World.Tick(0f);
        Assert.Equal([new Vector2(10f, s.World.App.ScreenHeight - 100f)], recorder.Presses);
    }

    [Fact]
    public void The_command_line_loads_the_script_and_reports_a_bad_one()
    {
        var good = Path.Combine(Path.GetTempPath(), $"curvekick-script-{Guid.NewGuid()}.txt");
        var bad = Path.Combine(Path.GetTempPath(), $"curvekick-script-{Guid.NewGuid()}.txt");
        File.WriteAllLines(good, ["0 down 1 2", "0.1 up 1 2"]);
        File.WriteAllLines(bad, ["0 down 1 2", "0.1 jump 1 2"]);
        try
        {
            var cli = CommandLine.CreateDefault();
            var ok = cli.Parse(["--script", good, "--dev"]);
            Assert.True(ok.Ok, ok.Error);
            Assert.Equal(2, ok.Options.Script!.Events.Count);
            Assert.True(ok.Options.DevelopmentBuild);

            var malformed = cli.Parse(["--script", bad]);
            Assert.Contains($"{bad}:2:", malformed.Error);
            var missing = cli.Parse(["--script", bad + ".nope"]);
            Assert.Contains(bad + ".nope", missing.Error);
        }
        finally
        {
            File.Delete(good);
            File.Delete(bad);
        }
    }
}
