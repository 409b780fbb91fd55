using CurveKick.Engine;

namespace CurveKick.Game;

/// <summary>Marks a template (and each copy of it) as poolable under <see cref="Name"/>.</summary>
public sealed class PoolObject : Component
{
    /// <summary>The pool key; copies of one template share it. Empty means not pooled.</summary>
    public string Name = "";
}
