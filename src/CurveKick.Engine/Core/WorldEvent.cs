using System.Runtime.CompilerServices;

namespace CurveKick.Engine;

/// <summary>
/// A class-wide event scoped by world: each world keeps its own handlers. Declare one as a static
/// readonly field behind a static event whose accessors call <see cref="Add"/> and <see cref="Remove"/>;
/// a handler joins the world current on the calling thread (components subscribe in their own
/// callbacks, which run with their world current). Raise it through the world it happens in:
/// <c>Key.In(World)?.Invoke(...)</c>, so a listener never hears another world.
/// </summary>
public sealed class WorldEvent<TDelegate> where TDelegate : Delegate
{
    private readonly int _index = WorldKeys.NextEvent();

    /// <summary>Subscribes <paramref name="handler"/> in the current world; throws when no world is current.</summary>
    public void Add(TDelegate? handler)
    {
        if (handler != null) World.Current.AddHandler(_index, handler);
    }

    /// <summary>Unsubscribes <paramref name="handler"/> from the current world (nothing without one).</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler != null) World.CurrentOrNull?.RemoveHandler(_index, handler);
    }

    /// <summary>The handlers subscribed in <paramref name="world"/>, to raise the event there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TDelegate? In(World? world) => world == null ? null : Unsafe.As<TDelegate?>(world.HandlersAt(_index));

    /// <summary>The handlers subscribed in the current world.</summary>
    public TDelegate? Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => In(World.CurrentOrNull);
    }
}
