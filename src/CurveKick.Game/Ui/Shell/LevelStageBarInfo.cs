using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Ui.Shell;

/// <summary>Which progress bar (an object of the interface, shown in place) belongs to which kind of level.</summary>
[Serializable]
public sealed class LevelStageBarInfo
{
    public LevelType levelType;
    /// <summary>Only for challenge levels: the kind of challenge.</summary>
    public ChallengeType challengeType;
    public StagesBar? stageBarPrefab;
}
