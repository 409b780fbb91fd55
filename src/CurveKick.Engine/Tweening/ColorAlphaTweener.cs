namespace CurveKick.Engine.Tweening;

/// <summary>Fades the alpha of a colour reached through a getter and a setter, leaving its hue alone.</summary>
internal sealed class ColorAlphaTweener : Tweener<float>
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;

    public ColorAlphaTweener(TweenManager manager, Func<Color> getter, Action<Color> setter, float alpha, float duration)
        : base(manager, alpha, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    private protected override float Read() => _getter().A;
    private protected override void Write(float value) => _setter(_getter().WithAlpha(value));
}
