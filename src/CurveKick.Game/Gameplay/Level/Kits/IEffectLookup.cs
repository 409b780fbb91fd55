using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>Finds effect templates by name (see <see cref="EffectNames"/>), so kits name their effects instead of holding them.</summary>
public interface IEffectLookup
{
    /// <summary>The effect template called <paramref name="name"/>; null when the name is empty or unknown.</summary>
    EffectHandler? Find(string name);
}
