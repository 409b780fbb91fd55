namespace CurveKick.Game.Actors;

/// <summary>
/// Front of every particle or trail effect template: play once (and go back to the pool after a
/// time), play looping, stop, clear.
/// </summary>
public sealed class EffectHandler : Component
{
    /// <summary>The effect's particle systems; filled from the object's hierarchy when left empty.</summary>
    public List<ParticleSystem> particleSystems = new();
    public List<TrailRenderer> trailsRenderer = new();

    public List<TrailRenderer> TrailsRenderer => trailsRenderer;

    protected override void Awake()
    {
        if (particleSystems.Count == 0) particleSystems.AddRange(GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
        if (trailsRenderer.Count == 0) trailsRenderer.AddRange(GameObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true));
    }

    /// <summary>Plays every particle system; after <paramref name="destroyTime"/> seconds (unless ~0) the effect goes back to the pool.</summary>
    public void PlayEffect(float destroyTime)
    {
        foreach (var p in particleSystems) if (p != null && !p.IsDestroyed) p.Play(withChildren: true);
        if (MathF.Abs(destroyTime) > 1e-5f)
        {
            if (PoolManager.Of(World) is { } pool) pool.Push(GameObject, destroyTime);
            else World.Tweens.DelayedCall(destroyTime, () => World.Destroy(GameObject)).SetId(this);
        }
    }

    /// <summary>Plays every particle system with looping set to <paramref name="isNeedLoop"/> and turns the trails on.</summary>
    public void PlayLoopingEffect(bool isNeedLoop)
    {
        foreach (var p in particleSystems)
        {
            if (p == null || p.IsDestroyed) continue;
            p.Looping = isNeedLoop;
            p.Play(withChildren: true);
        }
        foreach (var t in trailsRenderer) if (t != null && !t.IsDestroyed) t.Emitting = true;
    }

    /// <summary>Stops emitting and turns the trails off.</summary>
    public void StopEffect()
    {
        foreach (var p in particleSystems) if (p != null && !p.IsDestroyed) p.Stop(withChildren: true);
        foreach (var t in trailsRenderer) if (t != null && !t.IsDestroyed) t.Emitting = false;
    }

    /// <summary>Stops, then removes every live particle and trail point.</summary>
    public void Clear()
    {
        StopEffect();
        foreach (var p in particleSystems) if (p != null && !p.IsDestroyed) p.Clear(withChildren: true);
        foreach (var t in trailsRenderer) if (t != null && !t.IsDestroyed) t.Clear();
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
