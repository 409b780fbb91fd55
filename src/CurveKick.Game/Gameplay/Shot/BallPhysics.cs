using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Moves the ball: along the shot curve first, then as a free rigid body. This part holds the
/// state, the reported velocity and the curve geometry shared with the aim.
/// </summary>
public sealed class BallPhysics : Component
{
    private BallState currentBallState = BallState.PrepareShot;
    /// <summary>Last curve step's displacement times the speed coefficient.</summary>
    private Vector3 currentSpeed = Vector3.Zero;

    public BallState CurrentBallState
    {
        get => currentBallState;
        set
        {
            if (value == currentBallState) return;
            currentBallState = value;
        }
    }

    /// <summary>The curve-flight velocity while following the curve, otherwise the rigid body's.</summary>
    public Vector3 Velocity => currentBallState == BallState.BeziePhysicsUpdate ? currentSpeed : BodyVelocity;

    // The rigid body on the ball's object; a ball without one reports rest.
    private Vector3 BodyVelocity => GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    /// <summary>The quadratic Bézier point (1−t)²·p0 + 2t(1−t)·p1 + t²·p2.</summary>
    public static Vector3 GetPositionByTime(Vector3 p0, Vector3 p1, Vector3 p2, float time)
    {
        float u = 1f - time;
        return u * u * p0 + 2f * time * u * p1 + time * time * p2;
    }

    /// <summary>
    /// Length of the curve on the ground (x and z only), sampled every <paramref name="timeStep"/> of
    /// the curve parameter; the piece after the last sample below or at 1 is not counted.
    /// </summary>
    public static float CalculateDistance(Vector3 p0, Vector3 p1, Vector3 p2, float timeStep)
    {
        if (!(timeStep > 0f)) throw new ArgumentOutOfRangeException(nameof(timeStep), timeStep, "The sampling step must be positive.");
        var previous = GetPositionByTime(p0, p1, p2, 0f);
        float sum = 0f;
        for (float t = timeStep; t <= 1f; t += timeStep)
        {
            var q = GetPositionByTime(p0, p1, p2, t);
            float dx = q.X - previous.X, dz = q.Z - previous.Z;
            sum += MathF.Sqrt(dx * dx + dz * dz);
            previous = q;
        }
        return sum;
    }
}
