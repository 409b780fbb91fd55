using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>A loose physical prop that the ball pushes once, when it enters the prop's trigger volume.</summary>
public sealed class RagdollObstacle : Component
{
    /// <summary>Force per unit of ball velocity.</summary>
    public float forceCoefficient = 1f;

    private bool isRagdollAvailable;
    private Rigidbody? mainRigidbody;

    public bool IsRagdollAvailable => isRagdollAvailable;

    protected override void Awake()
    {
        isRagdollAvailable = true;
        mainRigidbody = GetComponent<Rigidbody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isRagdollAvailable) return;
        var ball = other.GetComponent<BallPhysics>() ?? other.AttachedRigidbody?.GetComponent<BallPhysics>();
        if (ball == null) return;
        // The ball's velocity times the coefficient, as a force.
        mainRigidbody?.AddForce(ball.Velocity * forceCoefficient, ForceMode.Force);
        isRagdollAvailable = false;
    }
}
