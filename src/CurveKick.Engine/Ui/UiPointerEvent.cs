using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>
/// One pointer event inside a canvas. Positions and deltas are canvas units (y up); the canvas
/// reuses one instance for every event, so handlers must not keep it.
/// </summary>
public sealed class UiPointerEvent
{
    public int PointerId { get; internal set; }
    /// <summary>Where the pointer is now, in canvas units.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where it was pressed, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this pointer, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Game pixels (origin bottom-left, y up), as the pointer dispatcher reports them.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Wheel movement in notches (positive: away from the player, i.e. scroll up).</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The graphic the raycast hit for this event.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The component that took the press (the click goes to it).</summary>
    public Component? PressTarget { get; internal set; }
    /// <summary>The component that takes the drag (it gets drag and end-drag wherever the pointer goes).</summary>
    public Component? DragTarget { get; internal set; }
    public Canvas Canvas { get; internal set; } = null!;
}

// Handlers on interface components. An event goes to the nearest component, starting at the
// graphic the pointer is over and walking up its parents, that implements the handler.

public interface IUiPointerDownHandler { void OnPointerDown(UiPointerEvent e); }
public interface IUiPointerUpHandler { void OnPointerUp(UiPointerEvent e); }
public interface IUiPointerClickHandler { void OnPointerClick(UiPointerEvent e); }
/// <summary>Told at the press that a drag may follow (a scroll view stops gliding).</summary>
public interface IUiInitializePotentialDragHandler { void OnInitializePotentialDrag(UiPointerEvent e); }
public interface IUiBeginDragHandler { void OnBeginDrag(UiPointerEvent e); }
public interface IUiDragHandler { void OnDrag(UiPointerEvent e); }
public interface IUiEndDragHandler { void OnEndDrag(UiPointerEvent e); }
public interface IUiScrollHandler { void OnScroll(UiPointerEvent e); }
/// <summary>The mouse came over (true) or left (false) the component's graphics.</summary>
public interface IUiHoverHandler { void OnHover(bool inside); }
