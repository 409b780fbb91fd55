using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Tests.Analytics;

namespace CurveKick.Game.Tests.Profile;

/// <summary>
/// The game scene's profile services in a real world, over a settings store that outlives the world:
/// <see cref="Relaunch"/> is the next start of the app. Real time is a <see cref="ManualClock"/>.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    public ProfileWorld(ISettingsStore? store = null, bool launch = true)
    {
        Store = store ?? new MemorySettingsStore();
        Settings.Store = Store;
        GameClock.Source = Clock;
        if (launch) Launch();
    }

    public ISettingsStore Store { get; }
    public ManualClock Clock { get; } = new();
    public World World { get; private set; } = null!;
    public RecordingSink Sink { get; private set; } = null!;
    public StatisticsManager Stats => StatisticsManager.Instance;
    public IUserProfileModel Model => ServiceLocator.Instance.Get<IUserProfileModel>();

    /// <summary>Builds the scene in start-up order and runs its first frame; events go to <see cref="Sink"/> and <paramref name="extraSink"/>.</summary>
    public void Launch(IAnalyticsSink? extraSink = null)
    {
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1 });
        World.Scenes.Create("game");
        Sink = new RecordingSink();
        var go = new GameObject(World, "Services");
        go.AddComponent<ServiceLocator>();
        go.AddComponent<DataModelManager>();
        go.AddComponent(new AnalyticsManager { Sinks = extraSink == null ? new IAnalyticsSink[] { Sink } : new[] { Sink, extraSink } });
        go.AddComponent<StatisticsManager>();
        World.Run(1);
    }

    public void Relaunch()
    {
        World.Dispose();
        Launch();
    }

    /// <summary>Plays for <paramref name="seconds"/> of real time.</summary>
    public void Play(double seconds) => Clock.Advance(seconds);

    /// <summary>The app loses focus for <paramref name="seconds"/> and comes back.</summary>
    public void Pause(double seconds)
    {
        World.SetPaused(true);
        Clock.Advance(seconds);
        World.SetPaused(false);
    }

    public void SetLevelType(LevelType type)
    {
        var manager = LevelManager.Instance ?? new GameObject(World, "level_manager").AddComponent<LevelManager>();
        manager.currentLevelType = type;
    }

    public static Dictionary<string, object> Params(TempEvent e) => new(e.parametersDictionary);

    public void Dispose()
    {
        World?.Dispose();
        Settings.Store = new MemorySettingsStore();
        GameClock.Source = SystemClock.Instance;
    }
}
