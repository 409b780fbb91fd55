using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Drives a defender's state machine. The defender is moved by others; each physics step its
/// displacement, turned into the body's frame and square-normalised, becomes the "Forward" and
/// "Right" blend values. Standing still it loops idle → dance (picked by "DanceChance") → idle.
/// </summary>
public class EnemyAnimation : Component, IAnimation
{
    public const string FORWARD_VALUE = "Forward";
    public const string RIGHT_VALUE = "Right";
    public const string DANCE_TRIGGER = "Dance";
    public const string MOVE_TRIGGER = "Move";
    public const string IDLE = "Idle";
    public const string DANCE_CHANCE = "DanceChance";

    public bool useDanceSpeed;
    public float danceSpeedCoefficient = 1f;
    public bool useSpeed;
    public float speedCoefficient = 1f;
    /// <summary>Controller given to the model's state machine on <see cref="Play"/>; none keeps the model's own.</summary>
    public AnimatorController? controller;
    /// <summary>Seconds of idling before the next dance.</summary>
    public float timeForDanceAnimation = 0.2f;

    private Vector3 lastPosition;
    private Animator? animator;
    private Rigidbody? mainRigidbody;
    private float lastForwardSpeed, lastRightSpeed, lastRightAnimationValue, lastForwardAnimationValue;
    private bool isDance;
    private float xDirectionValue, zDirectionValue;
    [NonSerialized] private object forwardId = new();
    [NonSerialized] private object rightId = new();
    [NonSerialized] private EnemyAnimationEvent? animationEvent;
    [NonSerialized] private Action? danceEndedHandler;
    // The pause before the next dance: a countdown rather than a tween, so that a standing
    // defender's endless loop allocates nothing.
    [NonSerialized] private float danceDelayLeft = -1f;

    public Animator? Animator => animator;
    public bool IsDance => isDance;
    /// <summary>Blend values last given to the state machine.</summary>
    public float ForwardValue => lastForwardAnimationValue;
    public float RightValue => lastRightAnimationValue;
    /// <summary>Displacement of the last physics step (previous minus current position).</summary>
    public Vector2 LastDirection => new(xDirectionValue, zDirectionValue);

    public void SetAnimator(Animator a) => animator = a;

    /// <summary>Listens to the end of the model's dance clips.</summary>
    public void SetEnemyAnimationEvent(EnemyAnimationEvent e)
    {
        danceEndedHandler ??= OnDanceEnded;
        if (animationEvent != null) animationEvent.OnIdleDanceEnded -= danceEndedHandler;
        animationEvent = e;
        if (e != null) e.OnIdleDanceEnded += danceEndedHandler;
    }

    public void DisableAnimation() { if (animator != null && !animator.IsDestroyed) animator.Enabled = false; }

    public void EnableAnimation() { if (animator != null && !animator.IsDestroyed) animator.Enabled = true; }

    /// <summary>Starts afresh from the current position: all values zero, into the idle/dance loop.</summary>
    public void Play()
    {
        World.Tweens.Kill(forwardId);
        World.Tweens.Kill(rightId);
        World.Tweens.Kill(this);
        danceDelayLeft = -1f;
        xDirectionValue = zDirectionValue = 0f;
        isDance = false;
        lastForwardSpeed = lastRightSpeed = lastRightAnimationValue = lastForwardAnimationValue = 0f;
        mainRigidbody = GetComponent<Rigidbody>();
        lastPosition = CurrentPosition;
        forwardId = new object();
        rightId = new object();
        if (controller != null && animator != null) animator.Controller = controller;
        CheckOnDance();
    }

    /// <summary>Replaces the state machine's controller (a moving goal's carrier after its fall).</summary>
    public virtual void ChangeRuntimeController(object controller)
    {
        if (controller is AnimatorController c) ChangeRuntimeController(c);
    }

    public void ChangeRuntimeController(AnimatorController? newController)
    {
        if (animator != null && !animator.IsDestroyed) animator.Controller = newController;
    }

    private Vector3 CurrentPosition => mainRigidbody != null && !mainRigidbody.IsDestroyed ? mainRigidbody.Position : Transform.Position;

