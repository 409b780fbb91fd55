using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// A loose piece (a hat, a decoration) that breaks away with an impulse. It reports the first
/// touch of the ball.
/// </summary>
public sealed class Equipment : Component
{
    /// <summary>The ball first touched the piece: contact point, relative velocity.</summary>
    public event Action<Vector3, Vector3>? OnBallCollision;

    public float forceCoefficient = 1f;
    public Rigidbody? mainRigidbody;
    public bool wasBreak;
    public bool wasBallCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (wasBallCollision || !ObstacleContacts.HasBall(collision.Collider)) return;
        wasBallCollision = true;
        OnBallCollision?.Invoke(collision.Point, collision.RelativeVelocity);
    }

    /// <summary>Once: frees the piece's rigid body and pushes it with velocity × <see cref="forceCoefficient"/> at <paramref name="position"/>.</summary>
    public void Break(Vector3 velocity, Vector3 position)
    {
        if (wasBreak) return;
        mainRigidbody ??= GetComponent<Rigidbody>();
        if (mainRigidbody == null) return;
        wasBreak = true;
        mainRigidbody.IsKinematic = false;
        mainRigidbody.AddForceAtPosition(velocity * forceCoefficient, position, ForceMode.Impulse);
    }
}
