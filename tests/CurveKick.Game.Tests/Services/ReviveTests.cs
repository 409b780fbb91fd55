/*
 * Plays a lost level through the real game scene, with fakes for the advert network and the remote
 * config, to see when a revive is offered and what earns it. Start comes first in each test: it
 * puts the fakes into PlatformServices before GameScene.Build runs and fills _world and _manager.
 * A test then sets the stage number, raises the loss and runs time past the end-screen delay of
 * 0.5 s.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Services;

/// <summary>The level manager's loss screens over the advert manager, in the game scene as the window builds it.</summary>
public sealed class ReviveTests : IDisposable
{
    private readonly FakeAdNetwork _network = new();
    private readonly FakeRemoteConfig _remote = new();
    private World? _world;
    private LevelManager? _manager;
    private int _restarts;

    public void Dispose() => _world?.Dispose();

    private void Start(int? minStageForRevive = null)
    {
        // With null the key stays off the fake server, so the game's own default decides.
        if (minStageForRevive is { } m) _remote.Server["MinStageForRevive"] = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, Settings = new MemorySettingsStore() });
        PlatformServices.For(_world).AdNetwork = _network;
        PlatformServices.For(_world).RemoteConfig = _remote;
        var scene = _world.Scenes.Create("game");
        GameServices.Create(_world, scene);
        _manager = GameScene.Build(scene);
        _manager.endScreenDelay = 0.5f;
        UiManager.OnRestart += () => _restarts++;
        _world.Run(5);
    }

    [Theory]
    [InlineData(null, 0, false)] // the default 3: stages 0 and 1 go straight to the restart
    [InlineData(null, 1, false)]
    [InlineData(null, 2, true)]
    [InlineData(1, 0, true)]     // the remote value offers the revive from the first stage
    public void TheReviveIsOfferedFromItsStage(int? minStageForRevive, int stage, bool offered)
    {
        Start(minStageForRevive);
        _manager!.currentStageNumber = stage;
        Level.RaiseLevelLosed();
        // Read before any time runs: without an offer the restart comes during the raise itself,
        // not after the end-screen delay.
        Assert.Equal(offered ? 0 : 1, _restarts);
        _world!.RunFor(0.6f);

        Assert.Equal(offered ? 1 : 0, _network.RewardedShown);
        if (!offered) Assert.Equal(0, _manager.CurrentStageNumber); // restarted
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAReviveAdvertWatchedToTheEndRevives(bool watched)
    {
        Start(1);
        _world!.RunFor(0.5f);
        // ToList keeps a copy, so the stages from before the loss can still be compared once a
        // restart has changed the manager's own.
        var stages = _manager!.Stages.ToList();
        _manager.currentStageNumber = 1;
        Level.RaiseLevelLosed();
        _world.RunFor(0.6f);
        Assert.Equal(0f, _world.Time.TimeScale);

        // A watched advert grants first and closes after; an abandoned one only closes, and that
        // alone must give no revive.
        if (watched) _network.Grant();
        _network.Close();
        _world.RunFor(1f);

        Assert.Equal(watched, _manager.IsRebornedLevel);
        Assert.Equal(watched ? 1 : 0, _manager.CurrentStageNumber); // revived on its stage, or a new start
        Assert.Equal(1f, _world.Time.TimeScale);
        if (!watched) Assert.NotEqual(stages[0], _manager.Stages[0]);
    }
}
