namespace CurveKick.Game.Actors;

/// <summary>Drives a defender's state machine.</summary>
public class EnemyAnimation : Component
{
    /// <summary>Replaces the state machine's controller (a moving goal's carriers after a fall).</summary>
    public virtual void ChangeRuntimeController(object controller) { }
}
