using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// An endless pulse that draws the eye to a button: after <see cref="delay"/> it grows to
/// <see cref="endScale"/> and shrinks back, again and again (one cycle: delay + 2 × duration).
/// A pop-in on the same widget starts it when the pop ends.
/// </summary>
public sealed class LoopScaleButtonAnimation : Component
{
    public bool beginOnStart = true;
    public float beginScale = 1f;
    public float endScale = 1.2f;
    public AnimationInfo animationInfo = new();
    public float delay = 0.3f;

    [NonSerialized] private RectTransform? _rt;
    [NonSerialized] private Sequence? pulse;

    public bool IsPulsing => pulse is { IsActive: true };

    private RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        // A pop-in starts the pulse itself once it has popped.
        if (beginOnStart && GetComponent<ScaleAnimation>() == null) StartAnimation();
    }

    protected override void OnDestroy() => StopAnimation();

    /// <summary>Starts the pulse (again from its delay); one cycle is built and loops without making anything new.</summary>
    public void StartAnimation()
    {
        StopAnimation();
        var rt = RectTransform;
        float d = Math.Max(0f, animationInfo.duration);
        pulse = World.Tweens.Sequence()
            .AppendInterval(delay)
            .Append(rt.TweenScale(endScale, d).SetEase(animationInfo.curve))
            .Append(rt.TweenScale(beginScale, d).SetEase(animationInfo.curve))
            .SetLoops(-1)
            .SetId(this)
            .SetUpdate(TweenUpdate.Unscaled);
    }

    public void StopAnimation()
    {
        World.Tweens.Kill(this);
        pulse = null;
    }
}
