namespace CurveKick.Game.Actors;

/// <summary>A defender or goalkeeper on a stage.</summary>
public class Enemy : Component
{
    /// <summary>Speech bubble on a goal scored on this stage.</summary>
    public virtual void ShowEmojiOnGoal() { }

    /// <summary>Speech bubble when the ball arrives on this stage.</summary>
    public virtual void ShowOnNewStage() { }

    /// <summary>Speech bubble when a target of the aim-shoot challenge is hit.</summary>
    public virtual void ShowOnTarget() { }
}
