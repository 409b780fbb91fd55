/*
 * Drives one vector property of a transform, selected by a channel that Read and Write both switch
 * on. The Euler channels read angles in degrees but write a rotation built from them, so
 * ResolveEnd first turns the requested end into one that plain interpolation reaches by the wanted
 * route.
 */
using System.Numerics;

namespace CurveKick.Engine.Tweening;

/// <summary>Moves, scales or turns (in Euler degrees) a transform.</summary>
internal sealed class TransformTweener : Tweener<Vector3>
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    /// <summary>
    /// Matters just for the Euler channels, and there just when the tween is not relative.
    /// </summary>
    private readonly RotateMode _rotateMode;

    public TransformTweener(Transform transform, TransformChannel channel, Vector3 endValue, float duration, RotateMode rotateMode = RotateMode.Shortest)
        : base(transform.GameObject.World.Tweens, endValue, duration)
    {
        _transform = transform;
        _channel = channel;
        _rotateMode = rotateMode;
        Target = transform;
    }

    private bool IsEuler => _channel is TransformChannel.EulerAngles or TransformChannel.LocalEulerAngles;

    private protected override Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        TransformChannel.LocalScale => _transform.LocalScale,
        TransformChannel.EulerAngles => _transform.EulerAngles,
        _ => _transform.LocalEulerAngles,
    };

    private protected override void Write(Vector3 value)
    {
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = value; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = value; break;
            case TransformChannel.LocalScale: _transform.LocalScale = value; break;
            // The interpolated angles may lie outside [0, 360), as on the way from 350 to 370.
            case TransformChannel.EulerAngles: _transform.Rotation = MathUtil.Euler(value); break;
            default: _transform.LocalRotation = MathUtil.Euler(value); break;
        }
    }

    private protected override Vector3 ResolveEnd(Vector3 start, Vector3 argument, bool relative)
    {
        // Tested before the mode, so a relative turn of 720 degrees makes two full turns even with
        // RotateMode.Shortest.
        if (relative) return start + argument;
        // From 350 to 10 degrees, Literal keeps 10 and turns back through 340; Shortest wraps -340
        // to 20 and ends at 370.
        if (!IsEuler || _rotateMode == RotateMode.Literal) return argument;
        // Read angles are in [0, 360); turn each axis the short way round.
        return start + new Vector3(
            MathUtil.WrapSigned(argument.X - start.X),
            MathUtil.WrapSigned(argument.Y - start.Y),
            MathUtil.WrapSigned(argument.Z - start.Z));
    }
}
