namespace CurveKick.Engine.Ui;

/// <summary>
/// Base of the widgets a player presses: the interactable switch, the colour tints of the target
/// graphic by state (normal, hovered, pressed, disabled), and an optional squash while pressed.
/// A widget that is not interactable still takes the pointer (it swallows the tap) but does nothing.
/// </summary>
public abstract class Selectable : Component, IUiPointerDownHandler, IUiPointerUpHandler, IUiHoverHandler
{
    private bool _interactable = true;

    /// <summary>The graphic tinted by the state; the graphic on the same node when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.93f, 0.93f, 0.93f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.72f, 0.72f, 0.72f, 0.6f);
    /// <summary>Scale while pressed (1 leaves the scale alone).</summary>
    public float pressedScale = 1f;

    [NonSerialized] private bool _pressed, _hovered;
    [NonSerialized] private Vector2Pair _restScale;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) Release();
        }
    }

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    /// <summary>Interactable, and so are all canvas groups above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var rt = GetComponent<RectTransform>(); rt != null; rt = rt.ParentRect)
        {
            var g = rt.GroupHere;
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic != null) targetGraphic.TintSource = this;
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnDestroy()
    {
        if (targetGraphic != null && targetGraphic.TintSource == this) targetGraphic.TintSource = null;
    }

    internal Color TintFor(bool groupsInteractable)
    {
        if (!_interactable || !groupsInteractable) return disabledColor;
        if (_pressed) return pressedColor;
        return _hovered ? highlightedColor : normalColor;
    }

    public virtual void OnPointerDown(UiPointerEvent e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        if (pressedScale != 1f)
        {
            var s = Transform.LocalScale;
            _restScale = new Vector2Pair(s.X, s.Y);
            Transform.LocalScale = new System.Numerics.Vector3(s.X * pressedScale, s.Y * pressedScale, s.Z);
        }
    }

    public virtual void OnPointerUp(UiPointerEvent e) => Release();

    public void OnHover(bool inside) => _hovered = inside;

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (pressedScale != 1f)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new System.Numerics.Vector3(_restScale.X, _restScale.Y, s.Z);
        }
    }

    private struct Vector2Pair
    {
        public float X, Y;
        public Vector2Pair(float x, float y) { X = x; Y = y; }
    }
}

/// <summary>A button: a tap that starts and ends on it raises <see cref="onClick"/> (not after a drag away).</summary>
public sealed class Button : Selectable, IUiPointerClickHandler
{
    [NonSerialized] public readonly UiEvent onClick = new();

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch: a tap flips <see cref="IsOn"/>; <see cref="graphic"/> (the tick) shows while on.</summary>
public sealed class Toggle : Selectable, IUiPointerClickHandler
{
    private bool _isOn = true;

    /// <summary>Shown while on.</summary>
    public Graphic? graphic;
    [NonSerialized] public readonly UiEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners (a screen showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    private void Refresh()
    {
        if (graphic != null) graphic.Enabled = _isOn;
    }
}
