using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Makes a live copy of an effect template: an idle pooled copy when the pool has one, otherwise a
/// new copy, built from the template's preset when it carries one.
/// </summary>
public static class EffectSpawner
{
    public static EffectHandler? Spawn(EffectHandler? template, Vector3 position, Transform? parent)
    {
        if (template == null || template.IsDestroyed) return null;
        var pool = PoolManager.Of(template.World);
        if (pool != null && pool.HasPools(template.GameObject)) return pool.Pop(template, position, parent);

        var recipe = template.GetComponent<EffectRecipe>();
        if (recipe?.preset != null) return EffectBuilder.Build(template.World, recipe.preset, position, parent);

        var copy = template.World.Instantiate(template);
        copy.Transform.Position = position;
        copy.Transform.SetParent(parent, worldPositionStays: true);
        copy.GameObject.SetActive(true);
        return copy;
    }
}
