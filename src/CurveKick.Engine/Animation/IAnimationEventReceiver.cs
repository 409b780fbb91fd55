namespace CurveKick.Engine.Animation;

/// <summary>
/// A component on an animated object that hears the clip events of the object's <see cref="Animator"/>.
/// Every receiver on the object hears every event and picks the function names it knows.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string functionName, AnimationEventArgs args);
}
