/*
 * Shows a mark's state by the scale of its inner image. Filling and half filling tween from the
 * current scale, while a reset jumps to zero. Every tween carries this component as its id, so
 * each change first kills the one still running.
 */
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Gameplay;

/// <summary>A mark whose inner image grows: nothing when empty, a dot when half full, the whole disc when full.</summary>
public sealed class ScaledStageImage : BaseStageImage
{
    public Image? filledImage;
    public AnimationInfo halfFilledScaleAnimationInfo = new();
    public AnimationInfo filledScaleAnimationInfo = new();
    public float halfFilledScale = 0.5f;
    public float filledScale = 1f;

    /// <summary>The inner image's scale now.</summary>
    public float FillScale => filledImage?.RectTransform.Scale.X ?? 0f;

    protected override void Awake() => Reset();

    protected override void OnDestroy() => World.Tweens.Kill(this);

    public override void Fill() => ScaleTo(filledScale, filledScaleAnimationInfo);

    public override void HalfFill() => ScaleTo(halfFilledScale, halfFilledScaleAnimationInfo);

    public override void Reset()
    {
        // Without this, a running tween would go on scaling the image after it was set to zero.
        World.Tweens.Kill(this);
        if (filledImage != null) filledImage.RectTransform.Scale = Vector2.Zero;
    }

    private void ScaleTo(float scale, AnimationInfo info)
    {
        World.Tweens.Kill(this);
        if (filledImage == null) return;
        // Starts from the present scale, so a half-full mark grows from 0.5 to 1 by default.
        filledImage.RectTransform.TweenScale(scale, info.duration).SetEase(info.curve).SetId(this);
    }
}
