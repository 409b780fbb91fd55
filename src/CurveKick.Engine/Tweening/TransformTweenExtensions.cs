/*
 * Builds ready-to-run tweens for a transform. Each public method chooses a tweener class and the
 * property or space it drives, then passes the new tween through Register to the manager of the
 * transform's own world. The tween first advances on a later update, so the caller can still apply
 * settings to the returned object. If the transform's object is already destroyed, the returned
 * tween is already killed.
 */
using System.Numerics;

namespace CurveKick.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Register(new TransformTweener(transform, TransformChannel.Position, endValue, duration));

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Register(new TransformTweener(transform, TransformChannel.LocalPosition, endValue, duration));

    /// <summary>
    /// The axis methods pass a local-space flag and an axis number. From (1, 2, 3), an end value of
    /// 5 on X leads to (5, 2, 3) if nothing else moves the transform.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform transform, float endValue, float duration) => Axis(transform, false, 0, endValue, duration);
    public static Tweener<float> TweenMoveY(this Transform transform, float endValue, float duration) => Axis(transform, false, 1, endValue, duration);
    public static Tweener<float> TweenMoveZ(this Transform transform, float endValue, float duration) => Axis(transform, false, 2, endValue, duration);
    public static Tweener<float> TweenLocalMoveX(this Transform transform, float endValue, float duration) => Axis(transform, true, 0, endValue, duration);
    public static Tweener<float> TweenLocalMoveY(this Transform transform, float endValue, float duration) => Axis(transform, true, 1, endValue, duration);
    public static Tweener<float> TweenLocalMoveZ(this Transform transform, float endValue, float duration) => Axis(transform, true, 2, endValue, duration);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform transform, Vector3 endEulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        Register(new TransformTweener(transform, TransformChannel.EulerAngles, endEulerAngles, duration, mode));

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform transform, Quaternion endValue, float duration) =>
        Register(new TransformRotationTweener(transform, false, endValue, duration));

    /// <summary>Turns to local Euler angles in degrees.</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform transform, Vector3 endEulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        Register(new TransformTweener(transform, TransformChannel.LocalEulerAngles, endEulerAngles, duration, mode));

    /// <summary>
    /// A quaternion end cannot ask for a full turn; for that, use the Euler overload with
    /// RotateMode.Literal, where 0 to 360 degrees is played as written.
    /// </summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Quaternion endValue, float duration) =>
        Register(new TransformRotationTweener(transform, true, endValue, duration));

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Register(new TransformTweener(transform, TransformChannel.LocalScale, endValue, duration));

    /// <summary>Tweens the local scale to the same value on all axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>
    /// The axis is not checked here: 0 and 1 mean X and Y, and anything else would drive Z.
    /// </summary>
    private static Tweener<float> Axis(Transform transform, bool local, int axis, float endValue, float duration) =>
        Register(new TransformAxisTweener(transform, local, axis, endValue, duration));

    /// <summary>
    /// Without this step the manager would not advance the tween. Registration also overwrites the
    /// ease with the manager's default, so an ease has to be set on the returned tween, not before.
    /// </summary>
    private static T Register<T>(T tween) where T : Tween => tween.Manager.Register(tween);
}
