/*
 * Tracks the shots of a human-shoot challenge through a single index, which is both the number of
 * filled marks and the position of the next empty one. A shot fills at the index and moves it on;
 * a revive moves it back and empties that mark.
 */
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>The bar of human-shoot challenges: one mark per shot, filled as the shots are taken; a revive gives one back.</summary>
public sealed class HumanChallengeStages : StagesBar
{
    [NonSerialized] private int lastFilledImage;
    [NonSerialized] private HumanShootChallenge? humanShootChallenge;

    public int LastFilledImage => lastFilledImage;

    protected override void Subscribe()
    {
        UiManager.OnUiForCreatedLevelCreated += HandleLevelBuilt;
        ChallengeStage.OnShotsCountChanged += HandleShotsChanged;
        DeadScreen.OnReborn += HandleReborn;
    }

    protected override void Unsubscribe()
    {
        UiManager.OnUiForCreatedLevelCreated -= HandleLevelBuilt;
        ChallengeStage.OnShotsCountChanged -= HandleShotsChanged;
        DeadScreen.OnReborn -= HandleReborn;
    }

    private void HandleLevelBuilt(List<Stage> stages)
    {
        lastFilledImage = 0;
        humanShootChallenge = stages.Count > 0 ? stages[0] as HumanShootChallenge : null;
        if (humanShootChallenge != null)
            for (int i = 0; i < humanShootChallenge.ShotCount; i++) CreateStageImage();
        KeepHiddenIfHidden();
    }

    private void HandleShotsChanged(int change)
    {
        // A revive also raises this event with +1, which is skipped here because HandleReborn
        // already gives the mark back.
        if (change != -1 || lastFilledImage >= existedStages.Count) return;
        existedStages[lastFilledImage].Fill();
        lastFilledImage += 1;
    }

    private void HandleReborn()
    {
        if (lastFilledImage <= 0) return;
        // Step back before emptying: with two marks filled the index is 2, so mark 1 is emptied
        // and the next shot fills it again.
        lastFilledImage -= 1;
        existedStages[lastFilledImage].Reset();
    }
}
