using CurveKick.Game.CrossPromo.Geolocation;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.CrossPromo;

/// <summary>
/// Builds the cross-promotion for a screen: the panel from its template and the object graph behind
/// it (the world's one repository, so the configuration is fetched once per run; a model and a
/// controller per panel). The panel starts hidden; the screen shows it while it is open.
/// </summary>
public static class CrossPromoSetup
{
    public const string PanelPath = "ui/crosspromo/panel";

    private static readonly WorldLocal<CrossPromoRepository> repositories = new(CreateRepository);

    /// <summary>A hidden panel reporting under <paramref name="placement"/>, its banners loading.</summary>
    public static CrossPromoView Create(World world, string placement, Transform? parent = null)
    {
        using var _ = world.Enter();
        var panel = world.Resources.Instantiate(PanelPath, parent);
        var view = panel.GetComponent<CrossPromoView>() ?? throw new InvalidOperationException($"{PanelPath} has no CrossPromoView.");
        view.Placement = placement;
        view.Construct(CreateController(world));
        return view;
    }

    public static CrossPromoController CreateController(World world)
    {
        var model = new CrossPromoModel(repositories.Of(world)!, world);
        return new CrossPromoController(model, new CrossPromoAnalytics(new ManagerAnalytics()), world);
    }

    private static CrossPromoRepository CreateRepository(World world)
    {
        var platform = PlatformServices.For(world);
        var settings = CrossPromoSettings.Load(world);
        var geo = platform.GeoLocation as GeolocationManager
                  ?? new GeolocationManager(null, GeolocationSettings.Load(world).HttpOptions, world.Log);
        var text = platform.CrossPromoAddress ?? settings.address;
        Uri? endpoint = null;
        if (!string.IsNullOrWhiteSpace(text) && !SafeHttp.TryParseAddress(text, out endpoint, out var error))
        {
            world.Log.Error($"Cross-promotion address not used: {error}; the cached configuration only.");
            endpoint = null;
        }
        return new CrossPromoRepository(world.App.PersistentDataPath, endpoint, settings.HttpOptions, geo, world.App.Identifier, world.Log);
    }

    /// <summary>Reports through the analytics manager of the moment (none: the event is dropped with its warning).</summary>
    private sealed class ManagerAnalytics : IAnalytics
    {
        public void Track(string eventName, IDictionary<string, object>? parameters)
        {
            if (AnalyticsManager.HasInstance) AnalyticsManager.Instance.Track(eventName, parameters);
            else AnalyticsManager.LogEvent(eventName, null, false, true);
        }
    }
}
