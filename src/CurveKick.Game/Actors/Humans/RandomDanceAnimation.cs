namespace CurveKick.Game.Actors;

/// <summary>The shop preview's dance on a human skin template: idle, then a dance picked by chance, again and again.</summary>
public sealed class RandomDanceAnimation : Component, IAnimationEventReceiver
{
    public const string DANCE_TRIGGER = "Dance";
    public const string DANCE_CHANCE = "DanceChance";
    public const string IDLE = "Idle";

    public AnimatorController? runtimeAnimatorController;
    public float timeForDanceAnimation = 0.2f;

    private Animator? animator;
    private bool isDancePlayed;
    [NonSerialized] private Action? startDance;

    public bool IsDancePlayed => isDancePlayed;

    /// <summary>Starts the preview's dance loop on this object's state machine.</summary>
    public void PlayDace()
    {
        animator = GetComponent<Animator>();
        if (animator != null && runtimeAnimatorController != null) animator.Controller = runtimeAnimatorController;
        isDancePlayed = true;
        OnDanceEnded();
    }

    /// <summary>Also the dance clips' end event; nothing before <see cref="PlayDace"/>.</summary>
    public void OnDanceEnded()
    {
        if (!isDancePlayed || animator == null || animator.IsDestroyed) return;
        animator.SetTrigger(IDLE);
        World.Tweens.Sequence()
            .AppendInterval(timeForDanceAnimation)
            .AppendCallback(startDance ??= StartDance)
            .SetId(this);
        animator.Speed = 1f;
    }

    private void StartDance()
    {
        if (animator == null || animator.IsDestroyed) return;
        animator.SetFloat(DANCE_CHANCE, World.Random.Value);
        animator.SetTrigger(DANCE_TRIGGER);
    }

    public void OnAnimationEvent(string functionName, AnimationEventArgs args)
    {
        if (functionName == EnemyAnimationEvent.ON_DANCE_ENDED) OnDanceEnded();
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
