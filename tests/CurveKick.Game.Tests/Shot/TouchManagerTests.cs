/*
 * Checks how TouchManager switches world input on and off for a set of blocking owners, and how it
 * reports three fingers held down. The blocking tests call its static methods and compare the
 * input flag, the owner list and whether a real drag gets through. The debug tests hold pointers
 * down, run frames and read the scene's running DebugCount.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class TouchManagerTests
{
    /// <summary>
    /// Fixed limits that make the 0.2 drag in DragArrives a valid one: above the minimum of 0.05
    /// and below the maximum of 0.3.
    /// </summary>
    private static void Input(BezieControll c)
    {
        c.maxXOffset = 0.3f;
        c.maxYOffset = 0.3f;
        c.minOffset = 0.05f;
    }

    /// <summary>
    /// Tests the effect of blocking and not just the flag: it plays a complete drag and reports
    /// whether the scene recorded a new one.
    /// </summary>
    private static bool DragArrives(ShotScene s)
    {
        int before = s.Drags.Count;
        s.BeginDrag(new Vector2(0.5f, 0.5f), pointer: 7);
        s.DragTo(new Vector2(0.7f, 0.5f), pointer: 7);
        s.Release(new Vector2(0.7f, 0.5f), pointer: 7);
        return s.Drags.Count > before;
    }

    [Fact]
    public void Owners_block_and_release_input()
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", Input);
        s.Add<TouchManager>("Touch");
        object popup = new(), screen = new(), stranger = new();

        // step, owner, input on afterwards, blocking owners afterwards
        var steps = new (string Step, object Who, bool InputOn, int Owners)[]
        {
            ("disable", popup, false, 1),
            ("disable", popup, false, 1),      // an owner is listed once
            ("disable", screen, false, 2),
            ("enable", stranger, false, 2),    // an owner that never blocked changes nothing
            ("enable", popup, true, 1),        // the first owner to lift its block turns input back on
            ("enable", screen, true, 0),
            ("enable", screen, true, 0),
        };
        // The order of the steps matters, since each starts from the owners left by the one
        // before. After popup is enabled, input is on although screen is still listed.
        foreach (var (step, who, inputOn, owners) in steps)
        {
            if (step == "disable") TouchManager.DisableInput(who);
            else TouchManager.EnableInput(who);
            Assert.Equal(inputOn, s.World.Input.Enabled);
            Assert.Equal(owners, TouchManager.DisableObjects.Count);
            Assert.Equal(inputOn, DragArrives(s));
        }
    }

    [Fact]
    public void Without_a_touch_manager_nothing_blocks_and_a_new_one_starts_empty()
    {
        using var s = new ShotScene();
        // With no manager in the scene the static call has nowhere to record an owner, so input
        // stays on.
        TouchManager.DisableInput(this);
        Assert.True(s.World.Input.Enabled);

        var first = s.Add<TouchManager>("Touch");
        TouchManager.DisableInput(this);
        Assert.Single(TouchManager.DisableObjects);

        s.World.DestroyImmediate(first.GameObject);
        Assert.Null(TouchManager.Instance);
        // Input is turned on by hand, so the final check starts from a known state whatever the
        // destroyed manager left behind.
        s.World.Input.Enabled = true;

        s.Add<TouchManager>("Touch 2");
        Assert.Empty(TouchManager.DisableObjects);
        // This owner blocked only the first manager. The new one does not know it, so the call
        // changes nothing.
        TouchManager.EnableInput(this);
        Assert.True(s.World.Input.Enabled);
    }

    /// <summary>
    /// Exactly three fingers count, once per frame: three held for five frames give 5, while two or
    /// four give 0.
    /// </summary>
    public static TheoryData<bool, int, int> DebugCases => new()
    {
        // development build, fingers down, OnDebug count over 5 frames
        { true, 3, 5 },
        { true, 2, 0 },
        { true, 4, 0 },
        { false, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(DebugCases))]
    public void Three_fingers_open_debug_in_development_builds_every_frame(bool development, int fingers, int expected)
    {
        using var s = new ShotScene(developmentBuild: development);
        s.Add<TouchManager>("Touch");
        for (int i = 0; i < fingers; i++) s.World.Input.PointerDown(i, new Vector2(100 + 50 * i, 300));
        s.World.Run(5);
        Assert.Equal(expected, s.DebugCount);

        // With one finger lifted the count is no longer three (four fingers become three).
        s.World.Input.PointerUp(0, new Vector2(100, 300));
        s.World.Run(5);
        // DebugCount keeps adding up over both runs. Four fingers give 0, then 5 once one is
        // lifted, so 5 in total; three fingers give 5, then nothing more with two left.
        int afterLift = development && fingers - 1 == 3 ? 5 : 0;
        Assert.Equal(expected + afterLift, s.DebugCount);
    }

    [Fact]
    public void Debug_still_opens_while_input_is_blocked()
    {
        using var s = new ShotScene(developmentBuild: true);
        s.Add<TouchManager>("Touch");
        TouchManager.DisableInput(this);
        // The pointers go down after the block, which shows that finger counting does not depend
        // on input being enabled.
        for (int i = 0; i < 3; i++) s.World.Input.PointerDown(i, new Vector2(100 + 50 * i, 300));
        s.World.Run(2);
        Assert.Equal(2, s.DebugCount);
    }
}
