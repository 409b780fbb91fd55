using CurveKick.Game.Profile;

namespace CurveKick.Game.Gameplay;

/// <summary>Challenge levels: built by the generator from the challenge at <see cref="LastCompletedChallenge"/>.</summary>
public partial class LevelManager
{
    /// <summary>The first level played is the challenge at <see cref="LastCompletedChallenge"/> (development start).</summary>
    public bool startWithChallenge;

    /// <summary>
    /// Builds and starts the challenge level at <see cref="LastCompletedChallenge"/> (the welcome
    /// popup's start, and the dead screen's restart during a challenge). False, with the ordinary
    /// level started instead, when the generator cannot build the challenge.
    /// </summary>
    public bool StartChallenge()
    {
        if (level == null) throw new InvalidOperationException("The level manager has no level to play in.");
        if (generator == null || generator.IsDestroyed)
        {
            World.Log.Warning("challenge: there is no generator to build it, the ordinary level is played");
            CreateNewLevel();
            return false;
        }
        SubscribeLevel();
        World.Tweens.Kill(this);
        DestroyStages();
        level.ClearLevel();
        currentStageNumber = 0;
        isRebornedLevel = false;
        currentLevelType = LevelType.Challenge;
        onLevelDestroyed.In(World)?.Invoke();

        generator.TemplateSource ??= StageFactory.For(World);
        List<Stage> built;
        try { built = generator.GenerateAndInstantiateChallenge(); }
        catch (Exception e) when (IsContentFault(e))
        {
            ReportUnbuildable(e);
            built = new List<Stage>();
        }
        if (built.Count == 0 || built[0] is not ChallengeStage first)
        {
            generator.ResetGenerator();
            World.Log.Warning($"challenge {LastCompletedChallenge + 1}: the generator cannot build it, the ordinary level is played");
            currentLevelType = LevelType.Game;
            CreateNewLevel();
            return false;
        }
        TakeGeneratedStages(built);
        currentChallengeType = first.ChallengeType;
        level.SetNewStages(stages, LevelType.Challenge);
        World.Log.Info($"challenge {LastCompletedChallenge + 1} started: {currentChallengeType}, {string.Join(", ", stagePaths)}");
        onLevelCreated.In(World)?.Invoke(stages);
        if (StatisticsManager.HasInstance)
        {
            StatisticsManager.Instance.ChallengeLevelAttemptsCount += 1;
            StatisticsManager.Instance.SessionAttemptsCount += 1;
        }
        return true;
    }
}
