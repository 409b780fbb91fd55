using System.Runtime.CompilerServices;

namespace CurveKick.Engine;

// What a world holds for the code that runs in it: the values of world-scoped keys (managers'
// instances, the settings store, caches) and the handlers of world-scoped events. Read without a
// lock on the world's own thread; written under a lock, so that a table grown on a first use is
// never lost.
public sealed partial class World
{
    private readonly object _stateGate = new();
    private object?[] _values = new object?[WorldKeys.ValueCount];
    private Delegate?[] _handlers = new Delegate?[WorldKeys.EventCount];

    /// <summary>Handlers of the world-scoped events subscribed in this world, counted one by one.</summary>
    public int EventSubscriberCount
    {
        get
        {
            int count = 0;
            lock (_stateGate)
                foreach (var d in _handlers)
                    if (d != null) count += d.GetInvocationList().Length;
            if (SceneLoaded != null) count += SceneLoaded.GetInvocationList().Length;
            if (SceneUnloaded != null) count += SceneUnloaded.GetInvocationList().Length;
            return count;
        }
    }

    /// <summary>
    /// Makes this world current on the calling thread until the scope is disposed, then gives the
    /// previous one back: <c>using var _ = world.Enter();</c>. For code that drives a world from
    /// outside its frame (a solver trial, a test holding two worlds).
    /// </summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>See <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? _previous;
        internal Scope(World? previous) { _previous = previous; }
        public void Dispose() => _current = _previous;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? ValueAt(int index)
    {
        var values = _values;
        return (uint)index < (uint)values.Length ? values[index] : null;
    }

    internal object CreateValue(int index, Func<World, object> create)
    {
        lock (_stateGate)
        {
            var existing = ValueAt(index);
            if (existing != null) return existing;
            var value = create(this) ?? throw new InvalidOperationException("A world value's factory returned null.");
            Slot(ref _values, index) = value;
            return value;
        }
    }

    internal void SetValue(int index, object? value)
    {
        lock (_stateGate) Slot(ref _values, index) = value;
    }

    internal void ReleaseValue(int index, object value)
    {
        lock (_stateGate)
            if (ReferenceEquals(ValueAt(index), value)) _values[index] = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Delegate? HandlersAt(int index)
    {
        var handlers = _handlers;
        return (uint)index < (uint)handlers.Length ? handlers[index] : null;
    }

    internal void AddHandler(int index, Delegate handler)
    {
        lock (_stateGate)
        {
            ref var slot = ref Slot(ref _handlers, index);
            slot = Delegate.Combine(slot, handler);
        }
    }

    internal void RemoveHandler(int index, Delegate handler)
    {
        lock (_stateGate)
        {
            if ((uint)index >= (uint)_handlers.Length) return;
            _handlers[index] = Delegate.Remove(_handlers[index], handler);
        }
    }

    // Keys declared after this world was made find their table too short once; it grows to fit all.
    private static ref T? Slot<T>(ref T?[] table, int index) where T : class
    {
        if ((uint)index >= (uint)table.Length)
        {
            int size = Math.Max(index + 1, Math.Max(table.Length * 2, 16));
            var grown = new T?[size];
            Array.Copy(table, grown, table.Length);
            Volatile.Write(ref table, grown);
        }
        return ref table[index];
    }

    private void ClearState()
    {
        lock (_stateGate)
        {
            Array.Clear(_values);
            Array.Clear(_handlers);
        }
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
