using System.Numerics;
using CurveKick.Engine.Input;

namespace CurveKick.Engine.Ui;

/// <summary>
/// The root of an interface tree: it sizes its node to the screen through its <see cref="CanvasScaler"/>,
/// draws the tree in order (parents under children, siblings in order) and takes pointer input before
/// the field does: as the world's highest-priority pointer receiver it claims every press that lands
/// on one of its raycast targets, so the shot never sees it, and leaves the rest to lower receivers.
/// <para>
/// Inside, a press goes to the nearest handler up from the graphic hit; a drag begins when the
/// pointer has moved <see cref="dragThreshold"/> canvas units, goes to the nearest drag handler and
/// stays with it wherever the pointer goes, and cancels the click when it is not the pressed
/// component's own; a click needs the release to be over the pressed component again.
/// </para>
/// A canvas placed inside another one stands on its own: it covers the screen, sorts by its own
/// order, and its parent's tree leaves it out.
/// </summary>
public sealed class Canvas : Component, IPointerHitTest, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerCancelHandler
{
    /// <summary>Pointer priority of canvases: above every field receiver.</summary>
    public const int PriorityBase = 1_000_000;
    private const int MaxPointers = 10;

    /// <summary>Canvases draw in ascending order and take pointers in descending order.</summary>
    public int sortingOrder;
    /// <summary>Movement in canvas units before a press becomes a drag.</summary>
    public float dragThreshold = 16f;

    [NonSerialized] private RectTransform? _rt;
    [NonSerialized] internal CanvasScaler? Scaler;
    [NonSerialized] private float _scale = 1f;
    [NonSerialized] private Vector2 _size;
    [NonSerialized] private int _seenWidth = -1, _seenHeight = -1, _seenScaler = int.MinValue;
    [NonSerialized] private readonly Slot[] _slots = new Slot[MaxPointers];
    [NonSerialized] private readonly UiPointerEvent _event = new();
    [NonSerialized] private long _hitFrame = -1;
    [NonSerialized] private Vector2 _hitAt;
    [NonSerialized] private Graphic? _hitGraphic;

    public int Priority => PriorityBase + sortingOrder;

    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor { get { RefreshSize(); return _scale; } }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RefreshSize();

    protected internal override void Awake()
    {
        RectTransform.CanvasHere = this;
        Scaler ??= GetComponent<CanvasScaler>();
    }

    protected internal override void OnEnable()
    {
        UiSystem.For(World).Register(this);
        World.Input.AddReceiver(this);
    }

    protected internal override void OnDisable()
    {
        World.Input.RemoveReceiver(this);
        UiSystem.For(World).Unregister(this);
        CancelAll();
    }

    protected internal override void OnDestroy()
    {
        if (_rt != null && _rt.CanvasHere == this) _rt.CanvasHere = null;
    }

    /// <summary>Recomputes the scale when the screen or the scaler's values changed; returns the size.</summary>
    internal Vector2 RefreshSize()
    {
        int w = World.App.ScreenWidth, h = World.App.ScreenHeight;
        var scaler = Scaler;
        int sig = scaler?.Signature ?? 0;
        if (w == _seenWidth && h == _seenHeight && sig == _seenScaler) return _size;
        _seenWidth = w; _seenHeight = h; _seenScaler = sig;
        _scale = scaler != null && scaler.IsActiveAndEnabled ? scaler.ScaleFor(w, h) : 1f;
        if (!(_scale > 0f) || !float.IsFinite(_scale)) _scale = 1f;
        _size = new Vector2(w / _scale, h / _scale);
        return _size;
    }

    /// <summary>Screen pixels (game picture, y up) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    // ---- Raycasts -------------------------------------------------------------------------------

