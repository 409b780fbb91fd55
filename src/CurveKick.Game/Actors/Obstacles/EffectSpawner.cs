using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>
/// Makes live copies of effect templates, for every effect of the game (stages, goals, keys and
/// obstacles alike): from the object pool of the template's own world when it has one (an idle
/// copy is reused; a kit template is built into the pool first), else a plain copy, which the
/// effect destroys itself after its time. A solver trial's effects never touch the game's pool.
/// </summary>
public static class EffectSpawner
{
    /// <summary>An active copy of <paramref name="template"/> at <paramref name="position"/> under <paramref name="parent"/>; none without a template.</summary>
    public static EffectHandler? Spawn(EffectHandler? template, Vector3 position, Transform? parent)
    {
        if (template == null || template.IsDestroyed) return null;
        var pool = PoolManager.Of(template.World);
        if (pool != null) return KitTemplate.Pop(pool, template, position, parent);
        var copy = KitTemplate.Instantiate(template, parent);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Plays a copy of <paramref name="template"/> once; it goes back to the pool after <paramref name="returnTime"/> seconds.</summary>
    public static EffectHandler? Play(EffectHandler? template, Vector3 position, Transform? parent, float returnTime)
    {
        var effect = Spawn(template, position, parent);
        effect?.PlayEffect(returnTime);
        return effect;
    }

    /// <summary>Gives an effect back to its world's pool, or destroys it when there is none.</summary>
    public static void Return(EffectHandler? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        var pool = PoolManager.Of(effect.World);
        if (pool != null) pool.Push(effect.GameObject);
        else effect.World.Destroy(effect.GameObject);
    }
}
