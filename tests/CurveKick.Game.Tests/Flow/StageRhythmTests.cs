using CurveKick.Solver.Autoplay;
using static CurveKick.Solver.Autoplay.StageRhythm;

namespace CurveKick.Game.Tests.Flow;

/// <summary>The autoplayer's timing of a kick on a stage whose movers repeat.</summary>
public class StageRhythmTests
{
    public static TheoryData<Cycle[], long, long, int, int> Cases => new()
    {
        // No movers: kick now.
        { [], 57, 10, 0, 0 },
        // One mover of 100 steps: the next age that is the target's modulo 100 (57 → 110).
        { [new Cycle(100, 10f)], 57, 10, 0, 53 },
        // Already there.
        { [new Cycle(100, 10f)], 110, 10, 0, 0 },
        // Two movers of 4 and 6 steps meet the target's state every 12 steps (age 0 → 10 → 22).
        { [new Cycle(4, 1f), new Cycle(6, 1f)], 0, 10, 0, 10 },
        // A second try takes another moment, at least the spacing away from the best one.
        { [new Cycle(100, 10f)], 57, 10, 1, 153 },
        // A circle of 4.5 steps a turn is back at its state every 9 steps, between those exactly on a step.
        { [new Cycle(4.5f, 1f)], 0, 9, 0, 0 },
        { [new Cycle(4.5f, 1f)], 1, 0, 0, 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_kick_waits_for_the_age_at_which_every_mover_is_where_the_solver_met_it(Cycle[] cycles, long age, long target, int rank, int delay)
    {
        Assert.Equal(delay, BestDelay(cycles, age, target, window: 200, tolerance: 0.01f, rank));
    }

    [Fact]
    public void Movers_that_never_meet_in_the_window_give_the_moment_the_farthest_one_is_nearest()
    {
        // Cycles of 70 and 110 steps are both at the target's state again only after 770 steps.
        var cycles = new[] { new Cycle(70, 7f), new Cycle(110, 11f) };
        int d = BestDelay(cycles, age: 1, target: 0, window: 300, tolerance: 0.01f);
        float Error(int wait) => MathF.Max(Off(70, 7f, 1 + wait), Off(110, 11f, 1 + wait));
        for (int other = 0; other <= 300; other++) Assert.True(Error(d) <= Error(other) + 1e-5f, $"{d} vs {other}");

        static float Off(int steps, float travel, long age)
        {
            long o = age % steps;
            return travel * Math.Min(o, steps - o) / steps;
        }
    }
}
