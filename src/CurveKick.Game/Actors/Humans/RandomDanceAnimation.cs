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
    // Seconds until the next dance is drawn; below zero when none is due. A countdown rather than a
    // tween: the shop's preview dances on and on, and each loop would make a new sequence.
    [NonSerialized] private float danceIn = -1f;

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
        danceIn = Math.Max(0f, timeForDanceAnimation);
        animator.Speed = 1f;
    }

    protected override void Update()
    {
        if (danceIn < 0f) return;
        danceIn -= World.Time.DeltaTime;
        if (danceIn > 0f) return;
        danceIn = -1f;
        StartDance();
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

    protected override void OnDestroy() => danceIn = -1f;
}
