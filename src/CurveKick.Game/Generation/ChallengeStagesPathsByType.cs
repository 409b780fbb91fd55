namespace CurveKick.Game.Generation;

/// <summary>One challenge level: the template paths of its stages, in play order.</summary>
public sealed class ChallengeStagesPathsByType
{
    public List<string> paths = new();
}
