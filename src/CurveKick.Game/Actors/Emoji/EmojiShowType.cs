namespace CurveKick.Game.Actors;

/// <summary>Occasion of a speech bubble above an opponent.</summary>
public enum EmojiShowType
{
    None = 0,
    OnGoal = 1,
    OnNewStage = 2,
    OnTarget = 3,
    OnRagdoll = 4,
}
