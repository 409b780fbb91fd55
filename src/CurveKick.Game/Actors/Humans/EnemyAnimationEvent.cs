namespace CurveKick.Game.Actors;

/// <summary>Hears the end of every dance clip on the model.</summary>
public sealed class EnemyAnimationEvent : Component, IAnimationEventReceiver
{
    public const string ON_DANCE_ENDED = "OnDanceEnded";

    public event Action? OnIdleDanceEnded;

    public void OnDanceEnded() => OnIdleDanceEnded?.Invoke();

    public void OnAnimationEvent(string functionName, AnimationEventArgs args)
    {
        if (functionName == ON_DANCE_ENDED) OnDanceEnded();
    }
}
