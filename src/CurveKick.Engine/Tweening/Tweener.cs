namespace CurveKick.Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> (float, Vector2, Vector3, Vector4, Color or
/// Quaternion). The start value is read when the tween starts, after its delay; with
/// <c>SetRelative</c> the given value is an offset from it.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private T _start, _end, _endArgument;
    private bool _captured;

    private protected Tweener(TweenManager manager, T endValue, float duration) : base(manager, duration)
    {
        _endArgument = endValue;
    }

    public T StartValue => _start;
    public T EndValue => _captured ? _end : _endArgument;

    /// <summary>
    /// Plays backwards: the value jumps at once to the given end value (an offset from the current
    /// value when relative) and tweens to where it is now. Call before it starts.
    /// </summary>
    public Tweener<T> From(bool isRelative = false) => FromValue(_endArgument, isRelative);

    /// <summary>
    /// The value jumps at once to <paramref name="fromValue"/> (an offset from the current value when
    /// relative) and tweens to the given end value. Call before it starts.
    /// </summary>
    public Tweener<T> From(T fromValue, bool isRelative = false)
    {
        if (Killed || Started) return this;
        var current = Read();
        var end = ResolveEnd(current, _endArgument, Relative);
        var from = isRelative ? TweenMath.Add(current, fromValue) : ResolveEnd(end, fromValue, false);
        Capture(from, end);
        return this;
    }

    private Tweener<T> FromValue(T argument, bool isRelative)
    {
        if (Killed || Started) return this;
        var current = Read();
        Capture(ResolveEnd(current, argument, isRelative || Relative), current);
        return this;
    }

    private void Capture(T from, T to)
    {
        _start = from;
        _end = to;
        _captured = true;
        Write(from);
    }

    private protected override void Startup()
    {
        if (_captured) return;
        _start = Read();
        _end = ResolveEnd(_start, _endArgument, Relative);
        _captured = true;
    }

    private protected override void Render(double s, bool fire) => Write(TweenMath.Lerp(_start, _end, EaseValue(s)));

    private protected override void Rewind() => Write(_start);

    /// <summary>The end value for a start value and the given argument (absolute, or an offset).</summary>
    private protected virtual T ResolveEnd(T start, T argument, bool relative) =>
        relative ? TweenMath.Add(start, argument) : argument;

    private protected abstract T Read();
    private protected abstract void Write(T value);
}
