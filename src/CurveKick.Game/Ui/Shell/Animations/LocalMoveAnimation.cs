using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Slides its widget in from its placed position plus <see cref="offset"/> and back out there
/// (a bar from above the edge, a button from the side). Runs on the game's time.
/// </summary>
public sealed class LocalMoveAnimation : BaseAnimation
{
    public bool setInBegin = true;
    public Vector2 offset;

    [NonSerialized] private Vector2 beginPosition;
    [NonSerialized] private Vector2 endPosition;

    public Vector2 BeginPosition => beginPosition;
    public Vector2 EndPosition => endPosition;

    protected override void Awake()
    {
        endPosition = RectTransform.AnchoredPosition;
        beginPosition = endPosition + offset;
    }

    public override void Show()
    {
        base.Show();
        if (setInBegin) RectTransform.AnchoredPosition = beginPosition;
        var info = ShowUiAnimationInfo;
        SetInfo(RectTransform.TweenAnchorPos(endPosition, info.duration), info);
    }

    public override void Hide()
    {
        base.Hide();
        if (!useHide) return;
        var info = HideUiAnimationInfo;
        SetInfo(RectTransform.TweenAnchorPos(beginPosition, info.duration), info);
    }
}
