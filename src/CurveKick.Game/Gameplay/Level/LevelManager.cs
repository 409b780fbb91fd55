using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Creates, completes and fails levels. This part holds the level state and the creation event
/// the shot input and the camera follow.
/// </summary>
public partial class LevelManager : Component
{
    private static LevelManager? instance;

    /// <summary>Raised after a level and its ball exist.</summary>
    public static event Action<List<Stage>>? OnLevelCreated;

    public static LevelManager? Instance => instance;

    internal LevelType currentLevelType;
    internal ChallengeType currentChallengeType;
    internal int currentStagesCount;

    public LevelType CurrentLevelType => currentLevelType;
    public ChallengeType CurrentChallengeType => currentChallengeType;
    /// <summary>Number of stages of the current ordinary or bonus level.</summary>
    public int CurrentStagesCount => currentStagesCount;

    protected override void Awake()
    {
        instance = this;
        HelperScripts.InitBezier();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal void RaiseLevelCreated(List<Stage> stages) => OnLevelCreated?.Invoke(stages);
}
