/*
 * Builds the game scene on top of fake platform services and lets a few frames run, so that remote
 * values travel the whole way to their users. The fakes must be in place before the game services
 * and the scene are created, or those would start with other ones.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Services;
using CurveKick.Game.Services.Notifications;

namespace CurveKick.Game.Tests.Services;

/// <summary>What the game scene does when the remote values come in.</summary>
public sealed class RemoteConfigConsumersTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 1, RethrowExceptions = true, Settings = new MemorySettingsStore() });
    private readonly FakeRemoteConfig _remote = new();
    private readonly RecordingSink _sink = new();
    private readonly NoPushNotifications _push = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheLevelManagerTakesThePrizeIntervalAndTheTestGroupGoesToAnalyticsAndPush()
    {
        _remote.Server["LevelsBetweenPrize"] = "5";
        _remote.Server["TestGroup"] = "beta";
        var platform = PlatformServices.For(_world);
        platform.RemoteConfig = _remote;
        platform.AnalyticsSinks = new IAnalyticsSink[] { _sink };
        platform.Push = _push;
        var scene = _world.Scenes.Create("game");
        GameServices.Create(_world, scene);
        var manager = GameScene.Build(scene);
        // Still the default: building the scene does not wait for the remote values, which arrive
        // during the frames below.
        Assert.Equal(3, manager.LevelsCountForPrize);

        _world.Run(4);

        Assert.Equal(5, manager.LevelsCountForPrize);
        var segments = _sink.Single("segments");
        // The group's name is itself the parameter's key, and it is the only one in this event.
        Assert.Equal(new[] { "beta" }, segments.parameters.Select(p => p.key)); // no standard parameters
        Assert.Equal("beta", _push.Tags[NotificationManager.PUSH_TAG_TEST_GROUP]);
        // Only the prize interval was set on the server, so the other numbers in this line are
        // defaults.
        Assert.True(_world.Log.Contains("MinTimeInter : 30 MinTimeeAds: 40 MinGameAds: 3 MinLevelBanner: 4 MinLevelInter: 4 LevelsPrize: 5"));
    }
}
