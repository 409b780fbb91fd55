using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Builds effect templates from <see cref="EffectPreset"/> data: a root with the
/// <see cref="EffectHandler"/>, its pool key, the trail when there is one, and a child per particle
/// system. The result depends on the data only; <see cref="EffectSpawner"/> makes the live copies.
/// </summary>
public static class EffectBuilder
{
    /// <summary>A template of the effect: an object outside every scene that never runs.</summary>
    public static EffectHandler BuildTemplate(World world, EffectPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        var root = GameObject.CreateDetached(world, preset.name);
        return Compose(root, preset, name => GameObject.CreateDetached(world, name));
    }

    private static EffectHandler Compose(GameObject root, EffectPreset preset, Func<string, GameObject> create)
    {
        root.AddComponent<PoolObject>(p => p.Name = preset.PoolKey);
        var systems = new List<ParticleSystem>(preset.particles.Count);
        foreach (var p in preset.particles)
        {
            var child = create(p.name);
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            child.Transform.LocalPosition = p.position;
            child.Transform.LocalRotation = MathUtil.Euler(p.rotation);
            systems.Add(child.AddComponent<ParticleSystem>(p.ApplyTo));
        }
        var trails = new List<TrailRenderer>(1);
        if (preset.trail != null) trails.Add(root.AddComponent<TrailRenderer>(preset.trail.ApplyTo));
        return root.AddComponent<EffectHandler>(h =>
        {
            h.particleSystems = systems;
            h.trailsRenderer = trails;
        });
    }
}
