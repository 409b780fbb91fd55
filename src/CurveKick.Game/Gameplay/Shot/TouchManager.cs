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

    private static TouchManager? instance;

    /// <summary>The owners that currently block input.</summary>
    private static List<object> disableObjects = new();

    /// <summary>Three touches are on the screen in a development build (raised every such frame).</summary>
    public static event Action? OnDebug;

    /// <summary>The scene's pointer dispatcher; the world's own when not set before creation.</summary>
    public PointerInput? mainEventSystem;

    public static TouchManager? Instance => instance;

    /// <summary>The owners that currently block input.</summary>
    public static IReadOnlyList<object> DisableObjects => disableObjects;

    protected override void Awake()
    {
        instance = this;
        disableObjects = new List<object>();
        mainEventSystem ??= World.Input;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (mainEventSystem != null && mainEventSystem.PressedCount == DebugTouchCount && World.App.IsDevelopmentBuild)
            OnDebug?.Invoke();
    }

    public static void DisableInput(object who)
    {
        var manager = instance;
        if (manager == null) return;
        if (!disableObjects.Contains(who)) disableObjects.Add(who);
        if (manager.mainEventSystem != null) manager.mainEventSystem.Enabled = false;
    }

    /// <summary>
    /// Lifts <paramref name="who"/>'s block. Input comes back on even while other owners still block;
    /// an owner that did not block changes nothing.
    /// </summary>
    public static void EnableInput(object who)
    {
        var manager = instance;
        if (manager == null) return;
        if (!disableObjects.Remove(who)) return;
        if (manager.mainEventSystem != null) manager.mainEventSystem.Enabled = true;
    }
}
