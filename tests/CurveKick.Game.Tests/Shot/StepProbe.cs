/*
 * Reads the BallPhysics on its own object at every fixed update and stores the ball's own velocity
 * beside the rigidbody's, so tests can compare the two step by step.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

/// <summary>Records the ball's state after each of its physics steps.</summary>
internal sealed class StepProbe : Component
{
    public readonly record struct Sample(BallState State, Vector3 Position, Vector3 Velocity, Vector3 BodyVelocity, bool Kinematic, float CurrentTime, Quaternion Rotation);

    public List<Sample> Samples { get; } = new();

    protected override void FixedUpdate()
    {
        // The object must already carry a BallPhysics with a body.
        var physics = GetComponent<BallPhysics>()!;
        var body = physics.MainRigidbody!;
        Samples.Add(new Sample(physics.CurrentBallState, body.Position, physics.Velocity, body.Velocity, body.IsKinematic, physics.CurrentTime, body.Rotation));
    }
}
