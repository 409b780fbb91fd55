/*
 * Builds one mark per target when the interface reports a new level, then fills them in order, one
 * for each report that the target count changed. The base class drops the marks when the level is
 * destroyed, so a build only adds marks and rewinds the index.
 */
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>The bar of aim-shoot challenges: one mark per target disc, filled as the discs are hit.</summary>
public sealed class AimChallengeStages : StagesBar
{
    [NonSerialized] private int lastFilledImage;
    [NonSerialized] private AimShootChallenge? aimShootChallenge;

    protected override void Subscribe()
    {
        UiManager.OnUiForCreatedLevelCreated += HandleLevelBuilt;
        AimShootChallenge.OnAimTargetsCountChanged += HandleDiscHit;
    }

    protected override void Unsubscribe()
    {
        UiManager.OnUiForCreatedLevelCreated -= HandleLevelBuilt;
        AimShootChallenge.OnAimTargetsCountChanged -= HandleDiscHit;
    }

    private void HandleLevelBuilt(List<Stage> stages)
    {
        lastFilledImage = 0;
        // Only the first stage is checked; any other kind gives null and so no marks.
        aimShootChallenge = stages.Count > 0 ? stages[0] as AimShootChallenge : null;
        if (aimShootChallenge != null)
            for (int i = 0; i < aimShootChallenge.TargetsCount; i++) CreateStageImage();
        KeepHiddenIfHidden();
    }

    private void HandleDiscHit()
    {
        // With three marks, a fourth report finds index 3 and is ignored.
        if (lastFilledImage >= existedStages.Count) return;
        existedStages[lastFilledImage].Fill();
        lastFilledImage += 1;
    }
}
