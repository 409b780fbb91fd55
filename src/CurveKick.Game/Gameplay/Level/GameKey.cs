using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>A game key hanging in a goal, picked up once by the ball; it glows while it waits.</summary>
public class GameKey : Component
{
    private const float COLLECT_EFFECT_TIME = 3f;

    /// <summary>This key was picked up (its stage credits it).</summary>
    [field: NonSerialized] public event Action? OnGameKeyCollected;

    public EffectHandler? collectEffect;
    public Transform? collectEffectTransform;
    public EffectHandler? idleEffect;
    public Transform? idleEffectTransform;

    private bool isKeyCollected;
    private EffectHandler? currentEffect;

    public bool IsKeyCollected => isKeyCollected;

    /// <summary>The idle glow while it plays.</summary>
    public EffectHandler? CurrentEffect => currentEffect;

    protected override void Start()
    {
        if (idleEffect == null) return;
        var anchor = idleEffectTransform ?? Transform;
        currentEffect = EffectSpawner.Spawn(idleEffect, anchor.Position, anchor);
        currentEffect?.PlayLoopingEffect(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isKeyCollected || other.GetComponent<Ball>() == null) return;
        isKeyCollected = true;

        EffectSpawner.Return(currentEffect);
        currentEffect = null;
        if (collectEffect != null)
        {
            var anchor = collectEffectTransform ?? Transform;
            EffectSpawner.Play(collectEffect, anchor.Position, Transform.Parent, COLLECT_EFFECT_TIME);
        }
        OnGameKeyCollected?.Invoke();
    }
}
