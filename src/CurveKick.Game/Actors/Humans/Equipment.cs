using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// A loose piece (a hat worn by a human, a decoration) that breaks away with an impulse. It reports
/// the first touch of the ball.
/// </summary>
public sealed class Equipment : Component
{
    /// <summary>The ball first touched the piece: contact point, relative velocity.</summary>
    public event Action<Vector3, Vector3>? OnBallCollision;

    /// <summary>Scale of the break-away impulse (velocity × this).</summary>
    public float forceCoefficient = 1f;
    /// <summary>The piece's own body; looked up on the first break when not set.</summary>
    public Rigidbody? mainRigidbody;
    public bool wasBreak;
    public bool wasBallCollision;

    public bool WasBreak => wasBreak;
    public bool WasBallCollision => wasBallCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (wasBallCollision || !ObstacleContacts.HasBall(collision.Collider)) return;
        wasBallCollision = true;
        OnBallCollision?.Invoke(collision.Point, collision.RelativeVelocity);
    }

    /// <summary>Once: frees the piece's rigid body and pushes it with velocity × <see cref="forceCoefficient"/> at <paramref name="position"/>; nothing without a body.</summary>
    public void Break(Vector3 velocity, Vector3 position)
    {
        if (wasBreak) return;
        mainRigidbody ??= GetComponent<Rigidbody>();
        if (mainRigidbody == null || mainRigidbody.IsDestroyed) return;
        wasBreak = true;
        mainRigidbody.IsKinematic = false;
        mainRigidbody.UseGravity = true;
        mainRigidbody.AddForceAtPosition(velocity * forceCoefficient, position, ForceMode.Impulse);
    }
}
