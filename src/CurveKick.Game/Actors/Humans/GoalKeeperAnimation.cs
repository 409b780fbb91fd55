using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Drives a goalkeeper's state machine: its sideways displacement each physics step sets the 1D
/// blend "Speed" (−1, 0 or +1, eased over 0.2 s when the direction changes).
/// </summary>
public class GoalKeeperAnimation : Component, IAnimation
{
    public const string SPEED_VALUE = "Speed";
    /// <summary>Seconds over which "Speed" follows a change of direction.</summary>
    public const float BLEND_TIME = 0.2f;

    public bool useSpeed;
    public float speedCoefficient = 1f;
    public AnimatorController? goalKeeperController;

    private Vector3 lastPosition;
    private float lastSpeed;
    private float lastAnimationValue;
    private Animator? animator;
    // The blend towards a new direction, run by hand so that a keeper stepping to and fro allocates nothing.
    [NonSerialized] private bool blending;
    [NonSerialized] private float blendFrom, blendTo, blendElapsed, blendDx;

    public Animator? Animator => animator;
    public float SpeedValue => lastAnimationValue;

    public void SetAnimator(Animator a)
    {
        animator = a;
        if (a != null && goalKeeperController != null) a.Controller = goalKeeperController;
    }

    public void Play()
    {
        lastPosition = Transform.Position;
        lastSpeed = 0f;
    }

    public void DisableAnimation() { if (animator != null && !animator.IsDestroyed) animator.Enabled = false; }

    public void EnableAnimation() { if (animator != null && !animator.IsDestroyed) animator.Enabled = true; }

    protected override void FixedUpdate()
    {
        if (animator == null || animator.IsDestroyed) return;
        var position = Transform.Position;
        float dx = lastPosition.X - position.X;
        float target = FloatCompare.Approximately(dx, 0f) ? 0f : FloatCompare.Sign(dx);
        if (!FloatCompare.Approximately(target, lastSpeed))
        {
            World.Tweens.Kill(this);
            blending = true;
            blendFrom = lastAnimationValue;
            blendTo = target;
            blendElapsed = 0f;
            blendDx = dx;
        }
        lastSpeed = target;
        lastPosition = position;
    }

    protected override void Update()
    {
        if (!blending) return;
        blendElapsed += Time.DeltaTime;
        float t = blendElapsed >= BLEND_TIME ? 1f : blendElapsed / BLEND_TIME;
        float value = blendFrom + (blendTo - blendFrom) * World.Tweens.DefaultEase.Evaluate(t);
        if (t >= 1f) { value = blendTo; blending = false; }
        if (animator == null || animator.IsDestroyed) return;
        animator.SetFloat(SPEED_VALUE, value);
        lastAnimationValue = value;
        if (useSpeed) animator.Speed = FloatCompare.Approximately(value, 0f) ? 1f : MathF.Abs(blendDx) * speedCoefficient;
    }

    protected override void OnDestroy()
    {
        blending = false;
        World.Tweens.Kill(this);
    }
}
