namespace CurveKick.Game.Actors;

/// <summary>Starts a water spray at the hydrant the first time the ball hits it.</summary>
public sealed class Hydrant : Component
{
    public EffectHandler? waterEffectPrefab;
    public bool isEffectPlayed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isEffectPlayed || waterEffectPrefab == null || ObstacleContacts.FindBallPhysics(collision.Collider) == null) return;
        // The spray stays with the stage (no give-back time); a reused pooled copy has already woken,
        // so it is started explicitly.
        EffectSpawner.Spawn(waterEffectPrefab, Transform.Position, Transform.Parent)?.PlayEffect(0f);
        isEffectPlayed = true;
    }
}
