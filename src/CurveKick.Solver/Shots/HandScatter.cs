using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Solver;

/// <summary>
/// Draws a person's shots around an aim: the drag strays by a normal spread across and along the
/// picture and is held to what the shot input takes (a longer drag bends no more; a drag too short
/// to aim is no shot, so the person drags again), and on a stage whose movers make the moment matter
/// the kick falls anywhere within the hand's window of the meant moment. The same seed draws the same
/// shots, so two aims are compared on equal hands.
/// </summary>
internal sealed class HandScatter(ShotTuning shot, HandModel hand, bool moving, int seed = 1)
{
    private readonly Random random = new(seed);

    public (Vector2 Drag, int KickStep) Next(Vector2 aim, int kickStep)
    {
        Vector2 drag;
        do
        {
            drag = new Vector2(aim.X + Normal() * hand.SigmaX, aim.Y + Normal() * hand.SigmaY);
            drag = new Vector2(Math.Clamp(drag.X, -shot.maxXOffset, shot.maxXOffset), Math.Clamp(MathF.Abs(drag.Y), 0f, shot.maxYOffset));
        } while (drag.Length() < shot.minOffset);
        int kick = kickStep;
        if (moving && hand.KickWindow > 0f)
            kick = Math.Max(0, kickStep + SolverOptions.StepsOf((float)(random.NextDouble() * 2.0 - 1.0) * hand.KickWindow));
        return (drag, kick);
    }

    private float Normal()
    {
        // Box–Muller: one normal draw from two uniform ones.
        double u = 1.0 - random.NextDouble(), v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
