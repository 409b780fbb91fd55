using CurveKick.Game.Gameplay;
using CurveKick.Game.Services;

namespace CurveKick.Game.Tests;

/// <summary>The game scene as the window builds it, on a fresh in-memory store.</summary>
public sealed class GameSceneWorld : GameTestWorld
{
    public LevelManager Manager { get; }

    public GameSceneWorld(Action<LevelManager>? configure = null) : base(sceneName: "game")
    {
        GameServices.Create(World, Scene);
        Manager = GameScene.Build(Scene);
        configure?.Invoke(Manager);
        World.Tick(0f);
    }
}
