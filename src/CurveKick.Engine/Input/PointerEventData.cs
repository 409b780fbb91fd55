using System.Numerics;

namespace CurveKick.Engine.Input;

/// <summary>
/// One pointer event. Positions are screen pixels, origin bottom-left, y up. The dispatcher reuses
/// the object for later presses once this one is released: receivers read it, they do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Set by a receiver to stop lower-priority receivers from getting this event.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// The press was taken away before its release (the dispatcher was switched off): no up, no click
/// follows. A receiver that keeps state per press (pressed buttons) resets it here.
/// </summary>
public interface IPointerCancelHandler { void OnPointerCancel(PointerEventData e); }

/// <summary>
/// A receiver that only takes pointers over its area (buttons, panels). Receivers without it take
/// every pointer (a full-screen drag area). Higher <see cref="Priority"/> receivers are asked first.
/// </summary>
public interface IPointerHitTest
{
    int Priority { get; }
    bool HitTest(Vector2 screenPosition);
}
