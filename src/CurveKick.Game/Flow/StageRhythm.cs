using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Flow;

/// <summary>
/// The timing of a stage's own movement: its shuttling and circling movers repeat with their own
/// cycles, all counted from the moment the stage was built, so the stage is in the same state
/// whenever its age is the same modulo every cycle.
/// </summary>
public static class StageRhythm
{
    /// <summary>Adds the cycle, in physics steps of <paramref name="step"/> seconds, of everything on the stage that moves by itself.</summary>
    public static void Cycles(Stage stage, float step, List<int> into)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(into);
        void Add(float seconds)
        {
            int steps = (int)MathF.Round(seconds / step);
            if (steps > 1 && !into.Contains(steps)) into.Add(steps);
        }
        foreach (var mover in stage.GameObject.GetComponentsInChildren<MovingObstacle>())
        {
            if (mover.movingTransform == null || mover.toTransform == null || mover.fromTransfrom == null) continue;
            Add(mover.ToDelay + mover.ToDuration + mover.FromDelay + mover.FromDuration);
        }
        foreach (var circle in stage.GameObject.GetComponentsInChildren<CircularMovement>())
        {
            if (!circle.canMove) continue;
            Add(circle.angleDuration);
            if (circle.useDynamicRadius) Add(2f * circle.maxRadiusDuration);
        }
    }

    /// <summary>
    /// Steps to wait, at most <paramref name="window"/>, until the age is as close as it gets to
    /// <paramref name="target"/> modulo every cycle: the delay whose worst distance from it over the
    /// cycles is smallest (the first such). 0 without cycles.
    /// </summary>
    public static int BestDelay(IReadOnlyList<int> cycles, long age, long target, int window)
    {
        ArgumentNullException.ThrowIfNull(cycles);
        if (cycles.Count == 0) return 0;
        int best = 0;
        long bestError = long.MaxValue;
        for (int d = 0; d <= window; d++)
        {
            long error = 0;
            foreach (int cycle in cycles)
            {
                long offset = ((age + d - target) % cycle + cycle) % cycle;
                error = Math.Max(error, Math.Min(offset, cycle - offset));
                if (error >= bestError) break;
            }
            if (error < bestError)
            {
                bestError = error;
                best = d;
                if (error == 0) break;
            }
        }
        return best;
    }
}
