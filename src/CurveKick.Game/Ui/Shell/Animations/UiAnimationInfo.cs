namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Timing of one interface animation, as a designer sets it: a delay, a duration and an easing
/// curve (linear unless set). <see cref="ease"/> names a standard shape for when no curve is drawn.
/// </summary>
[Serializable]
public sealed class UiAnimationInfo
{
    public float delay;
    public AnimationCurve? curve;
    public float duration = 0.2f;
    /// <summary>The easing when <see cref="curve"/> is not set.</summary>
    public Ease ease = Ease.Linear;

    /// <summary>Delay plus duration.</summary>
    public float Total => delay + duration;

    /// <summary>Puts this timing on <paramref name="tween"/>: the delay and the easing.</summary>
    public T Apply<T>(T tween) where T : Tween
    {
        tween.SetDelay(delay);
        return curve != null ? tween.SetEase(curve) : tween.SetEase(ease);
    }
}
