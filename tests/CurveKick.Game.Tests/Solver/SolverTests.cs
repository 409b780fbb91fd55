using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Solver;

namespace CurveKick.Game.Tests.Solving;

public class SolverTests
{
    private static SolverResult SolveCode(float goalZ, float? gap, float gapX = 0f)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var options = GameSolverOptions.Create(world) with
        {
            Columns = 9, Rows = 5, Candidates = 3,
            Hand = new HandModel { ChoiceShots = 16, Checks = 8, Shots = 64 },
            StagePrototype = w => { w.Scenes.Create("build"); return CodeStages.Build(w, goalZ, gap, gapX); },
        };
        return ShotSolver.Solve("code/stage", options);
    }

    [Fact]
    public void An_open_goal_is_won_by_the_surest_drag_and_by_nearly_every_shot_of_a_hand_and_a_walled_off_goal_by_none()
    {
        var open = SolveCode(goalZ: 20f, gap: null);
        Assert.False(open.Moving);
        // A still stage is kicked as often at its one moment, each with its own draw of the dances.
        Assert.Equal(8 * (9 * 5 - 1), open.Samples); // the drag of no length at all cannot aim
        Assert.InRange(open.Fraction, 0.05f, 0.95f);
        var drag = Assert.NotNull(open.Drag);
        Assert.Contains(open.Trials, t => t.Drag == drag && t.Outcome == TrialOutcome.Goal);
        Assert.Equal(1f, open.Sure);
        Assert.InRange(open.Hand, 0.95f, 1f);

        var walled = SolveCode(goalZ: 20f, gap: 0f);
        Assert.Equal(0f, walled.Fraction);
        Assert.Equal(0f, walled.Hand);
        Assert.Null(walled.Drag);
        Assert.Contains("\"drag\":null", walled.ToJsonLine());
    }

    [Fact]
    public void A_goal_behind_a_narrow_gap_is_won_by_far_fewer_of_a_hands_shots()
    {
        // Only a bent shot finds a gap off the middle: a hand's spread either side misses it.
        var gap = SolveCode(goalZ: 20f, gap: 0.55f, gapX: -1.6f);
        Assert.NotNull(gap.Drag);
        Assert.InRange(gap.Fraction, 0.01f, 0.15f);
        Assert.InRange(gap.Hand, 0.1f, 0.7f);
        Assert.Contains("\"hand\":", gap.ToJsonLine());
    }
}
