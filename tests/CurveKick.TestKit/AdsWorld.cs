/*
 * Builds a world with the managers that adverts, statistics and purchases need, and lets a test
 * drive it through fakes. The constructor prepares the fakes, installs them as the world's
 * platform services, adds the managers and runs a few frames, so a test starts with the managers
 * already running. Afterwards a test advances time with Play and reads results from the network,
 * sink and store.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Tests.Services;

/// <summary>
/// The game's managers with the advert and purchase managers over fake back ends, and a level
/// manager without a level, whose level events the test raises.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(ISettingsStore? store = null, IStoreService? storeService = null, Action<FakeRemoteConfig>? remote = null, Action<FakeAdNetwork>? network = null,
        Action<World>? install = null)
    {
        Store = store ?? new MemorySettingsStore();
        // Both callbacks run before the world exists, so they can only prepare the fakes; work
        // that needs the world belongs in install, which runs after the platform services are set
        // and before any manager is added.
        remote?.Invoke(Remote);
        network?.Invoke(Network);
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1, Settings = Store });
        World.Scenes.Create("game");
        var platform = PlatformServices.For(World);
        platform.AdNetwork = Network;
        platform.RemoteConfig = Remote;
        platform.Store = storeService;
        install?.Invoke(World);
        var go = new GameObject(World, "Managers");
        go.AddComponent<ServiceLocator>();
        go.AddComponent<DataModelManager>();
        go.AddComponent(new AnalyticsManager { Sinks = new IAnalyticsSink[] { Sink } });
        go.AddComponent<StatisticsManager>();
        go.AddComponent<AdvertisingManager>();
        Checker = go.AddComponent<AdsChecker>();
        go.AddComponent<IAPManager>();
        Levels = new GameObject(World, "Level Manager").AddComponent<LevelManager>();
        World.Run(3); // the remote values come in
    }

    public ISettingsStore Store { get; }
    public World World { get; }
    public FakeAdNetwork Network { get; } = new();
    public FakeRemoteConfig Remote { get; } = new();
    public RecordingSink Sink { get; } = new();
    public AdsChecker Checker { get; }
    public LevelManager Levels { get; }
    /// <summary>
    /// Works only when the constructor was given a FakeStore; another store type makes the cast
    /// throw, and without a store this yields null.
    /// </summary>
    public FakeStore PurchaseStore => (FakeStore)PlatformServices.For(World).Store!;
    public AdvertisingManager Ads => AdvertisingManager.Instance!;
    public IAPManager Purchases => IAPManager.Instance!;
    public StatisticsManager Stats => StatisticsManager.Instance;

    public void Play(float seconds) => World.RunFor(seconds);

    /// <summary>
    /// The invariant culture keeps expected text the same on every machine: 0.5 reads "0.5" even
    /// where the decimal sign is a comma.
    /// </summary>
    public string Param(TempEvent e, string key) => Convert.ToString(e.parametersDictionary[key], System.Globalization.CultureInfo.InvariantCulture)!;

    public void Dispose() => World.Dispose();
}
