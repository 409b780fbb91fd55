namespace CurveKick.Engine.Tweening;

/// <summary>
/// Tweens a value of a target object through accessors that take the target, so static lambdas
/// serve and nothing is captured; the target is the tween's <see cref="Tween.Target"/>.
/// </summary>
internal sealed class TargetTweener<TTarget, T> : Tweener<T> where TTarget : class where T : struct
{
    private readonly TTarget _target;
    private readonly Func<TTarget, T> _getter;
    private readonly Action<TTarget, T> _setter;

    public TargetTweener(TweenManager manager, TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        : base(manager, endValue, duration)
    {
        _target = target;
        _getter = getter;
        _setter = setter;
        Target = target;
    }

    private protected override T Read() => _getter(_target);
    private protected override void Write(T value) => _setter(_target, value);
}
