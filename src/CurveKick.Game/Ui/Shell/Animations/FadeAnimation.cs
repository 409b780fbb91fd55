using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Fades the graphics on its own object (and its canvas group, when it has one, so a whole panel
/// fades with its children) between <see cref="beginAlpha"/> and <see cref="endAlpha"/>. Runs on
/// real time, so it plays while the game is frozen.
/// </summary>
public sealed class FadeAnimation : BaseAnimation
{
    public bool setInBegin = true;
    public float beginAlpha;
    public float endAlpha = 1f;

    [NonSerialized] private Graphic[] graphics = Array.Empty<Graphic>();
    [NonSerialized] private CanvasGroup? group;

    public IReadOnlyList<Graphic> Graphics => graphics;

    protected override void Awake()
    {
        var found = new List<Graphic>();
        foreach (var c in GameObject.Components) if (c is Graphic g) found.Add(g);
        graphics = found.ToArray();
        group = GetComponent<CanvasGroup>();
    }

    public override void Show()
    {
        base.Show();
        if (setInBegin) SetAlpha(beginAlpha);
        Fade(endAlpha, ShowUiAnimationInfo);
    }

    public override void Hide()
    {
        base.Hide();
        if (!useHide) return;
        Fade(beginAlpha, HideUiAnimationInfo);
    }

    private void SetAlpha(float alpha)
    {
        if (group != null) group.alpha = alpha;
        else foreach (var g in graphics) g.Alpha = alpha;
    }

    private void Fade(float alpha, UiAnimationInfo info)
    {
        if (group != null)
        {
            SetInfo(group.TweenFade(alpha, info.duration), info).SetUpdate(TweenUpdate.Unscaled);
            return;
        }
        foreach (var g in graphics) SetInfo(g.TweenFade(alpha, info.duration), info).SetUpdate(TweenUpdate.Unscaled);
    }
}
