using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Pops its widget in from <see cref="beginScale"/> to <see cref="endScale"/> and back out. A
/// pulse on the same widget (<see cref="LoopScaleButtonAnimation"/>) waits for the pop to end and
/// stops when it hides. Runs on real time.
/// </summary>
public sealed class ScaleAnimation : BaseAnimation
{
    public bool setInBegin = true;
    public float beginScale;
    public float endScale = 1f;

    [NonSerialized] private LoopScaleButtonAnimation? loop;
    [NonSerialized] private readonly Action startLoop;

    public ScaleAnimation() { startLoop = StartLoop; }

    protected override void Awake()
    {
        loop = GetComponent<LoopScaleButtonAnimation>();
        loop?.StopAnimation();
    }

    public override void Show()
    {
        base.Show();
        if (setInBegin) RectTransform.Scale = new System.Numerics.Vector2(beginScale, beginScale);
        var info = ShowUiAnimationInfo;
        SetInfo(RectTransform.TweenScale(endScale, info.duration), info).SetUpdate(TweenUpdate.Unscaled).OnComplete(startLoop);
    }

    public override void Hide()
    {
        base.Hide();
        if (!useHide) return;
        loop?.StopAnimation();
        var info = HideUiAnimationInfo;
        SetInfo(RectTransform.TweenScale(beginScale, info.duration), info).SetUpdate(TweenUpdate.Unscaled);
    }

    private void StartLoop() => loop?.StartAnimation();
}
