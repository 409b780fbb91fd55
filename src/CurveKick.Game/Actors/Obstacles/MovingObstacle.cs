using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Shuttles a rigid body forever between two points (position and orientation), one eased leg
/// after the other, advanced in physics steps. Moving goals carry their defenders this way.
/// </summary>
public class MovingObstacle : Component
{
    /// <summary>The body to move; nothing moves without one.</summary>
    public Rigidbody? movingTransform;
    /// <summary>Start at <see cref="fromTransfrom"/> and go towards <see cref="toTransform"/> first; otherwise the other way round.</summary>
    public bool isTo = true;
    public Transform? toTransform;
    public Transform? fromTransfrom;
    /// <summary>Seconds before the first leg.</summary>
    public float startDelay;

    public float toDuration = 1f;
    public AnimationCurve toAnimationCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float toDelay;
    public AnimationCurve toRotateAnimationCurve = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>The leg back towards <see cref="fromTransfrom"/> uses the timing and easing of the leg towards <see cref="toTransform"/>.</summary>
    public bool isUseFromAsTo;
    public float fromDuration = 1f;
    public float fromDelay;
    public AnimationCurve fromAnimationCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve fromRotateAnimationCurve = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>The next leg goes towards <see cref="toTransform"/>.</summary>
    public bool isCurrentTo;

    [NonSerialized] private Action? _changeDirection;

    public AnimationCurve ToAnimationCurve => toAnimationCurve;
    public AnimationCurve FromAnimationCurve => isUseFromAsTo ? toAnimationCurve : fromAnimationCurve;
    public AnimationCurve ToRotateAnimationCurve => toRotateAnimationCurve;
    public AnimationCurve FromRotateAnimationCurve => isUseFromAsTo ? toRotateAnimationCurve : fromRotateAnimationCurve;
    public float ToDuration => toDuration;
    public float FromDuration => isUseFromAsTo ? toDuration : fromDuration;
    public float ToDelay => toDelay;
    public float FromDelay => isUseFromAsTo ? toDelay : fromDelay;

    protected override void Start()
    {
        if (movingTransform != null) StartMove();
    }

    /// <summary>Puts the body on its start point and begins shuttling after <see cref="startDelay"/>.</summary>
    public virtual void StartMove()
    {
        if (movingTransform == null || toTransform == null || fromTransfrom == null) return;
        // A second start replaces the running shuttle instead of racing it.
        World.Tweens.Kill(this);
        var start = isTo ? fromTransfrom : toTransform;
        movingTransform.Position = start.Position;
        movingTransform.Rotation = start.Rotation;
        isCurrentTo = isTo;
        World.Tweens.Sequence()
            .AppendInterval(startDelay)
            .AppendCallback(_changeDirection ??= ChangeDirection)
            .SetUpdate(TweenUpdate.Physics)
            .SetId(this);
    }

    /// <summary>Stops moving for good (kills the movement tweens).</summary>
    public virtual void StopMove() => World.Tweens.Kill(this);

    /// <summary>Starts the next leg; its end starts the one after.</summary>
    public void ChangeDirection()
    {
        if (movingTransform == null || toTransform == null || fromTransfrom == null) return;
        var callback = _changeDirection ??= ChangeDirection;
        if (isCurrentTo)
            MoveAndRotate(toTransform.Position, ToDelay, ToAnimationCurve, ToRotateAnimationCurve, toTransform.EulerAngles, ToDuration, callback);
        else
            MoveAndRotate(fromTransfrom.Position, FromDelay, FromAnimationCurve, FromRotateAnimationCurve, fromTransfrom.EulerAngles, FromDuration, callback);
        isCurrentTo = !isCurrentTo;
    }

    /// <summary>
    /// Moves and turns the body to the given pose over <paramref name="duration"/> after
    /// <paramref name="delay"/>, each eased by its curve and advanced in physics steps;
    /// <paramref name="callback"/> runs when the move ends.
    /// </summary>
    public void MoveAndRotate(Vector3 endPosition, float delay, AnimationCurve? moveCurve, AnimationCurve? rotateCurve,
        Vector3 endEulerAngle, float duration, Action? callback)
    {
        var body = movingTransform;
        if (body == null) return;
        World.Tweens.To(body, static b => b.Position, static (b, p) => b.MovePosition(p), endPosition, duration)
            .SetDelay(delay)
            .SetEase(moveCurve)
            .SetUpdate(TweenUpdate.Physics)
            .SetId(this)
            .OnComplete(callback);
        World.Tweens.To(body, static b => b.Rotation, static (b, q) => b.MoveRotation(q), MathUtil.Euler(endEulerAngle), duration)
            .SetDelay(delay)
            .SetEase(rotateCurve)
            .SetUpdate(TweenUpdate.Physics)
            .SetId(this);
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
