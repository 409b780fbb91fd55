namespace CurveKick.Engine.Tweening;

/// <summary>Runs the world's tweens and sequences.</summary>
public sealed class TweenManager
{
    private readonly World _world;
    internal TweenManager(World world) { _world = world; }
    internal void Update(float scaledDelta, float unscaledDelta) { }
    internal void FixedUpdate(float step) { }
    internal void KillTarget(object target) { }
}
