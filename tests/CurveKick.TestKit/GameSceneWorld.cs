using CurveKick.Game.Gameplay;
using CurveKick.Game.Services;

namespace CurveKick.Game.Tests;

/// <summary>
/// The game scene as the window builds it, on a fresh in-memory store, with its analytics recorded
/// in <see cref="Analytics"/> (nothing is written to a data folder), over the bundled content or the
/// given folder. <paramref name="clock"/>, when given, is the world's real-time clock from the start.
/// </summary>
public sealed class GameSceneWorld : GameTestWorld
{
    public LevelManager Manager { get; }
    public RecordingSink Analytics { get; } = new();

    public GameSceneWorld(Action<LevelManager>? configure = null, int seed = 1, Platform.IClock? clock = null,
        Engine.Storage.ISettingsStore? store = null, string? contentRoot = null)
        : base(seed, store, contentRoot, sceneName: "game")
    {
        if (clock != null) Platform.GameClock.Source = clock;
        GameServices.Create(World, Scene, [Analytics]);
        Manager = GameScene.Build(Scene);
        configure?.Invoke(Manager);
        World.Tick(0f);
    }
}
