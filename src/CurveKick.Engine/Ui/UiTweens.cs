using System.Numerics;
using CurveKick.Engine.Animation;
using CurveKick.Engine.Tweening;

namespace CurveKick.Engine.Ui;

/// <summary>
/// Tweens of interface nodes on the world's tween engine: anchored moves, sizes, scales, fades of
/// images, texts and canvas groups, and colours. The component is the tween's target (destroying it
/// stops the tween); give an id with <c>SetId(owner)</c> to kill a group of them, as elsewhere.
/// </summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(rt, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);

    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(rt, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v }, end, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(rt, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(rt, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration);

    /// <summary>Scales about the node's pivot, the same on x and y.</summary>
    public static Tweener<float> TweenScale(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(rt, static r => r.Scale.X, static (r, v) => r.Scale = new Vector2(v, v), end, duration);

    public static Tweener<Vector2> TweenScale(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(rt, static r => r.Scale, static (r, v) => r.Scale = v, end, duration);

    /// <summary>Fades an image's or a text's alpha, leaving its hue alone.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        g.World.Tweens.To(g, static x => x.color.A, static (x, a) => x.color = x.color.WithAlpha(a), alpha, duration);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        g.World.Tweens.To(g, static x => x.color, static (x, c) => x.color = c, end, duration);

    public static Tweener<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        group.World.Tweens.To(group, static x => x.alpha, static (x, a) => x.alpha = a, alpha, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        image.World.Tweens.To(image, static x => x.fillAmount, static (x, v) => x.fillAmount = v, end, duration);

    /// <summary>Applies designer timing: delay, duration is the caller's, and an easing curve (linear when null).</summary>
    public static T SetTiming<T>(this T tween, float delay, AnimationCurve? curve) where T : Tween =>
        tween.SetDelay(delay).SetEase(curve);
}
