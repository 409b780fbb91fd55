using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>A loose piece worn by a human (a hat): reports the ball's first touch and flies off when the human falls.</summary>
public sealed class Equipment : Component
{
    /// <summary>The ball touched the piece: first contact point and relative velocity.</summary>
    public event Action<Vector3, Vector3>? OnBallCollision;

    /// <summary>Scale of the break-away impulse (relative velocity × this).</summary>
    public float forceCoefficient = 0.02f;

    private Rigidbody? mainRigidbody;
    private bool wasBreak;
    private bool wasBallCollision;

    public bool WasBreak => wasBreak;
    public bool WasBallCollision => wasBallCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (wasBallCollision || !IsBall(collision)) return;
        wasBallCollision = true;
        OnBallCollision?.Invoke(collision.Point, collision.RelativeVelocity);
    }

    /// <summary>Once: the piece becomes a free body and gets velocity × <see cref="forceCoefficient"/> as an impulse at the point.</summary>
    public void Break(Vector3 velocity, Vector3 position)
    {
        if (wasBreak) return;
        wasBreak = true;
        mainRigidbody ??= GetComponent<Rigidbody>();
        if (mainRigidbody == null || mainRigidbody.IsDestroyed) return;
        mainRigidbody.IsKinematic = false;
        mainRigidbody.UseGravity = true;
        mainRigidbody.AddForceAtPosition(velocity * forceCoefficient, position, ForceMode.Impulse);
    }

    private static bool IsBall(Collision collision)
    {
        if (collision.GameObject.GetComponent<Ball>() != null) return true;
        var rb = collision.Rigidbody;
        return rb != null && rb.GameObject.GetComponent<Ball>() != null;
    }
}
