using System.Numerics;

namespace CurveKick.Engine.Ui;

public enum ScreenMatchMode
{
    /// <summary>Blend the width and the height scale in log space by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller scale: the whole reference canvas fits on the screen.</summary>
    Expand,
    /// <summary>The larger scale: the reference canvas covers the screen.</summary>
    Shrink,
}

/// <summary>
/// Scales a canvas with the screen: designed at <see cref="referenceResolution"/>, drawn at
/// s = 2^lerp(log2(W/Rw), log2(H/Rh), match), so the canvas is (W, H) / s units. On tablet-like
/// screens (height / width at most <see cref="tabletMaxAspect"/>) the tablet reference is used instead.
/// Sits on the canvas's object; the canvas asks it again only when the screen or a value changed.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight;
    /// <summary>Reference of tablet-like screens; zero keeps <see cref="referenceResolution"/>.</summary>
    public Vector2 tabletReferenceResolution = new(1536f, 2048f);
    public float tabletMaxAspect = 1.45f;

    /// <summary>The reference in force for a screen of this size.</summary>
    public Vector2 ReferenceFor(float width, float height)
    {
        bool tablet = width > 0f && height / width <= tabletMaxAspect
                      && tabletReferenceResolution.X > 0f && tabletReferenceResolution.Y > 0f;
        return tablet ? tabletReferenceResolution : referenceResolution;
    }

    /// <summary>Canvas units to screen pixels for a screen of this size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (width <= 0f || height <= 0f) return 1f;
        var reference = ReferenceFor(width, height);
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        float sx = width / reference.X, sy = height / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    // What the canvas last computed with, so it notices a value changed by code or a tween.
    internal int Signature => HashCode.Combine(screenMatchMode, referenceResolution, matchWidthOrHeight, tabletReferenceResolution, tabletMaxAspect);

    protected internal override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.Scaler = this;
    }

    protected internal override void OnDestroy()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.Scaler == this) canvas.Scaler = null;
    }
}
