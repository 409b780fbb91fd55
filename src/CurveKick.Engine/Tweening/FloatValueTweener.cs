namespace CurveKick.Engine.Tweening;

/// <summary>Runs a number from one value to another and hands each step to a callback.</summary>
internal sealed class FloatValueTweener : Tweener<float>
{
    private readonly Action<float> _onValue;
    private float _value;

    public FloatValueTweener(TweenManager manager, float from, float to, float duration, Action<float> onValue)
        : base(manager, to, duration)
    {
        _value = from;
        _onValue = onValue;
    }

    private protected override float Read() => _value;

    private protected override void Write(float value)
    {
        _value = value;
        _onValue(value);
    }
}
