using CurveKick.Game.Feedback;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Services.Notifications;

namespace CurveKick.Game.Services;

/// <summary>
/// Builds the game scene's managers in the order the services need: the service locator first
/// (it builds the profile services), then the profile binder, analytics, statistics, the object
/// pool, the touch switch, the reminders (the host installs the back ends first,
/// <see cref="Platform.PlatformServices"/>), the sound and vibration feedback, then the advert
/// manager with its checker and the purchase manager. Every manager lives on one "Managers" root
/// of the scene.
/// </summary>
public static class GameServices
{
    public const string RootName = "Managers";

    /// <param name="analytics">Where analytics go; the host's (<see cref="Platform.PlatformServices"/>), else the file in the data folder, when not given.</param>
    public static GameObject Create(World world, Scene? scene = null, IReadOnlyList<Platform.IAnalyticsSink>? analytics = null)
    {
        var root = new GameObject(world, RootName, scene);
        root.AddComponent<ServiceLocator>();
        root.AddComponent<DataModelManager>();
        root.AddComponent(new AnalyticsManager { Sinks = analytics });
        root.AddComponent<StatisticsManager>();
        root.AddComponent<PoolManager>();
        root.AddComponent<TouchManager>();
        root.AddComponent<NotificationManager>();
        GameFeedback.Create(world, root.Transform);
        root.AddComponent<AdvertisingManager>();
        root.AddComponent<AdsChecker>();
        root.AddComponent<IAPManager>();
        root.AddComponent<Ui.Shell.PurchaseWaitOpener>();
        return root;
    }
}
