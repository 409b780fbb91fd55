namespace CurveKick.Engine.Ui;

/// <summary>
/// Something an interface node draws (an image or a text): its colour, and whether pointers hit it.
/// Alpha 0 still takes hits (a faded-out button stays a button); drawing skips it.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Pointers that land on this graphic stop here (the field under it gets nothing).</summary>
    public bool raycastTarget = true;

    [NonSerialized] private RectTransform? _rectTransform;
    /// <summary>The button or toggle whose state tints this graphic.</summary>
    [NonSerialized] internal Selectable? TintSource;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha.</summary>
    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }

    protected internal override void Awake()
    {
        RectTransform.GraphicHere = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rectTransform != null && _rectTransform.GraphicHere == this) _rectTransform.GraphicHere = null;
    }

    /// <summary>The colour to draw with: own colour times the state tint of its button.</summary>
    internal Color DrawColor(bool groupsInteractable)
    {
        if (TintSource == null) return color;
        var t = TintSource.TintFor(groupsInteractable);
        return new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
    }

    /// <summary>Emits the graphic's quads in its node's frame (the node is laid out).</summary>
    internal abstract void Populate(UiPainter painter, UiSystem ui, in Color tint);
}
