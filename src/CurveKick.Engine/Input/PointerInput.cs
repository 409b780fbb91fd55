using System.Numerics;

namespace CurveKick.Engine.Input;

/// <summary>
/// Pointer (mouse or touch) input. The host reports raw presses, moves and releases at any time;
/// once a frame they are turned into down, begin-drag, drag, end-drag, up and click events and sent
/// to the registered receivers. A press goes to the first receiver (highest priority, hit test
/// passing) that handles it; the drag and the release follow the same receiver.
/// While <see cref="Enabled"/> is false nothing is dispatched (the dispatcher is switched off), and
/// a drag in progress is ended for its receiver.
/// </summary>
public sealed class PointerInput
{
    private readonly World _world;
    private readonly List<object> _receivers = new();
    private readonly List<RawEvent> _queue = new();
    private readonly List<RawEvent> _batch = new();
    private readonly object _gate = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly Stack<PointerState> _free = new();
    private bool _enabled = true;

    internal PointerInput(World world) { _world = world; }

    /// <summary>Movement in pixels before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Pointers currently pressed (touch count).</summary>
    public int PressedCount { get { lock (_gate) return _pressedRaw; } }
    private int _pressedRaw;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) CancelAll();
        }
    }

    /// <summary>Raised for every raw press with the number of pointers then down (for multi-finger gestures).</summary>
    public event Action<int>? PressCountChanged;

    public void AddReceiver(object receiver) { if (!_receivers.Contains(receiver)) _receivers.Add(receiver); }
    public void RemoveReceiver(object receiver) => _receivers.Remove(receiver);

    public void PointerDown(int id, Vector2 position) => Enqueue(new RawEvent(RawKind.Down, id, position));
    public void PointerMove(int id, Vector2 position) => Enqueue(new RawEvent(RawKind.Move, id, position));
    public void PointerUp(int id, Vector2 position) => Enqueue(new RawEvent(RawKind.Up, id, position));

    private void Enqueue(RawEvent e)
    {
        lock (_gate)
        {
            if (e.Kind == RawKind.Down) _pressedRaw++;
            else if (e.Kind == RawKind.Up) _pressedRaw = Math.Max(0, _pressedRaw - 1);
            _queue.Add(e);
        }
    }

    internal void Dispatch()
    {
        lock (_gate) { _batch.AddRange(_queue); _queue.Clear(); }
        foreach (var e in _batch) Handle(e);
        _batch.Clear();
    }

    private void Handle(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.Down:
            {
                if (_pointers.Remove(e.Id, out var stale)) Recycle(stale);
                var st = _free.Count > 0 ? _free.Pop() : new PointerState { Data = new PointerEventData() };
                st.Data.PointerId = e.Id;
                st.Data.Position = e.Position;
                st.Data.PressPosition = e.Position;
                st.Data.Delta = Vector2.Zero;
                st.Data.Dragging = false;
                st.Data.Used = false;
                _pointers[e.Id] = st;
                PressCountChanged?.Invoke(_pointers.Count);
                if (!_enabled) { st.Cancelled = true; return; }
                st.Receiver = Pick(e.Position, st.Data);
                if (st.Receiver is IPointerDownHandler d) d.OnPointerDown(st.Data);
                break;
            }
            case RawKind.Move:
            {
                if (!_pointers.TryGetValue(e.Id, out var st) || st.Cancelled || !_enabled) return;
                st.Data.Delta = e.Position - st.Data.Position;
                st.Data.Position = e.Position;
                if (!st.Data.Dragging && Vector2.Distance(e.Position, st.Data.PressPosition) >= DragThreshold)
                {
                    st.Data.Dragging = true;
                    if (st.Receiver is IBeginDragHandler b && Alive(st.Receiver)) b.OnBeginDrag(st.Data);
                }
                if (st.Data.Dragging && st.Receiver is IDragHandler dr && Alive(st.Receiver)) dr.OnDrag(st.Data);
                break;
            }
            case RawKind.Up:
            {
                if (!_pointers.Remove(e.Id, out var st)) return;
                try
                {
                    if (st.Cancelled || !_enabled) return;
                    st.Data.Delta = e.Position - st.Data.Position;
                    st.Data.Position = e.Position;
                    if (!Alive(st.Receiver)) return;
                    if (st.Receiver is IPointerUpHandler u) u.OnPointerUp(st.Data);
                    if (st.Data.Dragging) { if (st.Receiver is IEndDragHandler ed) ed.OnEndDrag(st.Data); }
                    else if (st.Receiver is IPointerClickHandler c) c.OnPointerClick(st.Data);
                }
                finally { Recycle(st); }
                break;
            }
        }
    }

    private void CancelAll()
    {
        foreach (var st in _pointers.Values)
        {
            if (st.Cancelled) continue;
            st.Cancelled = true;
            if (!Alive(st.Receiver)) continue;
            if (st.Data.Dragging && st.Receiver is IEndDragHandler ed) ed.OnEndDrag(st.Data);
            if (st.Receiver is IPointerCancelHandler ch) ch.OnPointerCancel(st.Data);
        }
    }

    // Presses reuse their state once released, so tapping allocates nothing; receivers must not keep the event.
    private void Recycle(PointerState st)
    {
        st.Receiver = null;
        st.Cancelled = false;
        if (_free.Count < 16) _free.Push(st);
    }

    private static bool Alive(object? receiver) => receiver is not Component c || c.IsActiveAndEnabled;

    private object? Pick(Vector2 pos, PointerEventData data)
    {
        object? best = null; int bestPriority = int.MinValue;
        foreach (var r in _receivers)
        {
            if (!Alive(r)) continue;
            int priority = r is IPointerHitTest h ? h.Priority : int.MinValue + 1;
            if (r is IPointerHitTest ht && !ht.HitTest(pos)) continue;
            if (priority > bestPriority) { best = r; bestPriority = priority; }
        }
        return best;
    }

    private enum RawKind { Down, Move, Up }
    private readonly record struct RawEvent(RawKind Kind, int Id, Vector2 Position);
    private sealed class PointerState
    {
        public PointerEventData Data = null!;
        public object? Receiver;
        public bool Cancelled;
    }
}
