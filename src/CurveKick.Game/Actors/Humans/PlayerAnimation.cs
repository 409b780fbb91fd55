using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// The footballer's run-up and kick: stands at the ball, runs to it along a bent path when the shot is
/// released, kicks when the kick clip's hit event fires (the ball leaves then, whatever the run-up's
/// length), and may run back to where it stood.
/// </summary>
public sealed class PlayerAnimation : Component
{
    public const string HIT = "Hit";
    public const string IDLE = "IdleHit";
    public const string RUN_BACK = "RunBack";

    /// <summary>Fixed height of the footballer.</summary>
    public float yPosition;
    /// <summary>Standing offset from the ball.</summary>
    public float zOffset = -1.2f, xOffset = -0.5f;
    /// <summary>Offset from the ball where the run-up ends.</summary>
    public float endZOffset = -0.45f, endXOffset = -0.2f;
    /// <summary>Seconds of the run-up.</summary>
    public float moveTime = 0.8f;
    /// <summary>Bends the run-up along z: (curve(a) − a) × <see cref="curveScale"/>.</summary>
    public AnimationCurve playerMoveAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float curveScale = 1f;
    public AnimationInfo moveOnStartPlaceAnimationInfo = new();

    private Vector3 ballPos;
    private float currentTime;
    private Vector3 distance;
    private Vector3 beginPosition;
    private bool isNeedMoveOnCurve;
    private bool isAimingStarted;
    private bool isRunAfterShot;
    [NonSerialized] private Action? hitCallback;
    [NonSerialized] private Action? humanRunEndedCallback;
    [NonSerialized] private Animator? animator;
    [NonSerialized] private PlayerAnimationEvent? animationEvent;
    [NonSerialized] private Action? ballHitHandler, runEndedHandler;

    public Animator? Animator => animator;
    public bool IsRunning => isNeedMoveOnCurve;
    public bool IsAimingStarted => isAimingStarted;
    public Vector3 BallPosition => ballPos;
    public Vector3 BeginPosition => beginPosition;

    public void SetAnimator(Animator a) => animator = a;

    /// <summary>Listens to the kicking clips' events of the model.</summary>
    public void SetPLayerAnimationEvents(PlayerAnimationEvent e)
    {
        ballHitHandler ??= OnBallHit;
        runEndedHandler ??= OnHitRunEnded;
        StopListening();
        animationEvent = e;
        if (e == null) return;
        e.OnBallHit += ballHitHandler;
        e.OnHitRunEnded += runEndedHandler;
    }

    private void StopListening()
    {
        if (animationEvent == null) return;
        animationEvent.OnBallHit -= ballHitHandler;
        animationEvent.OnHitRunEnded -= runEndedHandler;
        animationEvent = null;
    }

    /// <summary>The ball was placed for a new shot: stand beside it, ready.</summary>
    public void ChangeBallPosition(Vector3 ballPosition)
    {
        Transform.Position = new Vector3(ballPosition.X + xOffset, yPosition, ballPosition.Z + zOffset);
        ballPos = ballPosition;
        animator?.ResetTrigger(HIT);
        animator?.SetTrigger(IDLE);
        isAimingStarted = false;
    }

    /// <summary>A drag of the shot curve.</summary>
    public void AimingUpdate()
    {
        if (!isAimingStarted) isAimingStarted = true;
    }

    /// <summary>The shot was released: run up to the ball and kick; <paramref name="hitAction"/> runs at the kick.</summary>
    public void StartMoveAnimation(Action hitAction)
    {
        var target = ballPos + new Vector3(endXOffset, 0f, endZOffset);
        target.Y = yPosition;
        beginPosition = Transform.Position;
        distance = target - beginPosition;
        isNeedMoveOnCurve = true;
        currentTime = 0f;
        if (animator != null)
        {
            animator.ResetTrigger(RUN_BACK);
            animator.SetTrigger(IDLE);
            animator.SetTrigger(HIT);
            animator.ResetTrigger(IDLE);
        }
        hitCallback = hitAction;
    }

    /// <summary>After the kick, run back to the starting place and then call <paramref name="callback"/>.</summary>
    public void SetRunAfterHit(Action callback)
    {
        humanRunEndedCallback = callback;
        isRunAfterShot = true;
    }

    /// <summary>Runs back to where the run-up began, then stands ready and calls <paramref name="callback"/>.</summary>
    public void RunOnStartPLace(Action? callback)
    {
        animator?.SetTrigger(RUN_BACK);
        var info = moveOnStartPlaceAnimationInfo ?? new AnimationInfo();
        Transform.TweenMove(beginPosition, info.duration)
            .SetEase(info.curve)
            .SetId(this)
            .OnComplete(() =>
            {
                animator?.SetTrigger(IDLE);
                callback?.Invoke();
            });
    }

    protected override void Update()
    {
        if (!isNeedMoveOnCurve) return;
        currentTime += Time.DeltaTime;
        if (currentTime > moveTime)
        {
            currentTime = moveTime;
            isNeedMoveOnCurve = false;
        }
        float a = moveTime > 0f ? Math.Clamp(currentTime / moveTime, 0f, 1f) : 1f;
        float c = playerMoveAnimationCurve != null ? playerMoveAnimationCurve.Evaluate(a) : a;
        var position = beginPosition + a * distance;
        position.Z += (c - a) * curveScale;
        Transform.Position = position;
    }

    private void OnBallHit() => hitCallback?.Invoke();

    private void OnHitRunEnded()
    {
        if (isRunAfterShot) RunOnStartPLace(humanRunEndedCallback);
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        StopListening();
    }
}
