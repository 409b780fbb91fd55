/*
 * Builds a ticked game scene for a test and, on disposal, swaps in another empty settings store so
 * that saved progress does not reach the next test.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;

namespace CurveKick.Game.Tests.Flow;

/// <summary>The game scene as the window builds it, on a fresh in-memory store.</summary>
internal sealed class FlowWorld : IDisposable
{
    public World World { get; }
    public LevelManager Manager { get; }

    public FlowWorld(Action<LevelManager>? configure = null)
    {
        Settings.Store = new MemorySettingsStore();
        World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var scene = World.Scenes.Create("game");
        GameServices.Create(World, scene);
        Manager = GameScene.Build(scene);
        // Changes made here are in place before the zero-length first tick runs.
        configure?.Invoke(Manager);
        World.Tick(0f);
    }

    public void Dispose()
    {
        World.Dispose();
        Settings.Store = new MemorySettingsStore();
    }
}
