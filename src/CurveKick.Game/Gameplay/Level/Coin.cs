using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>A coin on the field, picked up once by the ball passing through its trigger volume.</summary>
public class Coin : Component
{
    private const float COLLISION_EFFECT_TIME = 1f;

    /// <summary>Any coin was picked up (sound, haptics).</summary>
    public static event Action<Coin>? OnCoinCollected { add => onCoinCollected.Add(value); remove => onCoinCollected.Remove(value); }
    private static readonly WorldEvent<Action<Coin>> onCoinCollected = new();

    /// <summary>This coin was picked up (its stage pays and removes it).</summary>
    [field: NonSerialized] public event Action<Coin>? OnCoinsCollected;

    /// <summary>Coins this pickup is worth.</summary>
    public int addedCoinsCount = 1;
    /// <summary>The coin's idle sparkle (a scene object of the coin); it goes together with the coin.</summary>
    public EffectHandler? idleEffect;
    public EffectHandler? collisionEffectPrefab;

    private bool isCoinsCollected;

    public int AddedCoinsCount => addedCoinsCount;

    public bool IsCoinsCollected => isCoinsCollected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCoinsCollected || other.GetComponent<BallPhysics>() == null) return;
        // Marked first: a second collider of the ball entering in the same step, or a listener that
        // fails, must not let the coin pay again.
        isCoinsCollected = true;

        OnCoinsCollected?.Invoke(this);
        onCoinCollected.In(World)?.Invoke(this);

        var effect = EffectSpawner.Spawn(collisionEffectPrefab, Transform.Position, Transform.Parent);
        if (effect != null)
        {
            effect.Transform.Position = Transform.Position;
            effect.PlayEffect(COLLISION_EFFECT_TIME);
        }
    }

    protected override void OnDestroy()
    {
        // The idle effect usually is a child and already gone; one placed elsewhere goes too.
        if (idleEffect != null && !idleEffect.GameObject.IsDestroyed) World.Destroy(idleEffect.GameObject);
    }
}
