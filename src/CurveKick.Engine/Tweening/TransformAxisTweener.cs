/*
 * Drives one coordinate of a transform's world or local position as a float tween. Write reads the
 * whole vector afresh at each step and replaces just that coordinate, so tweens on different axes
 * of the same transform can run together without undoing each other.
 */
using System.Numerics;

namespace CurveKick.Engine.Tweening;

/// <summary>Moves a transform along one axis, leaving the other two coordinates as they are each step.</summary>
internal sealed class TransformAxisTweener : Tweener<float>
{
    private readonly Transform _transform;
    private readonly bool _local;
    /// <summary>
    /// 0 is X, 1 is Y, and Read and Write both treat other values as Z.
    /// </summary>
    private readonly int _axis;

    public TransformAxisTweener(Transform transform, bool local, int axis, float endValue, float duration)
        : base(transform.GameObject.World.Tweens, endValue, duration)
    {
        _transform = transform;
        _local = local;
        _axis = axis;
        Target = transform;
    }

    private protected override float Read()
    {
        var p = _local ? _transform.LocalPosition : _transform.Position;
        return _axis == 0 ? p.X : _axis == 1 ? p.Y : p.Z;
    }

    private protected override void Write(float value)
    {
        var p = _local ? _transform.LocalPosition : _transform.Position;
        p = _axis switch { 0 => p with { X = value }, 1 => p with { Y = value }, _ => p with { Z = value } };
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}
