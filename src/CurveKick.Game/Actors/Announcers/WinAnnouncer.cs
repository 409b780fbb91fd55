using CurveKick.Game.Platform;
using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Game.Actors;

/// <summary>
/// The praise of a goal: one of its term keys, translated, fading in (and popping from
/// <see cref="popScale"/> to its size), and fading out after <see cref="delayForHide"/> seconds,
/// after which it is destroyed.
/// </summary>
public sealed class WinAnnouncer : BaseAnnouncer
{
    /// <summary>Term keys of the captions it may show, each as likely.</summary>
    public List<string> texts = new();
    public CanvasGroup? canvasGroup;
    public Text? text;
    public AnimationInfo fadeAnimationInfo = new();
    public float delayForHide = 2f;
    /// <summary>Scale it starts from as it fades in; 1 shows it at its size at once.</summary>
    public float popScale = 1f;
    /// <summary>Easing of that scale, over the fade's duration (it may overshoot; the fade may not).</summary>
    public AnimationCurve? popCurve;

    [NonSerialized] private readonly Action hide;
    [NonSerialized] private readonly Action destroy;

    public WinAnnouncer()
    {
        hide = () => Hide(false);
        destroy = () => World.Destroy(GameObject);
    }

    /// <summary>The term shown.</summary>
    public string? Term => text?.term;

    public override void Initialize(Vector2 screenPosition)
    {
        base.Initialize(screenPosition);
        if (canvasGroup != null) canvasGroup.alpha = 0f;
    }

    public override void Show(bool isImmediately)
    {
        if (canvasGroup != null)
            canvasGroup.TweenFade(1f, fadeAnimationInfo.duration).SetEase(fadeAnimationInfo.curve).SetId(this);
        if (mainRect != null && popScale != 1f)
        {
            mainRect.Scale = new Vector2(popScale, popScale);
            mainRect.TweenScale(1f, fadeAnimationInfo.duration).SetEase(popCurve ?? fadeAnimationInfo.curve).SetId(this);
        }
        if (text != null && texts.Count > 0) text.term = texts[CosmeticRandom.Of(World).Range(0, texts.Count)];
        World.Tweens.Sequence().AppendInterval(delayForHide).AppendCallback(hide).SetId(this);
    }

    public override void Hide(bool isImmediately)
    {
        World.Tweens.Kill(this);
        if (isImmediately || canvasGroup == null) { World.Destroy(GameObject); return; }
        canvasGroup.TweenFade(0f, fadeAnimationInfo.duration).SetEase(fadeAnimationInfo.curve).SetId(this).OnComplete(destroy);
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
