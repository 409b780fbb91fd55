using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>
/// The one registry of a world's effects: the effect templates of its content folder by name
/// ("effects/&lt;name&gt;.json"), each built once from its preset on first use. Obstacle kits take
/// their effects from <see cref="Get"/>, stage kits and the level from <see cref="Find"/>.
/// </summary>
public sealed class EffectLibrary : IEffectLookup
{
    private static readonly WorldLocal<EffectLibrary> PerWorld = new(static w => new EffectLibrary(w));
    private readonly World _world;
    private readonly Dictionary<string, EffectHandler> _templates = new(StringComparer.Ordinal);

    private EffectLibrary(World world) { _world = world; }

    /// <summary>The effect library of <paramref name="world"/>.</summary>
    public static EffectLibrary For(World world) => PerWorld.Of(world)!;

    /// <summary>The template called <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">There is no such effect, or its file is faulty.</exception>
    public EffectHandler Get(string name)
    {
        if (_templates.TryGetValue(name, out var template)) return template;
        template = EffectBuilder.BuildTemplate(_world, EffectPreset.Load(_world, name));
        _templates.Add(name, template);
        return template;
    }

    /// <summary>The template called <paramref name="name"/>; none when the name is empty or has no preset, so that a kit naming it plays nothing.</summary>
    public EffectHandler? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try { return Get(name); }
        catch (InvalidDataException) { return null; }
    }

    /// <summary>The names of every effect file in the content folder, sorted.</summary>
    public static IReadOnlyList<string> Names(World world) => world.Resources.Names(EffectPreset.Folder, ".json");
}
