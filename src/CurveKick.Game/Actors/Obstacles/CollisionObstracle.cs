namespace CurveKick.Game.Actors;

/// <summary>
/// Reports a ball strike with the obstacle's kind (the hit sound listens), at most once per
/// <see cref="LockTime"/> seconds.
/// </summary>
public sealed class CollisionObstracle : Component
{
    /// <summary>Seconds after a report during which further strikes stay silent.</summary>
    public const float LockTime = 0.2f;

    /// <summary>An obstacle of this kind was struck by the ball.</summary>
    public static event Action<ObstracleType>? OnCollisionWithObstracle { add => onCollisionWithObstracle.Add(value); remove => onCollisionWithObstracle.Remove(value); }
    private static readonly WorldEvent<Action<ObstracleType>> onCollisionWithObstracle = new();

    public ObstracleType obstracleType;
    public bool isCollision;

    [NonSerialized] private Action? _unlock;

    public ObstracleType ObstracleType => obstracleType;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isCollision || !ObstacleContacts.IsTaggedBall(collision.Collider)) return;
        isCollision = true;
        onCollisionWithObstracle.In(World)?.Invoke(obstracleType);
        World.Tweens.Sequence().AppendInterval(LockTime).AppendCallback(_unlock ??= Unlock).SetId(this);
    }

    private void Unlock() => isCollision = false;

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
