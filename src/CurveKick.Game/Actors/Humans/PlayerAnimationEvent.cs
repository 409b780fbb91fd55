namespace CurveKick.Game.Actors;

/// <summary>Hears the kicking clips' events on the model: the ball contact and the end of the kick.</summary>
public sealed class PlayerAnimationEvent : Component, IAnimationEventReceiver
{
    public const string ON_HIT = "OnHit";
    public const string ON_RUN_ENDED = "OnRunEnded";

    /// <summary>The foot meets the ball.</summary>
    public event Action? OnBallHit;
    /// <summary>The kick is over.</summary>
    public event Action? OnHitRunEnded;

    public void OnHit() => OnBallHit?.Invoke();

    public void OnRunEnded() => OnHitRunEnded?.Invoke();

    public void OnAnimationEvent(string functionName, AnimationEventArgs args)
    {
        if (functionName == ON_HIT) OnHit();
        else if (functionName == ON_RUN_ENDED) OnRunEnded();
    }
}
