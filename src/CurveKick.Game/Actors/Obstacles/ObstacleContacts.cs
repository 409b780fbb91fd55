using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>
/// Recognises the ball in contacts and trigger entries: on the struck collider's object or, for a
/// collider on a child of the ball, on the object of its rigid body.
/// </summary>
internal static class ObstacleContacts
{
    public const string BallTag = "ball";

    public static bool IsTaggedBall(Collider collider) =>
        collider.GameObject.CompareTag(BallTag) || (collider.AttachedRigidbody is { } rb && rb.GameObject.CompareTag(BallTag));

    public static T? Find<T>(Collider collider) where T : Component
    {
        var own = collider.GameObject.GetComponent<T>();
        if (own != null) return own;
        var rb = collider.AttachedRigidbody;
        return rb != null ? rb.GameObject.GetComponent<T>() : null;
    }

    public static bool HasBall(Collider collider) => Find<Ball>(collider) != null;

    public static BallPhysics? FindBallPhysics(Collider collider) => Find<BallPhysics>(collider);
}