    protected override void FixedUpdate()
    {
        if (animator == null || animator.IsDestroyed) return;
        var position = CurrentPosition;
        float dx = lastPosition.X - position.X, dz = lastPosition.Z - position.Z;
        xDirectionValue = dx;
        zDirectionValue = dz;
        lastPosition = position;

        float angle = MathF.Atan2(dz, dx) * MathUtil.Rad2Deg;
        if (angle < 0f) angle += 360f;

        // Square-normalised movement: the larger axis is 1, the other its share.
        float sx, sz;
        if (MathF.Abs(dx) > MathF.Abs(dz))
        {
            if (FloatCompare.Approximately(dx, 0f)) sx = sz = 0f;
            else { sx = FloatCompare.Sign(-dx); sz = FloatCompare.Sign(-dz) * MathF.Abs(dz / dx); }
        }
        else
        {
            if (FloatCompare.Approximately(dz, 0f)) sx = sz = 0f;
            else { sx = FloatCompare.Sign(-dx) * MathF.Abs(dx / dz); sz = FloatCompare.Sign(-dz); }
        }
        float m = MathF.Sqrt(sx * sx + sz * sz);

        float yaw = Transform.EulerAngles.Y;
        float a = (angle + yaw + 180f) * MathUtil.Deg2Rad;
        float c = m * MathF.Cos(a), b = m * MathF.Sin(a);

        float right, forward;
        if (MathF.Abs(c) > MathF.Abs(b))
        {
            // No movement only when c itself vanishes: a defender turned sideways and moved along z
            // has dx = 0 but walks all the same.
            if (FloatCompare.Approximately(c, 0f)) right = forward = 0f;
            else { right = FloatCompare.Sign(c); forward = MathF.Abs(b / right) * FloatCompare.Sign(b); }
        }
        else
        {
            if (FloatCompare.Approximately(b, 0f)) right = forward = 0f;
            else { right = FloatCompare.Sign(c) * MathF.Abs(c / b); forward = FloatCompare.Sign(b); }
        }

        if (!FloatCompare.Approximately(forward, lastForwardSpeed))
        {
            World.Tweens.Kill(forwardId);
            animator.SetFloat(FORWARD_VALUE, forward);
            lastForwardAnimationValue = forward;
            CheckOnDance();
        }
        if (!FloatCompare.Approximately(right, lastRightSpeed))
        {
            World.Tweens.Kill(rightId);
            animator.SetFloat(RIGHT_VALUE, right);
            lastRightAnimationValue = right;
            CheckOnDance();
        }
        if (!isDance && FloatCompare.Approximately(forward, 0f) && FloatCompare.Approximately(right, 0f)) CheckOnDance();
        if (!isDance && useSpeed) animator.Speed = speedCoefficient * MathF.Sqrt(dx * dx + dz * dz);
        else if (isDance && useDanceSpeed) animator.Speed = danceSpeedCoefficient;
        lastForwardSpeed = forward;
        lastRightSpeed = right;
    }

    /// <summary>Into the dance loop when both blend values are zero, out of it (trigger "Move") otherwise.</summary>
    private void CheckOnDance()
    {
        if (FloatCompare.Approximately(lastRightAnimationValue, 0f) && FloatCompare.Approximately(lastForwardAnimationValue, 0f) && !isDance)
        {
            OnDanceEnded();
            isDance = true;
        }
        else if (isDance)
        {
            if (animator != null)
            {
                animator.ResetTrigger(DANCE_TRIGGER);
                animator.ResetTrigger(IDLE);
                animator.SetTrigger(MOVE_TRIGGER);
            }
            isDance = false;
        }
    }

    /// <summary>Back to idle, then after <see cref="timeForDanceAnimation"/> a fresh "DanceChance" and "Dance" (also at the end of every dance clip).</summary>
    public void OnDanceEnded()
    {
        if (animator == null || animator.IsDestroyed) return;
        animator.SetTrigger(IDLE);
        danceDelayLeft = MathF.Max(0f, timeForDanceAnimation);
        animator.Speed = 1f;
    }

    protected override void Update()
    {
        if (danceDelayLeft < 0f) return;
        danceDelayLeft -= Time.DeltaTime;
        if (danceDelayLeft > 0f) return;
        danceDelayLeft = -1f;
        if (animator == null || animator.IsDestroyed) return;
        animator.SetFloat(DANCE_CHANCE, World.Random.Value);
        animator.SetTrigger(DANCE_TRIGGER);
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(forwardId);
        World.Tweens.Kill(rightId);
        World.Tweens.Kill(this);
        danceDelayLeft = -1f;
        if (animationEvent != null && danceEndedHandler != null) animationEvent.OnIdleDanceEnded -= danceEndedHandler;
    }
}
