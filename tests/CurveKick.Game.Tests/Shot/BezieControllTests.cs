/*
 * Checks how BezieControll turns a finger drag into a shot curve, which start curve it takes for a
 * level, and when it stays silent. ShotScene plays the finger with BeginDrag, DragTo and Release,
 * and collects what the input announces in Drags and Shots. Each drag update reports a curve, and
 * the release hands over the last one with a flag that says whether the drag was long enough.
 * Positions are fractions of the screen, which Pixels converts for the raw pointer calls.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

public class BezieControllTests
{
    // Each response record has its own size, so a record used for the wrong coordinate shows.
    private static void Fixture(BezieControll c)
    {
        // The preset that drags are added to. Its offsets have heights of 1 and 2, so a kept
        // preset can be told from a shaped curve, whose offsets come out with height 0.
        c.bezieCurve = new BezieCurve(new Vector3(0.5f, 1f, 2f), new Vector3(-0.25f, 2f, 10f), 3f);
        c.maxXOffset = 0.3f;
        c.maxYOffset = 0.25f;
        c.minOffset = 0.05f;
        // The sizes are powers of two, so every sum of responses is unique and shows which records
        // took part. The first four answer sideways travel, the Angle ones vertical travel.
        c.x2 = Linear(1); c.z2 = Linear(2); c.x3 = Linear(4); c.z3 = Linear(8);
        c.x2Angle = Linear(16); c.z2Angle = Linear(32); c.x3Angle = Linear(64); c.z3Angle = Linear(128);
    }

    /// <summary>
    /// The response is the drag's strength, from 0 to 1, times max: at strength 0.5 a max of 32
    /// adds 16.
    /// </summary>
    private static PointCoordinateAddiction Linear(float max) => new(max, AnimationCurve.Linear(0, 0, 1, 1));

    /// <summary>
    /// Leaves room for the longest drags below: 0.5 + 0.45 and 0.4 + 0.35 both stay under 1.
    /// </summary>
    private static readonly Vector2 Begin = new(0.5f, 0.4f);

    /// <summary>
    /// Strength is travel divided by the axis maximum, capped at 1. Half left and half down give
    /// 0.15 / 0.3 = 0.5 and 0.125 / 0.25 = 0.5, so the middle point gets x = 0.5 + 0.5 * 1 + 0.5 *
    /// 16 = 9 and z = 2 + 0.5 * 2 + 0.5 * 32 = 19. Dragging left adds to x, and dragging right
    /// subtracts. A purely vertical drag bends like a right one, whether it goes up or down.
    /// </summary>
    public static TheoryData<string, float[], bool, Vector3, Vector3> MappingCases => new()
    {
        // name, drag path (dx, dy pairs from the begin point), available, middle offset, end offset
        { "full right", [0.3f, 0f], true, new(-0.5f, 0, 4), new(-4.25f, 0, 18) },
        { "beyond right clamps", [0.45f, 0f], true, new(-0.5f, 0, 4), new(-4.25f, 0, 18) },
        { "full left mirrors x", [-0.3f, 0f], true, new(1.5f, 0, 4), new(3.75f, 0, 18) },
        { "half left", [-0.15f, 0f], true, new(1f, 0, 3), new(1.75f, 0, 14) },
        { "half up bends right-handed", [0f, 0.125f], true, new(-7.5f, 0, 18), new(-32.25f, 0, 74) },
        { "half down equals half up", [0f, -0.125f], true, new(-7.5f, 0, 18), new(-32.25f, 0, 74) },
        { "beyond up clamps", [0f, 0.35f], true, new(-15.5f, 0, 34), new(-64.25f, 0, 138) },
        { "half left and half down add", [-0.15f, -0.125f], true, new(9f, 0, 19), new(33.75f, 0, 78) },
        { "short drag keeps the preset", [0.03f, 0.03f], false, new(0.5f, 1, 2), new(-0.25f, 2, 10) },
        { "back to short after a long drag", [0.3f, 0.2f, 0.02f, -0.02f], false, new(0.5f, 1, 2), new(-0.25f, 2, 10) },
        { "left after right follows the last move", [0.3f, 0f, -0.15f, 0f], true, new(1f, 0, 3), new(1.75f, 0, 14) },
    };

    [Theory]
    [MemberData(nameof(MappingCases))]
    public void Drag_shapes_the_curve_and_release_hands_it_over(string name, float[] path, bool available, Vector3 second, Vector3 third)
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", Fixture);

        s.BeginDrag(Begin);
        // Each pair is measured from the begin point, not from the previous one, so in a path of
        // two moves only the last decides the curve.
        for (int i = 0; i < path.Length; i += 2) s.DragTo(Begin + new Vector2(path[i], path[i + 1]));
        var last = Begin + new Vector2(path[^2], path[^1]);
        s.Release(last);

        var drag = s.Drags[^1];
        Assert.Equal(available, drag.Available);
        VectorAssert.Near(second, drag.Curve.offsetForSecond, what: name + " middle");
        VectorAssert.Near(third, drag.Curve.offsetForThird, what: name + " end");
        // The end lift comes from the preset and no drag changes it.
        Assert.Equal(3f, drag.Curve.yOffsetEnd);

        var shot = Assert.Single(s.Shots);
        Assert.Equal(available, shot.Available);
        // The shot carries the very object that the last drag update reported, not an equal copy.
        Assert.Same(drag.Record, shot.Record);
        VectorAssert.Near(second, shot.Curve.offsetForSecond, what: name + " shot middle");
    }

    [Fact]
    public void Default_response_records_move_the_middle_point_three_units_sideways_and_forward()
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", c =>
        {
            c.bezieCurve = new BezieCurve(new Vector3(1f, 0f, 4f), new Vector3(0f, 0f, 8f), 1f);
            c.maxXOffset = 0.4f;
            c.maxYOffset = 0.4f;
            c.minOffset = 0.01f;
        });

        s.BeginDrag(new Vector2(0.3f, 0.5f));
        // 0.7 - 0.3 = 0.4 is exactly the horizontal maximum, so the sideways records answer at
        // full strength: x = 1 - 3 and z = 4 + 3 for the middle point.
        s.DragTo(new Vector2(0.7f, 0.5f));

        // Vertical records at strength 0 add nothing; the horizontal ones give their full 3.
        VectorAssert.Near(new Vector3(-2f, 0f, 7f), s.Drags[^1].Curve.offsetForSecond);
        VectorAssert.Near(new Vector3(-3f, 0f, 11f), s.Drags[^1].Curve.offsetForThird);
    }

    /// <summary>
    /// The level type is decisive: a bonus level takes the bonus curve even with a sequence
    /// challenge set. Only a challenge level with UsualSequence gets the sequence curve, and the
    /// other challenges use the game curve.
    /// </summary>
    public static TheoryData<LevelType, ChallengeType, string> StartCurveCases => new()
    {
        { LevelType.Game, ChallengeType.None, "game" },
        { LevelType.Bonus, ChallengeType.None, "bonus" },
        { LevelType.Bonus, ChallengeType.UsualSequence, "bonus" },
        { LevelType.Challenge, ChallengeType.UsualSequence, "sequence" },
        { LevelType.Challenge, ChallengeType.HumanShoot, "game" },
        { LevelType.Challenge, ChallengeType.AimShoot, "game" },
    };

    [Theory]
    [MemberData(nameof(StartCurveCases))]
    public void Level_creation_picks_the_start_curve(LevelType levelType, ChallengeType challengeType, string expected)
    {
        using var s = new ShotScene();
        var presets = new Dictionary<string, BezieCurve>
        {
            ["game"] = new(new Vector3(0, 0, 5), new Vector3(0, 0, 12), 1.5f),
            ["bonus"] = new(new Vector3(0, 0, 6), new Vector3(0, 0, 14), 2f),
            ["sequence"] = new(new Vector3(0, 0, 4), new Vector3(0, 0, 9), 1.2f),
        };
        var input = s.Add<BezieControll>("Input", c =>
        {
            c.bezieCurve = presets["game"];
            c.bonusLevelBezieCurve = presets["bonus"];
            c.usualSequenceChallengeCurve = presets["sequence"];
            c.minOffset = 0.05f;
        });
        // Before any level is created, the game preset is the start curve.
        Assert.Same(presets["game"], input.StartBezieCurve);

        s.CreateLevel(levelType, challengeType);
        Assert.Same(presets[expected], input.StartBezieCurve);

        // A short drag hands over the chosen preset untouched.
        s.BeginDrag(new Vector2(0.5f, 0.5f));
        // A drag of 0.01 is below the minimum of 0.05, yet it still fires a shot, only marked as
        // not available.
        s.Release(new Vector2(0.51f, 0.5f));
        var shot = Assert.Single(s.Shots);
        Assert.False(shot.Available);
        VectorAssert.Near(presets[expected].offsetForThird, shot.Curve.offsetForThird);
        Assert.Equal(presets[expected].yOffsetEnd, shot.Curve.yOffsetEnd);
    }

    [Fact]
    public void A_handed_over_curve_never_changes_afterwards()
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", Fixture);

        s.BeginDrag(Begin);
        s.DragTo(Begin + new Vector2(0.3f, 0f));
        s.Release(Begin + new Vector2(0.3f, 0f));
        var first = Assert.Single(s.Shots);

        s.BeginDrag(Begin);
        s.DragTo(Begin + new Vector2(-0.15f, 0.1f));
        s.Release(Begin + new Vector2(-0.15f, 0.1f));

        // Each drag needs a record of its own. If the second wrote into the first, a ball already
        // flying on that curve would change course.
        Assert.NotSame(first.Record, s.Shots[1].Record);
        Assert.Equal(first.Curve.offsetForSecond, first.Record.offsetForSecond);
        Assert.Equal(first.Curve.offsetForThird, first.Record.offsetForThird);
    }

    [Fact]
    public void No_shot_without_a_drag_or_when_input_is_switched_off_mid_drag()
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", Fixture);

        // A tap is not a drag.
        s.World.Input.PointerDown(0, s.Pixels(Begin));
        s.World.Tick(ShotScene.Frame);
        s.World.Input.PointerUp(0, s.Pixels(Begin));
        s.World.Tick(ShotScene.Frame);
        Assert.Empty(s.Shots);

        // Blocking input while the finger is down ends that drag without a kick.
        s.BeginDrag(Begin);
        s.DragTo(Begin + new Vector2(0.3f, 0f));
        // Input is back on before the finger lifts, so the missing shot must come from the drag
        // having been ended, not from a release that went unheard.
        s.World.Input.Enabled = false;
        s.World.Input.Enabled = true;
        s.Release(Begin + new Vector2(0.3f, 0f));
        Assert.Empty(s.Shots);

        // The next drag works as usual.
        s.BeginDrag(Begin);
        s.DragTo(Begin + new Vector2(0.3f, 0f));
        s.Release(Begin + new Vector2(0.3f, 0f));
        // Single covers the whole test: the tap and the interrupted drag must still have added
        // nothing.
        Assert.True(Assert.Single(s.Shots).Available);
    }

    [Fact]
    public void A_destroyed_input_hears_neither_fingers_nor_levels()
    {
        using var s = new ShotScene();
        var input = s.Add<BezieControll>("Input", Fixture);
        s.World.Destroy(input.GameObject);
        // A tick passes after Destroy, so the object is gone before the level and the finger
        // events arrive.
        s.World.Tick(ShotScene.Frame);

        s.CreateLevel(LevelType.Bonus);
        s.BeginDrag(Begin);
        s.DragTo(Begin + new Vector2(0.3f, 0f));
        s.Release(Begin + new Vector2(0.3f, 0f));

        // Drags must be empty as well as Shots, so the destroyed input may not even report a curve
        // while the finger moves.
        Assert.Empty(s.Drags);
        Assert.Empty(s.Shots);
    }
}
