using CurveKick.Engine;
using CurveKick.Engine.Input;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Switches all pointer input off while screens and popups animate, and opens the debug screen on
/// three fingers in development builds. One per scene, reachable through <see cref="Instance"/>.
/// </summary>
public sealed class TouchManager : Component
{
    private const int DebugTouchCount = 3;

    private static readonly WorldLocal<TouchManager> instance = new();

    /// <summary>Three touches are on the screen in a development build (raised every such frame).</summary>
    public static event Action? OnDebug { add => onDebug.Add(value); remove => onDebug.Remove(value); }
    private static readonly WorldEvent<Action> onDebug = new();

    /// <summary>The scene's pointer dispatcher; the world's own when not set before creation.</summary>
    public PointerInput? mainEventSystem;

    /// <summary>The owners that currently block input, per world; made empty when a manager is created.</summary>
    private static readonly WorldLocal<List<object>> disableObjects = new(static _ => new List<object>());

    /// <summary>The touch manager of the current world.</summary>
    public static TouchManager? Instance => instance.Current;

    /// <summary>The owners that currently block input in the current world.</summary>
    public static IReadOnlyList<object> DisableObjects => (IReadOnlyList<object>?)disableObjects.Current ?? Array.Empty<object>();

    protected override void Awake()
    {
        instance.Set(World, this);
        disableObjects.Set(World, new List<object>());
        mainEventSystem ??= World.Input;
    }

    protected override void OnDestroy()
    {
        instance.Release(World, this);
    }

    protected override void Update()
    {
        if (mainEventSystem != null && mainEventSystem.PressedCount == DebugTouchCount && World.App.IsDevelopmentBuild)
            onDebug.In(World)?.Invoke();
    }

    public static void DisableInput(object who)
    {
        var manager = instance.Current;
        if (manager == null) return;
        var owners = disableObjects.Of(manager.World)!;
        if (!owners.Contains(who)) owners.Add(who);
        if (manager.mainEventSystem != null) manager.mainEventSystem.Enabled = false;
    }

    /// <summary>
    /// Lifts <paramref name="who"/>'s block. Input comes back on even while other owners still block;
    /// an owner that did not block changes nothing.
    /// </summary>
    public static void EnableInput(object who)
    {
        var manager = instance.Current;
        if (manager == null) return;
        if (!disableObjects.Of(manager.World)!.Remove(who)) return;
        if (manager.mainEventSystem != null) manager.mainEventSystem.Enabled = true;
    }
}
