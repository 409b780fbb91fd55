using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// One piece of a breakable obstacle, with its own rigid body (kinematic until it breaks). Reports
/// ball contacts to its <see cref="BreakingObstacle"/> and flies off when told to break.
/// </summary>
public sealed class BreakingObstaclePart : Component
{
    /// <summary>The ball touched this piece: relative velocity, first contact point.</summary>
    public event Action<Vector3, Vector3>? OnCollide;

    /// <summary>Bounds of the random deflection added to the strike's velocity.</summary>
    public Vector3 minOffset;
    public Vector3 maxOffset;
    public float forceCoefficient = 1f;
    public bool isBreaking;

    [NonSerialized] private Rigidbody? _rigidbody;

    public Rigidbody? Rigidbody => _rigidbody ??= GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isBreaking || !ObstacleContacts.HasBall(collision.Collider)) return;
        OnCollide?.Invoke(collision.RelativeVelocity, collision.Point);
    }

    /// <summary>Frees the piece and pushes it along <paramref name="velocity"/>, deflected at random, at <paramref name="point"/>.</summary>
    public void Break(Vector3 velocity, Vector3 point)
    {
        var random = World.Random;
        var offset = new Vector3(
            random.Range(minOffset.X, maxOffset.X),
            random.Range(minOffset.Y, maxOffset.Y),
            random.Range(minOffset.Z, maxOffset.Z));
        var direction = SafeNormalize(velocity + offset);
        var body = Rigidbody;
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddForceAtPosition(velocity.Length() * forceCoefficient * direction, point, ForceMode.Impulse);
        }
        isBreaking = true;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
