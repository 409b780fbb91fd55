using System.Numerics;
using CurveKick.Game.Actors;

using CurveKick.Game.Gameplay;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// The timing of a stage's own movement: its shuttling and circling movers repeat with their own
/// cycles, all counted from the moment the stage was built, so the stage is in the same state
/// whenever its age is the same modulo every cycle.
/// </summary>
public static class StageRhythm
{
    /// <summary>One mover's cycle in physics steps (a circle's may end between two steps) and the way it travels in one cycle (world units).</summary>
    public readonly record struct Cycle(float Steps, float Travel);

    /// <summary>Adds the cycle of everything on the stage that moves by itself, in physics steps of <paramref name="step"/> seconds.</summary>
    public static void Cycles(Stage stage, float step, List<Cycle> into)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(into);
        void Add(float steps, float travel)
        {
            if (steps > 1f && travel > 0f) into.Add(new Cycle(steps, travel));
        }
        // A shuttle's legs start one after the other, each on the step after the last one ended: a
        // leg takes its time rounded up to whole steps. A circle's looping tween carries the rest of
        // a turn into the next, so its turns keep their exact length.
        int Leg(float seconds) => (int)MathF.Ceiling(seconds / step - 1e-3f);
        foreach (var mover in stage.GameObject.GetComponentsInChildren<MovingObstacle>())
        {
            if (mover.movingTransform == null || mover.toTransform == null || mover.fromTransfrom == null) continue;
            Add(Leg(mover.ToDelay + mover.ToDuration) + Leg(mover.FromDelay + mover.FromDuration),
                2f * Vector3.Distance(mover.toTransform.Position, mover.fromTransfrom.Position));
        }
        foreach (var circle in stage.GameObject.GetComponentsInChildren<CircularMovement>())
        {
            if (!circle.canMove) continue;
            Add(circle.angleDuration / step, 2f * MathF.PI * MathF.Max(circle.radius, circle.useDynamicRadius ? circle.maxRadius : 0f));
            if (circle.useDynamicRadius) Add(2f * circle.maxRadiusDuration / step, 2f * MathF.Abs(circle.maxRadius - circle.radius));
        }
    }

    /// <summary>
    /// Steps to wait, at most <paramref name="window"/>, until the stage is as near as it gets to its
    /// state at age <paramref name="target"/>: the first delay at which no mover is more than
    /// <paramref name="tolerance"/> world units from where it was then, or else the delay at which
    /// the farthest one is nearest. With <paramref name="rank"/> n &gt; 0 the n-th next best such
    /// moment is taken instead (moments at least <see cref="MIN_SPACING"/> steps apart, counted round),
    /// for another try after the best one failed. A mover is taken to travel its cycle's way
    /// evenly. 0 without cycles.
    /// </summary>
    public static int BestDelay(IReadOnlyList<Cycle> cycles, long age, long target, int window, float tolerance, int rank = 0)
    {
        ArgumentNullException.ThrowIfNull(cycles);
        if (cycles.Count == 0 || window <= 0) return 0;
        var errors = new float[window + 1];
        for (int d = 0; d <= window; d++)
        {
            float error = ErrorAt(cycles, age + d, target);
            // Good enough at once (a player does not wait for a better moment), but on the step nearest it.
            if (rank == 0 && error <= tolerance)
            {
                while (d < window && ErrorAt(cycles, age + d + 1, target) < error) error = ErrorAt(cycles, age + ++d, target);
                return d;
            }
            errors[d] = error;
        }
        var order = new int[errors.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Best first; of equal ones the sooner.
        Array.Sort(order, (a, b) => errors[a] != errors[b] ? errors[a].CompareTo(errors[b]) : a.CompareTo(b));
        var picked = new List<int>();
        foreach (int d in order)
        {
            bool apart = true;
            foreach (int p in picked) if (Math.Abs(p - d) < MIN_SPACING) { apart = false; break; }
            if (!apart) continue;
            picked.Add(d);
            if (picked.Count > rank) break;
        }
        return picked[rank % picked.Count];
    }

    /// <summary>
    /// How far (world units) the farthest mover is at age <paramref name="age"/> from where it was at
    /// age <paramref name="target"/>, each taken to travel its cycle's way evenly.
    /// </summary>
    public static float ErrorAt(IReadOnlyList<Cycle> cycles, long age, long target)
    {
        float error = 0f;
        foreach (var cycle in cycles)
        {
            double offset = ((age - target) % (double)cycle.Steps + cycle.Steps) % cycle.Steps;
            error = MathF.Max(error, cycle.Travel * (float)Math.Min(offset, cycle.Steps - offset) / cycle.Steps);
        }
        return error;
    }

    /// <summary>Least distance, in steps, between two moments offered for different tries.</summary>
    public const int MIN_SPACING = 10;
}
