using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>The bar of usual-sequence challenges: one mark per stage, filled goal by goal.</summary>
public sealed class UsualSequenceChallengeStages : StagesBar
{
    [NonSerialized] private int completedStagesCount;

    protected override void Subscribe()
    {
        UiManager.OnUiForCreatedLevelCreated += HandleLevelBuilt;
        Level.OnStageCompleted += HandleStageCompleted;
        ChallengeStage.OnNeedResetLevel += HandleNeedReset;
    }

    protected override void Unsubscribe()
    {
        UiManager.OnUiForCreatedLevelCreated -= HandleLevelBuilt;
        Level.OnStageCompleted -= HandleStageCompleted;
        ChallengeStage.OnNeedResetLevel -= HandleNeedReset;
    }

    private void HandleLevelBuilt(List<Stage> stages)
    {
        for (int i = 0; i < stages.Count; i++) CreateStageImage();
        if (existedStages.Count > 0) existedStages[0].HalfFill();
        KeepHiddenIfHidden();
    }

    private void HandleStageCompleted(int stageNumber)
    {
        FillByStage(stageNumber);
        completedStagesCount = stageNumber;
    }

    // The challenge stage asks for its ball back: the bar is cleared as at the level's end (which
    // also stops it following the level) and filled again up to where the level had come.
    private void HandleNeedReset(Stage stage)
    {
        DropMarks();
        UnsubscribeOnEvents();
        FillByStage(completedStagesCount);
    }
}
