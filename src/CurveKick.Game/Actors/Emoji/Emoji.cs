namespace CurveKick.Game.Actors;

/// <summary>The speech bubble above an opponent; its model creates it under the bubble anchor.</summary>
public class Emoji : Component
{
    public virtual void ShowOnNewStage() { }

    public virtual void ShowOnGoal() { }

    public virtual void ShowOnTarget() { }

    public virtual void ShowOnRagdoll() { }
}
