using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Marks a template built from a kit file: instantiating it builds the kit anew from its data
/// instead of deep-copying the template object.
/// </summary>
public sealed class KitTemplate : Component
{
    /// <summary>Builds a live, active copy under the given parent (at its local origin).</summary>
    [NonSerialized] public Func<Transform?, GameObject>? Build;

    /// <summary>A live copy of <paramref name="template"/>'s object under <paramref name="parent"/> at local position zero.</summary>
    public static T Instantiate<T>(T template, Transform? parent) where T : Component
    {
        var kit = template.GetComponent<KitTemplate>();
        if (kit?.Build != null)
        {
            var built = kit.Build(parent);
            return built.GetComponent<T>()
                ?? throw new InvalidOperationException($"Kit '{template.GameObject.Name}' built no {typeof(T).Name}.");
        }
        var copy = template.World.Instantiate(template, parent);
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy;
    }

    /// <summary>
    /// Takes a copy of <paramref name="template"/> from the object pool. A kit template with no idle copy
    /// in the pool is built from its data and handed to the pool first, so the pool stays the owner.
    /// </summary>
    public static T? Pop<T>(PoolManager pool, T? template, Vector3 position, Transform? parent) where T : Component
    {
        if (template == null) return null;
        var kit = template.GetComponent<KitTemplate>();
        if (kit?.Build != null && !pool.HasPools(template.GameObject))
        {
            var fresh = kit.Build(null);
            if (!string.IsNullOrEmpty(fresh.GetComponent<PoolObject>()?.Name)) pool.Push(fresh);
            else
            {
                // Not poolable: hand out the fresh copy itself, as the pool would.
                fresh.Transform.Position = position;
                fresh.Transform.SetParent(parent, worldPositionStays: true);
                return fresh.GetComponent<T>();
            }
        }
        return pool.Pop(template, position, parent);
    }
}
