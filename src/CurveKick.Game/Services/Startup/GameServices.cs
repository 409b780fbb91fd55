using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Services;

/// <summary>
/// Builds the game scene's managers in the order the services need: the service locator first
/// (it builds the profile services), then the profile binder, analytics, statistics, the object
/// pool, the touch switch, then the advert manager with its checker and the purchase manager (the
/// host installs their back ends first, <see cref="Platform.PlatformServices"/>). Every manager lives
/// on one "Managers" root of the scene.
/// </summary>
public static class GameServices
{
    public const string RootName = "Managers";

    public static GameObject Create(World world, Scene? scene = null)
    {
        var root = new GameObject(world, RootName, scene);
        root.AddComponent<ServiceLocator>();
        root.AddComponent<DataModelManager>();
        root.AddComponent<AnalyticsManager>();
        root.AddComponent<StatisticsManager>();
        root.AddComponent<PoolManager>();
        root.AddComponent<TouchManager>();
        root.AddComponent<AdvertisingManager>();
        root.AddComponent<AdsChecker>();
        root.AddComponent<IAPManager>();
        root.AddComponent<Ui.Shell.PurchaseWaitOpener>();
        return root;
    }
}
