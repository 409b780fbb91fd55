namespace CurveKick.Game.Actors;

/// <summary>Timing of a tween: its duration and easing curve (linear from (0, 0) to (1, 1) unless set).</summary>
[Serializable]
public sealed class AnimationInfo
{
    public float duration = 0.2f;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
}
