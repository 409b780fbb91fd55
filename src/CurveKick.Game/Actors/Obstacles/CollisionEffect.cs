namespace CurveKick.Game.Actors;

/// <summary>Plays a one-shot effect the first time the ball touches the obstacle.</summary>
public sealed class CollisionEffect : Component
{
    /// <summary>Seconds the effect lives before it goes back to the pool.</summary>
    public const float EffectTime = 4f;

    public EffectHandler? effectHandlerPrefab;
    /// <summary>Parent of the effect; the obstacle itself when none.</summary>
    public Transform? effectTransform;
    public bool wasCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (wasCollision || !ObstacleContacts.HasBall(collision.Collider)) return;
        wasCollision = true;
        var parent = effectTransform ?? Transform;
        EffectSpawner.Spawn(effectHandlerPrefab, parent.Position, parent)?.PlayEffect(EffectTime);
    }
}
