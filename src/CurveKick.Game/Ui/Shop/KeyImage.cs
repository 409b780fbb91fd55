/*
 * Scales one key picture up from nothing and back down; Show and both Hide overloads go through
 * ScaleTo, so a new request replaces the running one.
 */
using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shop;

/// <summary>One key of the key bar: it pops in and out by scale.</summary>
public sealed class KeyImage : Component
{
    public Image? image;
    public AnimationCurve? scaleAnimationInfo;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        // The key starts at zero scale, so it stays invisible until the first Show.
        if (image != null) image.RectTransform.Scale = Vector2.Zero;
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);

    public void Show(float time) => ScaleTo(1f, time, 0f);

    public void Hide(float time) => ScaleTo(0f, time, 0f);

    public void Hide(float delay, float time) => ScaleTo(0f, time, delay);

    private void ScaleTo(float scale, float time, float delay)
    {
        // Killed first, so a Hide during a Show does not leave two tweens pulling at the scale.
        World.Tweens.Kill(this);
        if (image == null) return;
        image.RectTransform.TweenScale(scale, time).SetEase(scaleAnimationInfo).SetDelay(delay).SetId(this).SetUpdate(TweenUpdate.Unscaled);
    }
}
