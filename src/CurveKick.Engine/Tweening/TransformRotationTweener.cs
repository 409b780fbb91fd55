/*
 * Drives a transform's world or local rotation as a quaternion, with one flag keeping Read and
 * Write in the same space.
 */
using System.Numerics;

namespace CurveKick.Engine.Tweening;

/// <summary>Turns a transform to a rotation along the shortest arc.</summary>
internal sealed class TransformRotationTweener : Tweener<Quaternion>
{
    private readonly Transform _transform;
    private readonly bool _local;

    public TransformRotationTweener(Transform transform, bool local, Quaternion endValue, float duration)
        : base(transform.GameObject.World.Tweens, endValue, duration)
    {
        _transform = transform;
        _local = local;
        // Must be set before registration, where the manager checks it for a destroyed object;
        // KillTarget later matches on it.
        Target = transform;
    }

    private protected override Quaternion Read() => _local ? _transform.LocalRotation : _transform.Rotation;

    private protected override void Write(Quaternion value)
    {
        if (_local) _transform.LocalRotation = value; else _transform.Rotation = value;
    }
}
