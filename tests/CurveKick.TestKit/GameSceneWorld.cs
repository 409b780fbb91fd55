using CurveKick.Game.Gameplay;
using CurveKick.Game.Services;

namespace CurveKick.Game.Tests;

/// <summary>
/// The game scene as the window builds it, its interface included, on a fresh in-memory store, with
/// its analytics recorded in <see cref="Analytics"/> (nothing is written to a data folder), over the
/// bundled content or the given folder. <paramref name="clock"/>, when given, is the world's
/// real-time clock from the start. The player has confirmed the consent popup unless
/// <paramref name="consented"/> is false (else it would cover the field at the start).
/// <paramref name="platform"/> installs the outside services' back ends before the managers are made.
/// <paramref name="beforeServices"/> sets up the world before the services are made.
/// </summary>
public sealed class GameSceneWorld : GameTestWorld
{
    public LevelManager Manager { get; }
    public RecordingSink Analytics { get; } = new();

    public GameSceneWorld(Action<LevelManager>? configure = null, int seed = 1, Platform.IClock? clock = null,
        Engine.Storage.ISettingsStore? store = null, string? contentRoot = null, bool consented = true,
        Action<Platform.PlatformServices>? platform = null,
        Action<World>? beforeServices = null)
        : base(seed, store, contentRoot, sceneName: "game")
    {
        if (consented) Store.SetInt(Ui.Shell.PopupManager.GDPR_ACCEPT, 1);
        if (clock != null) Platform.GameClock.Source = clock;
        platform?.Invoke(Platform.PlatformServices.For(World));
        beforeServices?.Invoke(World);
        GameServices.Create(World, Scene, [Analytics]);
        Manager = GameScene.Build(Scene);
        configure?.Invoke(Manager);
        World.Tick(0f);
    }
}
