using System.Numerics;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>Takes the stage's effects from the object pool and gives them back.</summary>
internal static class StageEffects
{
    /// <summary>Plays a copy of <paramref name="template"/> once; it goes back to the pool after <paramref name="returnTime"/> seconds.</summary>
    public static EffectHandler? Play(EffectHandler? template, Vector3 position, Transform? parent, float returnTime)
    {
        var effect = Take(template, position, parent);
        effect?.PlayEffect(returnTime);
        return effect;
    }

    /// <summary>An active copy of <paramref name="template"/> at <paramref name="position"/> under <paramref name="parent"/>, or null without a template.</summary>
    public static EffectHandler? Take(EffectHandler? template, Vector3 position, Transform? parent)
    {
        if (template == null) return null;
        // The pool of the template's own world: a solver trial's effects never reach the game's pool.
        var pool = PoolManager.Of(template.World);
        if (pool != null) return KitTemplate.Pop(pool, template, position, parent);
        // A scene without a pool: a plain copy, which the effect destroys itself after its time.
        var copy = KitTemplate.Instantiate(template, parent);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Gives an effect back to the pool, or destroys it when the scene has none.</summary>
    public static void Return(EffectHandler? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        var pool = PoolManager.Of(effect.World);
        if (pool != null) pool.Push(effect.GameObject);
        else effect.World.Destroy(effect.GameObject);
    }
}
