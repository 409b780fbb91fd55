namespace CurveKick.Game.Actors;

/// <summary>A spectator: on creation and at the end of every clip it draws a fresh "Chance" and sets "Animation".</summary>
public sealed class NpcAnimation : Component, IAnimationEventReceiver
{
    public const string ANIMATION_CHANCE = "Chance";
    public const string ANIMATION_TRIGGER = "Animation";
    public const string ON_ANIMATION_ENDED = "OnAnimationEnded";

    public Animator? animator;

    [NonSerialized] private Action<AnimationEventArgs>? eventHandler;
    [NonSerialized] private Animator? listened;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        // Clip events reach receivers on the animator's own object; elsewhere, listen to the animator.
        if (animator != null && animator.GameObject != GameObject)
        {
            eventHandler = OnAnimatorEvent;
            animator.EventFired += eventHandler;
            listened = animator;
        }
        OnAnimationEnded();
    }

    public void OnAnimationEnded()
    {
        if (animator == null || animator.IsDestroyed) return;
        animator.SetFloat(ANIMATION_CHANCE, World.Random.Value);
        animator.SetTrigger(ANIMATION_TRIGGER);
    }

    public void OnAnimationEvent(string functionName, AnimationEventArgs args)
    {
        if (functionName == ON_ANIMATION_ENDED) OnAnimationEnded();
    }

    private void OnAnimatorEvent(AnimationEventArgs args)
    {
        if (args.FunctionName == ON_ANIMATION_ENDED) OnAnimationEnded();
    }

    protected override void OnDestroy()
    {
        if (listened != null && eventHandler != null) listened.EventFired -= eventHandler;
    }
}
