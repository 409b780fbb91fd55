using System.Runtime.CompilerServices;

namespace CurveKick.Engine;

/// <summary>
/// A value every world holds for itself: what would be a static field, scoped by world. Declare one
/// as a static readonly field; <see cref="Current"/> answers the world current on the calling thread
/// (see <see cref="World.Current"/>), <see cref="Of"/> a given world. With a factory the value is made
/// on a world's first read; without one it stays null until set.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int _index = WorldKeys.NextValue();
    private readonly Func<World, object>? _create;

    public WorldLocal() { }

    public WorldLocal(Func<World, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
    }

    /// <summary>The current world's value; null when no world is current on this thread (or none is set).</summary>
    public T? Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var world = World.CurrentOrNull;
            return world == null ? null : Of(world);
        }
    }

    /// <summary><paramref name="world"/>'s value, made now when the key has a factory and the world has none yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Of(World world)
    {
        var value = world.ValueAt(_index);
        if (value == null && _create != null) value = world.CreateValue(_index, _create);
        return Unsafe.As<T?>(value);
    }

    public void Set(World world, T? value) => world.SetValue(_index, value);

    /// <summary>Sets the current world's value; throws when no world is current.</summary>
    public void SetCurrent(T? value) => Set(World.Current, value);

    /// <summary>Clears <paramref name="world"/>'s value if it still is <paramref name="value"/> (a manager leaving).</summary>
    public void Release(World world, T value) => world.ReleaseValue(_index, value);
}
