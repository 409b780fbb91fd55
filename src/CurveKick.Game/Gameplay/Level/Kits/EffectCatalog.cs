using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>Effect templates registered by name; a name without a template plays nothing.</summary>
public sealed class EffectCatalog : IEffectLookup
{
    private readonly Dictionary<string, EffectHandler> templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template called <paramref name="name"/>.</summary>
    public EffectCatalog Add(string name, EffectHandler template)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        templates[name] = template;
        return this;
    }

    public EffectHandler? Find(string name) =>
        !string.IsNullOrEmpty(name) && templates.TryGetValue(name, out var template) ? template : null;
}
