using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// A show and a hide animation of one interface widget, run by its screen or popup. The variants
/// (fade, scale, slide) tween the widget; every tween has this component as its id, so hiding
/// stops what showing started. A side that is switched off takes no time.
/// </summary>
public abstract class BaseAnimation : Component
{
    public bool useShow = true;
    public UiAnimationInfo showUiAnimationInfo = new();
    public bool useHide = true;
    /// <summary>Hide with the show timing.</summary>
    public bool useAsShow;
    public UiAnimationInfo hideUiAnimationInfo = new();

    [NonSerialized] private RectTransform? _rt;

    /// <summary>The widget's rectangle.</summary>
    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float ShowTime => useShow ? showUiAnimationInfo.Total : 0f;
    public float HideTime => useHide ? HideUiAnimationInfo.Total : 0f;
    public UiAnimationInfo ShowUiAnimationInfo => showUiAnimationInfo;
    public UiAnimationInfo HideUiAnimationInfo => useAsShow ? showUiAnimationInfo : hideUiAnimationInfo;

    public virtual void Show()
    {
        if (useShow) GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        if (useHide) World.Tweens.Kill(this);
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);

    /// <summary>The designer's timing on a tween of this widget: delay, easing, and this animation as its id.</summary>
    protected T SetInfo<T>(T tween, UiAnimationInfo info) where T : Tween => info.Apply(tween).SetId(this);
}
