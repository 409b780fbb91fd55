using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Tweening;

namespace CurveKick.Game;

/// <summary>
/// Keeps deactivated copies of templates so that short-lived objects (pick-up and hit effects, aim
/// markers, flying coins) are reused. Pools are first in, first out.
/// </summary>
public sealed class PoolManager : Component
{
    private Dictionary<string, List<GameObject>> _pools = null!;

    private static readonly WorldLocal<PoolManager> instance = new();

    /// <summary>The pool of the current world.</summary>
    public static PoolManager? Instance => instance.Current;

    /// <summary>The pool of <paramref name="world"/>.</summary>
    public static PoolManager? Of(World world) => instance.Of(world);

    protected override void Awake()
    {
        instance.Set(World, this);
        _pools = new Dictionary<string, List<GameObject>>();
    }

    protected override void OnDestroy()
    {
        // Pending delayed give-backs die with the manager; idle objects are our children and go too.
        World.Tweens.Kill(this);
        instance.Release(World, this);
    }

    /// <summary>A ready, active copy of <paramref name="template"/>'s object, placed and parented as asked.</summary>
    public T? Pop<T>(T? template, Vector3 position, Transform? parentTransform) where T : Component
    {
        if (template == null) return null;
        var source = template.GameObject;
        GameObject? obj = null;
        var key = source.GetComponent<PoolObject>()?.Name;
        if (!string.IsNullOrEmpty(key) && _pools.TryGetValue(key, out var pool))
        {
            while (pool.Count > 0 && obj == null)
            {
                var candidate = pool[0];
                pool.RemoveAt(0);
                if (!candidate.IsDestroyed) obj = candidate;
            }
        }
        obj ??= World.Instantiate(source);

        obj.Transform.Position = position;
        obj.Transform.SetParent(parentTransform, worldPositionStays: true);
        obj.Transform.LocalScale = source.Transform.LocalScale;
        obj.SetActive(true);
        return obj.GetComponent<T>();
    }

    /// <summary>Gives an object back to its pool, or destroys it when it has no pool key.</summary>
    public void Push(GameObject? gameObj)
    {
        if (gameObj == null || gameObj.IsDestroyed) return;
        var key = gameObj.GetComponent<PoolObject>()?.Name;
        if (string.IsNullOrEmpty(key)) { World.Destroy(gameObj); return; }
        if (!_pools.TryGetValue(key, out var pool)) _pools[key] = pool = new List<GameObject>();
        if (pool.Contains(gameObj)) return; // pushed twice: keep one entry
        gameObj.SetActive(false);
        gameObj.Transform.SetParent(Transform, worldPositionStays: true);
        gameObj.Transform.LocalPosition = Vector3.Zero;
        pool.Add(gameObj);
    }

    /// <summary>Gives an object back after <paramref name="time"/> seconds (cancelled if the manager goes).</summary>
    public void Push(GameObject? gameObj, float time)
    {
        World.Tweens.Sequence()
            .AppendInterval(time)
            .AppendCallback(() => Push(gameObj))
            .SetId(this);
    }

    /// <summary>Scene objects the idle pooled objects consist of (each with all its children).</summary>
    public int IdleObjectCount
    {
        get
        {
            int count = 0;
            if (_pools != null)
                foreach (var pool in _pools.Values)
                    foreach (var obj in pool)
                        if (!obj.IsDestroyed) count += CountWithChildren(obj.Transform);
            return count;
        }
    }

    private static int CountWithChildren(Transform t)
    {
        int count = 1;
        foreach (var child in t.Children) count += CountWithChildren(child);
        return count;
    }

    /// <summary>True when <paramref name="obj"/> is poolable and its pool holds an idle copy.</summary>
    public bool HasPools(GameObject? obj)
    {
        var key = obj?.GetComponent<PoolObject>()?.Name;
        return !string.IsNullOrEmpty(key) && _pools.TryGetValue(key, out var pool) && pool.Count > 0;
    }
}
