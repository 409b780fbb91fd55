namespace CurveKick.Game.Actors;

/// <summary>
/// The effect templates of a world's content folder by name, each built once from its preset on
/// first use.
/// </summary>
public sealed class EffectLibrary
{
    private readonly World _world;
    private readonly Dictionary<string, EffectHandler> _templates = new(StringComparer.Ordinal);

    public EffectLibrary(World world) { _world = world; }

    /// <summary>The template called <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">There is no such effect, or its file is faulty.</exception>
    public EffectHandler Get(string name)
    {
        if (_templates.TryGetValue(name, out var template)) return template;
        template = EffectBuilder.BuildTemplate(_world, EffectPreset.Load(_world, name));
        _templates.Add(name, template);
        return template;
    }

    /// <summary>The names of every effect file in the content folder, sorted.</summary>
    public static IReadOnlyList<string> Names(World world) => ContentNames.In(Path.Combine(world.Resources.ContentRoot, EffectPreset.Folder));
}
