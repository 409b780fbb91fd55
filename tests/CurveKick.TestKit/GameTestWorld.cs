using System.Numerics;
using CurveKick.Engine.Storage;
using CurveKick.Game.Missions;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Tests;

/// <summary>
/// The world a game test builds: seeded, rethrowing component exceptions, with one live scene and
/// its own settings store (in memory, or a given one to carry a store from one world to the next).
/// The world is current on the thread that made it. What the game scene makes first — the profile
/// services, analytics into given sinks, the statistics, the pool — comes on request. Disposing it
/// destroys everything; what was subscribed goes with the world.
/// </summary>
public class GameTestWorld : IDisposable
{
    public GameTestWorld(int seed = 1, ISettingsStore? store = null, string? contentRoot = null, AppInfo? app = null, string sceneName = "test")
    {
        Store = store ?? new MemorySettingsStore();
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = seed, ContentRoot = contentRoot, App = app, Settings = Store });
        Scene = World.Scenes.Create(sceneName);
    }

    public World World { get; }
    public Scene Scene { get; }
    public ISettingsStore Store { get; }

    /// <summary>A new object in the scene at <paramref name="position"/>, under <paramref name="parent"/> when given.</summary>
    public GameObject Object(string name, Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject(World, name, Scene);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A new object set up by <paramref name="setup"/> before it becomes active, as a template's would be.</summary>
    public GameObject Build(string name, Vector3 position, Action<GameObject> setup, Transform? parent = null)
    {
        var go = Object(name, position, parent);
        go.SetActive(false);
        setup(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>A component on a new object; <paramref name="setup"/> sets its values before it wakes.</summary>
    public T Add<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        T component = null!;
        Build(name, Vector3.Zero, go =>
        {
            component = go.AddComponent<T>();
            setup?.Invoke(component);
        });
        return component;
    }

    /// <summary>
    /// The services the game scene makes first, on one object in start-up order: the service locator
    /// and the data model, then analytics into <paramref name="analytics"/> (when given), the
    /// statistics and the pool as asked.
    /// </summary>
    public GameObject AddServices(IAnalyticsSink[]? analytics = null, bool statistics = false, bool pool = false)
    {
        var services = new GameObject(World, "Services", Scene);
        services.AddComponent<ServiceLocator>();
        services.AddComponent<DataModelManager>();
        if (analytics != null) services.AddComponent(new AnalyticsManager { Sinks = analytics });
        if (statistics) services.AddComponent<StatisticsManager>();
        if (pool) services.AddComponent<PoolManager>();
        return services;
    }

    /// <summary>
    /// A mission manager with the special event of 25 October to 3 November 2027, whose clock shows a
    /// moment inside it (<paramref name="specialEventRunning"/>) or after it.
    /// </summary>
    public MissionManager AddMissionManager(bool specialEventRunning)
    {
        var data = new SpecialEventData
        {
            enableSpecialPrize = true,
            beginCustomDateForSpecialPrize = new CustomDate { year = 2027, month = 10, day = 25 },
            endCustomDateForSpecialPrize = new CustomDate { year = 2027, month = 11, day = 3 },
        };
        return Add<MissionManager>("Missions", m =>
        {
            data.Apply(m);
            m.Clock = () => specialEventRunning ? new DateTime(2027, 10, 30, 12, 0, 0) : new DateTime(2027, 12, 1);
        });
    }

    /// <summary>The profile model of the world's service locator.</summary>
    public IUserProfileModel Profile => ServiceLocator.Instance.Get<IUserProfileModel>();

    public virtual void Dispose() => World.Dispose();
}

public static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string? what = null)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"{what ?? "vector"}: expected {expected}, got {actual}");
    }
}
