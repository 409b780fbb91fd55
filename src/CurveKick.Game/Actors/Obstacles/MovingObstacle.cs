namespace CurveKick.Game.Actors;

/// <summary>An obstacle (or a goal with its carriers) that moves back and forth.</summary>
public class MovingObstacle : Component
{
    public virtual void StartMove() { }

    /// <summary>Stops moving for good (kills the movement tweens).</summary>
    public virtual void StopMove() => World.Tweens.Kill(this);
}
