using System.Numerics;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.WorldMap;

namespace CurveKick.Game.Tests.Map;

/// <summary>The game scene as the window builds it after <paramref name="completedLevels"/> levels, with the world map opened and closed as the menu and the play button do.</summary>
public sealed class MapWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public MapWorld(int completedLevels = 12, int seed = 1, Action<World>? beforeServices = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, completedLevels);
        Game = new GameSceneWorld(store: store, seed: seed, beforeServices: beforeServices);
        Game.World.Tick(Frame);
        // The map is opened from the menu: the menu stands (its show has ended and input is back) first.
        for (int i = 0; i < 300 && !Game.World.Input.Enabled; i++) Game.World.Tick(Frame);
    }

    public GameSceneWorld Game { get; }
    public World World => Game.World;
    public LevelManager Manager => Game.Manager;
    public WorldMap.Map? Map => World.Scenes.GetScene(MapScene.NAME) is { } scene ? scene.RootObjects[0].GetComponent<WorldMap.Map>() : null;
    public MapCameraController Camera => World.FindObjectOfType<MapCameraController>()!;
    public MapSwipeController Swipe => World.FindObjectOfType<MapSwipeController>()!;

    /// <summary>Opens the map and runs until it is laid out.</summary>
    public WorldMap.Map Open()
    {
        using (World.Enter()) Manager.CreateMap();
        for (int i = 0; i < 10 && Map is not { IsGenerated: true }; i++) World.Tick(Frame);
        return Map ?? throw new InvalidOperationException("The map did not open.");
    }

    /// <summary>Presses the map's play button as a player would and runs until the map scene is gone.</summary>
    public void Play()
    {
        var button = Engine.Ui.UiSystem.For(World).Find("MapUI/Play") ?? throw new InvalidOperationException("No play button.");
        Tap(Engine.Ui.UiSystem.ScreenPointOf(button));
        for (int i = 0; i < 5 && World.Scenes.GetScene(MapScene.NAME) != null; i++) World.Tick(Frame);
    }

    public void Tap(Vector2 at)
    {
        World.Input.PointerDown(0, at);
        World.Tick(Frame);
        World.Input.PointerUp(0, at);
        World.Tick(Frame);
    }

    /// <summary>A drag of the finger by <paramref name="dy"/> game pixels (up is positive) in <paramref name="steps"/> moves, one a frame.</summary>
    public void Drag(float dy, int steps, bool release = true)
    {
        var from = new Vector2(World.App.ScreenWidth * 0.5f, World.App.ScreenHeight * 0.4f);
        World.Input.PointerDown(0, from);
        World.Tick(Frame);
        for (int i = 1; i <= steps; i++)
        {
            World.Input.PointerMove(0, from + new Vector2(0f, dy * i / steps));
            World.Tick(Frame);
        }
        if (!release) return;
        World.Input.PointerUp(0, from + new Vector2(0f, dy));
        World.Tick(Frame);
    }

    public void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame) World.Tick(Frame);
    }

    public void Dispose() => Game.Dispose();
}