    /// <summary>The top-most raycast target under a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        var root = RectTransform;
        root.EnsureLayout();
        return RaycastNode(root, null, canvasPoint, blocks: true);
    }

    private static Graphic? RaycastNode(RectTransform node, RectTransform? parent, Vector2 p, bool blocks)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf) return null;
        if (parent != null) node.LayoutUnder(parent);
        var group = node.GroupHere;
        if (group != null && group.Enabled)
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        var mask = node.MaskHere;
        if (mask != null && mask.Enabled && !node.ContainsLaidOut(p)) return null;
        node.LayoutHere?.ApplyIfChanged();

        var children = node.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child == null || child.CanvasHere != null) continue; // a canvas inside draws and takes pointers itself
            var hit = RaycastNode(child, node, p, blocks);
            if (hit != null) return hit;
        }
        var g = node.GraphicHere;
        if (blocks && g != null && g.raycastTarget && g.Enabled && node.ContainsLaidOut(p)) return g;
        return null;
    }

    /// <summary>The pointer dispatcher asks: is there a raycast target under this screen point?</summary>
    public bool HitTest(Vector2 screenPosition) => HitAt(screenPosition) != null;

    private Graphic? HitAt(Vector2 screen)
    {
        // The dispatcher asks, then delivers the press at the same point: raycast once.
        long frame = World.Time.FrameCount;
        if (frame == _hitFrame && screen == _hitAt && (_hitGraphic == null || !_hitGraphic.IsDestroyed)) return _hitGraphic;
        _hitFrame = frame;
        _hitAt = screen;
        _hitGraphic = Raycast(ScreenToCanvas(screen));
        return _hitGraphic;
    }

    // ---- Pointer events -------------------------------------------------------------------------

    private struct Slot
    {
        public bool InUse;
        public int PointerId;
        public Component? Press;
        public Component? Drag;
        public bool Dragging;
        public bool Eligible;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
    }

    private int FindSlot(int pointerId)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].InUse && _slots[i].PointerId == pointerId) return i;
        return -1;
    }

    private UiPointerEvent Event(ref Slot slot, PointerEventData e, Graphic? hit)
    {
        var p = ScreenToCanvas(e.Position);
        _event.Canvas = this;
        _event.PointerId = slot.PointerId;
        _event.ScreenPosition = e.Position;
        _event.Position = p;
        _event.Delta = p - slot.LastPosition;
        _event.PressPosition = slot.PressPosition;
        _event.Dragging = slot.Dragging;
        _event.Hit = hit;
        _event.PressTarget = slot.Press;
        _event.DragTarget = slot.Drag;
        _event.ScrollDelta = 0f;
        slot.LastPosition = p;
        return _event;
    }

    public void OnPointerDown(PointerEventData e)
    {
        int free = -1;
        int existing = FindSlot(e.PointerId);
        if (existing >= 0) { Cancel(ref _slots[existing]); free = existing; }
        for (int i = 0; free < 0 && i < _slots.Length; i++) if (!_slots[i].InUse) free = i;
        if (free < 0) return; // more fingers than anyone has
        e.Used = true;
        var ui = UiSystem.For(World);
        ref var slot = ref _slots[free];
        var hit = HitAt(e.Position);
        var p = ScreenToCanvas(e.Position);
        slot = new Slot { InUse = true, PointerId = e.PointerId, PressPosition = p, LastPosition = p, Eligible = true };
        if (hit == null) { ui.Focused?.EndEdit(); return; }

        var down = Bubble<IUiPointerDownHandler>(hit.GameObject);
        var press = down as Component ?? Bubble<IUiPointerClickHandler>(hit.GameObject) as Component;
        slot.Press = press;
        slot.Drag = Bubble<IUiDragHandler>(hit.GameObject) as Component;
        // A press anywhere else ends typing in the focused field.
        if (ui.Focused is { } focused && !ReferenceEquals(focused, press)) focused.EndEdit();
        var ev = Event(ref slot, e, hit);
        if (slot.Drag is IUiInitializePotentialDragHandler init) init.OnInitializePotentialDrag(ev);
        down?.OnPointerDown(ev);
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        int i = FindSlot(e.PointerId);
        if (i < 0) return;
        ref var slot = ref _slots[i];
        var ev = Event(ref slot, e, null);
        if (slot.Drag == null || !Alive(slot.Drag)) return;
        if (!slot.Dragging)
        {
            if (Vector2.Distance(ev.Position, slot.PressPosition) < dragThreshold) return;
            slot.Dragging = true;
            ev.Dragging = true;
            (slot.Drag as IUiBeginDragHandler)?.OnBeginDrag(ev);
            if (!ReferenceEquals(slot.Press, slot.Drag))
            {
                // Dragging something else than what was pressed: that press ends without a click.
                var pressed = slot.Press;
                slot.Press = null;
                slot.Eligible = false;
                ev.PressTarget = null;
                if (pressed is IUiPointerUpHandler up && Alive(pressed)) up.OnPointerUp(ev);
            }
        }
        if (slot.Drag is IUiDragHandler drag && Alive(slot.Drag)) drag.OnDrag(ev);
    }

    public void OnPointerUp(PointerEventData e)
    {
        int i = FindSlot(e.PointerId);
        if (i < 0) return;
        ref var slot = ref _slots[i];
        var p = ScreenToCanvas(e.Position);
        var hit = Raycast(p);
        var ev = Event(ref slot, e, hit);
        var pressed = slot.Press;
        if (pressed is IUiPointerUpHandler up && Alive(pressed)) up.OnPointerUp(ev);
        if (slot.Eligible && !slot.Dragging && pressed != null && Alive(pressed) && hit != null
            && ReferenceEquals(Bubble<IUiPointerClickHandler>(hit.GameObject), pressed))
            ((IUiPointerClickHandler)pressed).OnPointerClick(ev);
        if (slot.Dragging && slot.Drag is IUiEndDragHandler end && Alive(slot.Drag)) end.OnEndDrag(ev);
        slot = default;
    }

    // The release already ended the drag and decided the click.
    public void OnEndDrag(PointerEventData e) { }
    public void OnPointerClick(PointerEventData e) { }

    /// <summary>The dispatcher was switched off: open presses end without a click, open drags end.</summary>
    public void OnPointerCancel(PointerEventData e)
    {
        int i = FindSlot(e.PointerId);
        if (i >= 0) Cancel(ref _slots[i]);
    }

    private void Cancel(ref Slot slot)
    {
        if (!slot.InUse) return;
        var ev = _event;
        ev.Canvas = this;
        ev.PointerId = slot.PointerId;
        ev.Position = slot.LastPosition;
        ev.ScreenPosition = CanvasToScreen(slot.LastPosition);
        ev.Delta = Vector2.Zero;
        ev.PressPosition = slot.PressPosition;
        ev.Dragging = slot.Dragging;
        ev.Hit = null;
        ev.PressTarget = slot.Press;
        ev.DragTarget = slot.Drag;
        var pressed = slot.Press;
        var drag = slot.Drag;
        bool dragging = slot.Dragging;
        slot = default;
        if (pressed is IUiPointerUpHandler up && Alive(pressed)) up.OnPointerUp(ev);
        if (dragging && drag is IUiEndDragHandler end && Alive(drag)) end.OnEndDrag(ev);
    }

    private void CancelAll()
    {
        for (int i = 0; i < _slots.Length; i++) Cancel(ref _slots[i]);
    }

    /// <summary>Whether a pointer pressed on this canvas is still down.</summary>
    public bool HasOpenPress
    {
        get
        {
            for (int i = 0; i < _slots.Length; i++) if (_slots[i].InUse) return true;
            return false;
        }
    }

    internal bool Scroll(Vector2 screen, float notches)
    {
        var p = ScreenToCanvas(screen);
        var hit = Raycast(p);
        if (hit == null) return false;
        var handler = Bubble<IUiScrollHandler>(hit.GameObject);
        if (handler != null)
        {
            _event.Canvas = this;
            _event.PointerId = -1;
            _event.Position = p;
            _event.ScreenPosition = screen;
            _event.Delta = Vector2.Zero;
            _event.ScrollDelta = notches;
            _event.Hit = hit;
            _event.Dragging = false;
            _event.PressTarget = null;
            _event.DragTarget = null;
            handler.OnScroll(_event);
        }
        return true; // the wheel over the interface never reaches the field
    }

    private static bool Alive(Component c) => c.IsActiveAndEnabled;

    /// <summary>The nearest active component implementing <typeparamref name="T"/>, from <paramref name="start"/> up to the canvas.</summary>
    public static T? Bubble<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T handler && comps[i].IsActiveAndEnabled) return handler;
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt != null && rt.CanvasHere != null) break;
        }
        return null;
    }

    /// <summary>Lays out every active node (without drawing).</summary>
    public void LayoutTree()
    {
        var root = RectTransform;
        root.EnsureLayout();
        LayoutNode(root, null);
    }

    private static void LayoutNode(RectTransform node, RectTransform? parent)
    {
        if (!node.GameObject.ActiveSelf) return;
        if (parent != null) node.LayoutUnder(parent);
        node.LayoutHere?.ApplyIfChanged();
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child != null && child.CanvasHere == null) LayoutNode(child, node);
        }
    }

    // ---- Drawing --------------------------------------------------------------------------------

    /// <summary>Draws the tree; the painter is begun on the renderer already.</summary>
    internal void Draw(UiPainter painter, UiSystem ui)
    {
        var root = RectTransform;
        root.EnsureLayout();
        painter.SetCanvas(_scale);
        DrawNode(painter, ui, root, null, 1f, true);
    }

    private static void DrawNode(UiPainter painter, UiSystem ui, RectTransform node, RectTransform? parent, float alpha, bool interactable)
    {
        if (!node.GameObject.ActiveSelf) return;
        if (parent != null) node.LayoutUnder(parent);
        var group = node.GroupHere;
        if (group != null && group.Enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            interactable = group.ignoreParentGroups ? group.interactable : interactable && group.interactable;
        }
        // Nothing under a fully transparent group shows (it still takes hits).
        if (alpha < 1f / 255f) return;
        node.LayoutHere?.ApplyIfChanged();

        var g = node.GraphicHere;
        if (g != null && g.Enabled)
        {
            painter.Alpha = alpha;
            painter.SetNode(node.WorldLaidOut);
            var tint = g.DrawColor(interactable);
            g.Populate(painter, ui, tint);
        }

        var children = node.Transform.Children;
        if (children.Count == 0) return;
        var mask = node.MaskHere;
        bool clipped = mask != null && mask.Enabled;
        bool hadClip = false;
        UiRect outer = default;
        if (clipped)
        {
            painter.SetNode(node.WorldLaidOut);
            painter.PushClip(painter.ToPixels(node.RectLaidOut), out hadClip, out outer);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child != null && child.CanvasHere == null) DrawNode(painter, ui, child, node, alpha, interactable);
        }
        if (clipped) painter.PopClip(hadClip, outer);
    }
}
