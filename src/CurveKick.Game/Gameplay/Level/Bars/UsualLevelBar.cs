using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The bar of ordinary levels: one mark per stage between the current level's number and the
/// next one's, each goal filling its stage's mark.
/// </summary>
public sealed class UsualLevelBar : StagesBar
{
    public float distanceBetweenStages = 24f;
    /// <summary>The mark at the current level's number, full from the start.</summary>
    public BaseStageImage? lastStageImage;
    public RectTransform? beginStage;
    public RectTransform? endStage;
    /// <summary>Room between the outer marks and the level numbers.</summary>
    public float distanceForBorderElements = 30f;
    public Text? currentLevelText;
    public Text? nextLevelText;

    protected override void Start() => lastStageImage?.Fill();

    protected override void Subscribe()
    {
        UiManager.OnUiForCreatedLevelCreated += HandleLevelBuilt;
        Level.OnStageCompleted += FillByStage;
    }

    protected override void Unsubscribe()
    {
        UiManager.OnUiForCreatedLevelCreated -= HandleLevelBuilt;
        Level.OnStageCompleted -= FillByStage;
    }

    private void HandleLevelBuilt(List<Stage> stages)
    {
        for (int i = 0; i < stages.Count; i++) CreateStageImage();
        if (existedStages.Count > 0) existedStages[0].HalfFill();
        KeepHiddenIfHidden();
        int n = stages.Count;
        float circle = stageCircle?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        float w = distanceBetweenStages * Math.Max(0, n - 1) + circle * n;
        if (beginStage != null) beginStage.AnchoredPosition = beginStage.AnchoredPosition with { X = -w / 2f - distanceForBorderElements };
        if (endStage != null) endStage.AnchoredPosition = endStage.AnchoredPosition with { X = w / 2f + distanceForBorderElements };
        int completed = StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0;
        currentLevelText?.SetNumber(completed + 1L);
        nextLevelText?.SetNumber(completed + 2L);
    }
}
