namespace CurveKick.Game.Missions;

/// <summary>The kinds of mission; stored by value in "current_missions".</summary>
public enum MissionType
{
    None = 0,
    CompleteNLevels = 1,
    CollectNCoins = 2,
    CompleteLevelWithFirstTime = 3,
    KnockDownNHumans = 4,
    ScoreNGoals = 5,
}
