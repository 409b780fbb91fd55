using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Missions;

/// <summary>One step of the prize road: its image grows in when the step is filled.</summary>
public sealed class MissionStageElement : Component
{
    public float animationTime = 0.3f;
    public Image? stageImage;

    private float beginScale = 1f;
    private const float endScale = 1f;

    public float BeginScale => beginScale;

    protected override void Awake()
    {
        if (stageImage != null) beginScale = stageImage.RectTransform.Scale.X;
    }

    /// <summary>Empties, half fills or fills the step; at once when <paramref name="isImmediately"/>.</summary>
    public void Fill(FillType fillType, bool isImmediately)
    {
        World.Tweens.Kill(this);
        if (stageImage == null) return;
        float target = fillType switch { FillType.Full => endScale, FillType.Half => beginScale, _ => 0f };
        stageImage.RectTransform.TweenScale(target, animationTime).SetId(this).SetUpdate(TweenUpdate.Unscaled);
        if (isImmediately) World.Tweens.Complete(this);
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
