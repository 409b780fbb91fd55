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
        if (launch) Launch();
    }

    public ISettingsStore Store { get; }
    public ManualClock Clock { get; } = new();
    private GameTestWorld? kit;
    public World World => kit?.World ?? throw new InvalidOperationException("The app has not been launched.");
    public RecordingSink Sink { get; private set; } = null!;
    public StatisticsManager Stats => StatisticsManager.Instance;
    public IUserProfileModel Model => ServiceLocator.Instance.Get<IUserProfileModel>();

    /// <summary>Builds the scene in start-up order and runs its first frame; events go to <see cref="Sink"/> and <paramref name="extraSink"/>.</summary>
    public void Launch(IAnalyticsSink? extraSink = null)
    {
        kit = new GameTestWorld(store: Store, sceneName: "game");
        GameClock.Source = Clock;
        Sink = new RecordingSink();
        kit.AddServices(analytics: extraSink == null ? [Sink] : [Sink, extraSink], statistics: true);
        World.Run(1);
    }

    public void Relaunch()
    {
        kit?.Dispose();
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
        kit?.Dispose();
    }
}
