/*
 * Turns presses and drags into a number within a range and shows it by moving the anchors of a
 * fill and a handle. A pointer position becomes a fraction in FollowPointer, passes through
 * NormalizedValue and Value, and ends in Set, which alone stores the number, redraws and notifies.
 * The interactable test and the pressed state come from Selectable.
 */
using System.Numerics;

namespace CurveKick.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along the slider: value = clamp01((p − rect.min) / rect.size) along its direction, over the rectangle
/// of the fill's parent (the slider's own when it has no fill). The fill grows with the value and
/// the handle rides at its end.
/// </summary>
public sealed class Slider : Selectable, IUiInitializePotentialDragHandler, IUiDragHandler
{
    private float _value;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [NonSerialized] public readonly UiEvent<float> onValueChanged = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Reversed bounds work too: from 20 to
        // 10, the value 15 gives -5 / -10 = 0.5.
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed bounds are sorted
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        value = Math.Clamp(value, lo, hi);
        // Halves round to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (wholeNumbers) value = MathF.Round(value);
        // An unchanged value raises no event but still redraws, since the range, direction or
        // rectangles may have changed since the last call.
        if (value == _value) { UpdateVisuals(); return; }
        _value = value;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Brings the starting value into range without an event: with bounds 5 to 10, the initial
        // 0 becomes 5.
        Set(_value, notify: false);
        UpdateVisuals();
    }

    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e.Position);
    }

    /// <summary>
    /// Nothing to prepare: each drag event sets the value from its absolute position, not from a
    /// start point.
    /// </summary>
    public void OnInitializePotentialDrag(UiPointerEvent e) { }

    public void OnDrag(UiPointerEvent e)
    {
        if (IsInteractable()) FollowPointer(e.Position);
    }

    private void FollowPointer(Vector2 canvasPoint)
    {
        // Measured on the fill's parent because the fill itself resizes with the value.
        var area = fillRect?.ParentRect ?? GetComponent<RectTransform>();
        if (area == null) return;
        var local = area.CanvasToLocalPoint(canvasPoint);
        if (float.IsNaN(local.X)) return;
        var r = area.Rect;
        // With r.X = -100, a width of 200 and local.X = 50, left to right gives 150 / 200 = 0.75
        // and right to left gives 0.25.
        float t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - local.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => (r.YMax - local.Y) / r.Height,
        };
        // A rectangle of zero size yields infinity or NaN here; the value then stays as it was.
        if (float.IsFinite(t)) NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        // The clamp matters when the bounds were changed after the value was stored.
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect != null)
        {
            if (horizontal)
            {
                // For n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
                fillRect.AnchorMin = new Vector2(reverse ? 1f - n : 0f, 0f);
                fillRect.AnchorMax = new Vector2(reverse ? 1f : n, 1f);
            }
            else
            {
                fillRect.AnchorMin = new Vector2(0f, reverse ? 1f - n : 0f);
                fillRect.AnchorMax = new Vector2(1f, reverse ? 1f : n);
            }
        }
        if (handleRect != null)
        {
            // Both anchors share the fill's moving end, so the handle sits at a point along the
            // axis and stretches across it.
            float at = reverse ? 1f - n : n;
            if (horizontal) { handleRect.AnchorMin = new Vector2(at, 0f); handleRect.AnchorMax = new Vector2(at, 1f); }
            else { handleRect.AnchorMin = new Vector2(0f, at); handleRect.AnchorMax = new Vector2(1f, at); }
        }
    }
}
