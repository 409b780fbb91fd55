/*
 * Gates the map's drag input behind two readiness flags and passes accepted drags on as static
 * events, raised for this component's world. From Awake to OnDestroy it listens to the map's ball
 * event and the camera's ready event; each handler sets its flag and then announces availability
 * if both are set. The drag handlers test the same condition on every call. Neither flag is ever
 * cleared, so once swiping is open it stays open for the life of the component.
 */
using CurveKick.Engine.Ui;

namespace CurveKick.Game.WorldMap;

/// <summary>
/// The map's full-screen drag surface. Drags become swipe events once the ball lies at the level to
/// play and the camera has arrived (or the map needed no flight); before that they are swallowed.
/// </summary>
public sealed class MapSwipeController : Component, IUiBeginDragHandler, IUiDragHandler, IUiEndDragHandler
{
    public static event Action<UiPointerEvent>? OnBeginSwipe { add => onBeginSwipe.Add(value); remove => onBeginSwipe.Remove(value); }
    private static readonly WorldEvent<Action<UiPointerEvent>> onBeginSwipe = new();
    public static event Action<UiPointerEvent>? OnSwipe { add => onSwipe.Add(value); remove => onSwipe.Remove(value); }
    private static readonly WorldEvent<Action<UiPointerEvent>> onSwipe = new();
    public static event Action<UiPointerEvent>? OnEndSwipe { add => onEndSwipe.Add(value); remove => onEndSwipe.Remove(value); }
    private static readonly WorldEvent<Action<UiPointerEvent>> onEndSwipe = new();
    /// <summary>Swiping is allowed from now on.</summary>
    public static event Action? OnSwipeAvailable { add => onSwipeAvailable.Add(value); remove => onSwipeAvailable.Remove(value); }
    private static readonly WorldEvent<Action> onSwipeAvailable = new();

    private bool isBallReady;
    private bool isCameraReady;
    private Action<bool>? ballHandler;
    private Action? cameraHandler;

    public bool IsSwipeAvailable => isBallReady && isCameraReady;

    protected override void Awake()
    {
        ballHandler = HandleBallInNeededPlace;
        cameraHandler = HandleCameraReady;
        Map.OnBallInNeededPlace += ballHandler;
        MapCameraController.OnCameraReady += cameraHandler;
    }

    protected override void OnDestroy()
    {
        Map.OnBallInNeededPlace -= ballHandler;
        MapCameraController.OnCameraReady -= cameraHandler;
    }

    private void HandleBallInNeededPlace(bool isForce)
    {
        isBallReady = true;
        // A forced placement stands in for the camera's arrival too, so swiping opens at once
        // instead of waiting for OnCameraReady.
        if (isForce) isCameraReady = true;
        CheckSwipeAvailability();
    }

    private void HandleCameraReady()
    {
        isCameraReady = true;
        CheckSwipeAvailability();
    }

    public void CheckSwipeAvailability()
    {
        // Nothing remembers an earlier announcement: a forced placement followed by OnCameraReady
        // raises the event twice, so listeners must bear repeats.
        if (IsSwipeAvailable) onSwipeAvailable.In(World)?.Invoke();
    }

    public void OnBeginDrag(UiPointerEvent e)
    {
        if (IsSwipeAvailable) onBeginSwipe.In(World)?.Invoke(e);
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (IsSwipeAvailable) onSwipe.In(World)?.Invoke(e);
    }

    public void OnEndDrag(UiPointerEvent e)
    {
        if (IsSwipeAvailable) onEndSwipe.In(World)?.Invoke(e);
    }
}
