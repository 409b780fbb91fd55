namespace CurveKick.Game.Actors;

/// <summary>Keeps the preset an effect template was built from, so copies can be built from the same data.</summary>
public sealed class EffectRecipe : Component
{
    public EffectPreset? preset;
}
