using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Builds effect objects from <see cref="EffectPreset"/> data: a root with the
/// <see cref="EffectHandler"/>, its pool key, the trail when there is one, and a child per particle
/// system. The result depends on the data only.
/// </summary>
public static class EffectBuilder
{
    /// <summary>
    /// A live effect at <paramref name="position"/> under <paramref name="parent"/> (or a root of
    /// <paramref name="scene"/>, the active scene by default). It wakes once placed, so systems that
    /// play on awake start there.
    /// </summary>
    public static EffectHandler Build(World world, EffectPreset preset, Vector3 position, Transform? parent = null, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(preset);
        var root = new GameObject(world, preset.name, scene ?? parent?.GameObject.Scene);
        root.SetActive(false);
        var handler = Compose(root, preset, name => new GameObject(world, name, root.Scene));
        root.Transform.Position = position;
        root.Transform.SetParent(parent, worldPositionStays: true);
        root.SetActive(true);
        return handler;
    }

    /// <summary>A template of the effect: an object outside every scene that never runs; spawn copies of it with <see cref="EffectSpawner"/>.</summary>
    public static EffectHandler BuildTemplate(World world, EffectPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        var root = GameObject.CreateDetached(world, preset.name);
        return Compose(root, preset, name => GameObject.CreateDetached(world, name));
    }

    private static EffectHandler Compose(GameObject root, EffectPreset preset, Func<string, GameObject> create)
    {
        root.AddComponent<PoolObject>(p => p.Name = preset.PoolKey);
        root.AddComponent<EffectRecipe>(r => r.preset = preset);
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
