using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>
/// A scrolling list: <see cref="content"/> (a child of <see cref="viewport"/>, which should carry a
/// <see cref="RectMask"/>) moves with a drag or the mouse wheel, glides on after a flick, and is kept
/// inside the viewport (content smaller than the viewport stays at its top or left edge).
/// A drag that begins on a button inside the list scrolls and cancels the button's click. A drag
/// across the list's only direction goes on to the drag handler above it (a list on a swipe page).
/// </summary>
public sealed class ScrollRect : Component, IUiInitializePotentialDragHandler, IUiBeginDragHandler, IUiDragHandler, IUiEndDragHandler, IUiScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible window; the scroll view's own node when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 80f;
    [NonSerialized] public readonly UiEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _pointerStart, _contentStart;
    [NonSerialized] private IUiDragHandler? _forward;

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    private RectTransform? View => viewport ?? GetComponent<RectTransform>();

    /// <summary>0 at the top (or left) end, 1 at the bottom (or right) end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content == null || View is not { } view) return Vector2.Zero;
            var (lo, hi) = Limits(view);
            var p = content.AnchoredPosition;
            return new Vector2(hi.X > lo.X ? (hi.X - p.X) / (hi.X - lo.X) : 0f, hi.Y > lo.Y ? (p.Y - lo.Y) / (hi.Y - lo.Y) : 0f);
        }
        set
        {
            if (content == null || View is not { } view) return;
            var (lo, hi) = Limits(view);
            var p = content.AnchoredPosition;
            if (horizontal) p.X = float.Lerp(hi.X, lo.X, Math.Clamp(value.X, 0f, 1f));
            if (vertical) p.Y = float.Lerp(lo.Y, hi.Y, Math.Clamp(value.Y, 0f, 1f));
            Move(p);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(UiPointerEvent e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(UiPointerEvent e)
    {
        _forward = null;
        var d = e.Position - e.PressPosition;
        bool across = (!horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!vertical && MathF.Abs(d.Y) > MathF.Abs(d.X));
        if (across && Transform.Parent != null && Canvas.Bubble<IUiDragHandler>(Transform.Parent.GameObject) is { } outer)
        {
            _forward = outer;
            (outer as IUiBeginDragHandler)?.OnBeginDrag(e);
            return;
        }
        if (content == null || View is not { } view) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = view.CanvasToLocalPoint(e.Position);
        _contentStart = content.AnchoredPosition;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (_forward != null) { _forward.OnDrag(e); return; }
        if (!_dragging || content == null || View is not { } view) return;
        var local = view.CanvasToLocalPoint(e.Position);
        if (float.IsNaN(local.X)) return;
        var before = content.AnchoredPosition;
        var target = _contentStart + Mask(local - _pointerStart);
        Move(target);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var v = (content.AnchoredPosition - before) / dt;
            _velocity = Vector2.Lerp(_velocity, v, 0.8f);
        }
    }

    public void OnEndDrag(UiPointerEvent e)
    {
        _dragging = false;
        var forward = _forward;
        _forward = null;
        (forward as IUiEndDragHandler)?.OnEndDrag(e);
    }

    public void OnScroll(UiPointerEvent e)
    {
        if (content == null) return;
        _velocity = Vector2.Zero;
        float d = e.ScrollDelta * scrollSensitivity;
        var p = content.AnchoredPosition;
        // The wheel turned up shows what is above (or to the left).
        if (vertical) p.Y -= d; else if (horizontal) p.X += d;
        Move(p);
    }

    protected internal override void Update()
    {
        if (_dragging || !inertia || _velocity == Vector2.Zero || content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var before = content.AnchoredPosition;
        Move(before + _velocity * dt);
        var moved = content.AnchoredPosition - before;
        _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        // Stopped against an end, or too slow to see.
        if (moved.LengthSquared() < 1e-6f || _velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }

    private Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    private void Move(Vector2 anchored)
    {
        if (content == null || View is not { } view) return;
        var (lo, hi) = Limits(view);
        var clamped = new Vector2(Math.Clamp(anchored.X, lo.X, hi.X), Math.Clamp(anchored.Y, lo.Y, hi.Y));
        if (!horizontal) clamped.X = content.AnchoredPosition.X;
        if (!vertical) clamped.Y = content.AnchoredPosition.Y;
        if (clamped == content.AnchoredPosition) return;
        content.AnchoredPosition = clamped;
        onValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The range of the content's anchored position that keeps it over the viewport.</summary>
    private (Vector2 Lo, Vector2 Hi) Limits(RectTransform view)
    {
        var c = content!;
        var v = view.Rect;
        var r = c.Rect; // in the viewport's frame when the content is its child
        var p = c.AnchoredPosition;
        // Content wider than the view: its left edge may go from the view's left edge leftwards.
        float xHi = p.X + (v.X - r.X);
        float xLo = r.Width > v.Width ? p.X + (v.XMax - r.XMax) : xHi;
        // Content taller than the view: its top edge may go from the view's top edge upwards.
        float yLo = p.Y + (v.YMax - r.YMax);
        float yHi = r.Height > v.Height ? p.Y + (v.Y - r.Y) : yLo;
        return (new Vector2(MathF.Min(xLo, xHi), MathF.Min(yLo, yHi)), new Vector2(MathF.Max(xLo, xHi), MathF.Max(yLo, yHi)));
    }
}
