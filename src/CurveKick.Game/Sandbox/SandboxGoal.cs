using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// The sandbox goal's trigger volume behind the goal line: the ball entering it scores, once until
/// <see cref="ResetGoal"/>. Stands in for the stage's goal until levels exist.
/// </summary>
public sealed class SandboxGoal : Component
{
    /// <summary>The ball entered the goal at this position.</summary>
    public event Action<Vector3>? OnGoal;

    private bool isGoal;

    public bool IsGoal => isGoal;

    public void ResetGoal() => isGoal = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isGoal) return;
        var ball = other.GetComponent<BallPhysics>();
        if (ball == null) return;
        isGoal = true;
        OnGoal?.Invoke(ball.Transform.Position);
    }
}
