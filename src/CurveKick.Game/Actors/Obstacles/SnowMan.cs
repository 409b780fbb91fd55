using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>Bursts into snow where the ball broke it.</summary>
public sealed class SnowMan : Component
{
    public BreakingObstacle? breakingObstacle;
    public EffectHandler? snowDestroyEffectPrefab;

    [NonSerialized] private Action<Vector3>? _onBreak;

    protected override void Awake()
    {
        if (breakingObstacle == null) return;
        _onBreak = OnBreak;
        breakingObstacle.OnBreak += _onBreak;
    }

    protected override void OnDestroy()
    {
        if (breakingObstacle != null && _onBreak != null) breakingObstacle.OnBreak -= _onBreak;
    }

    private void OnBreak(Vector3 position)
    {
        // A reused pooled copy has already woken, so the burst is started explicitly; it stays with the snowman.
        EffectSpawner.Spawn(snowDestroyEffectPrefab, position, Transform)?.PlayEffect(0f);
    }
}
