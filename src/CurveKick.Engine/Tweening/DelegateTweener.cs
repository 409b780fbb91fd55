/*
 * Lets the base tweener reach a value held elsewhere: Read calls the getter afresh and Write calls
 * the setter, with no copy kept here.
 */
namespace CurveKick.Engine.Tweening;

/// <summary>Tweens a value reached through a getter and a setter.</summary>
internal sealed class DelegateTweener<T> : Tweener<T> where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public DelegateTweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(manager, endValue, duration)
    {
        // Set only after the base constructor returns, so that constructor must not call Read or
        // Write.
        _getter = getter;
        _setter = setter;
    }

    private protected override T Read() => _getter();
    private protected override void Write(T value) => _setter(value);
}
