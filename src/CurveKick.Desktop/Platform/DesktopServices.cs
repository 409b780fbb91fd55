/*
 * Fills one world's service slots with working objects, so that a bad setting costs a feature or a
 * tuned value and is logged. Install builds the event sinks first, then the identity, country
 * lookup, promotion, reminder, push and browser pieces, and ends by calling
 * InstallRemoteValuesAdvertsAndStore, which can also run alone. Pick settles each address that
 * Install needs, with an empty string meaning none. Read and Report serve the second half: one
 * replaces unreadable content with a fallback, the other logs what the loaded values get wrong.
 */
using CurveKick.Desktop.Platform.Adverts;
using CurveKick.Desktop.Platform.RemoteConfig;
using CurveKick.Desktop.Platform.Store;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.CrossPromo;
using CurveKick.Game.CrossPromo.Geolocation;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Analytics.Delivery;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Installs the desktop's back ends of analytics, the country lookup, reminders, push, the
/// browser, the remote tuning values, the adverts and the store into a world's
/// <see cref="PlatformServices"/>, before the game scene is built. Each address comes from its
/// flag, else its environment variable, else the content's settings.
/// </summary>
internal static class DesktopServices
{
    /// <summary>
    /// Joined to the data directory, and used only once a collector address has been accepted.
    /// </summary>
    public const string QUEUE_FOLDER = "analytics-queue";

    /// <summary>Returns what the host disposes after the world: the reminders' service.</summary>
    public static IDisposable Install(World world, DesktopOptions options, string dataDirectory)
    {
        var log = world.Log;
        var platform = PlatformServices.For(world);
        var store = world.Settings;

        var analytics = AnalyticsSettings.Load(world);
        // The file sink goes in before any collector is considered, so events are kept locally
        // whatever becomes of the address below.
        var sinks = new List<IAnalyticsSink>
        {
            new JsonLinesAnalyticsSink(Path.Combine(dataDirectory, AnalyticsManager.ANALYTICS_FILE_NAME), log: log),
        };
        var collectorText = Pick(options.AnalyticsEndpoint, AnalyticsSettings.ENDPOINT_VARIABLE, analytics.collector);
        if (collectorText.Length > 0)
        {
            // A null result means the address was refused and error says why; the file sink is
            // already listed, so only network delivery is lost.
            if (CollectorAddress.TryParse(collectorText, out var error) is { } collector)
            {
                // Content values are forced into range: a batch delay of 90 s becomes 60 s, and a
                // request timeout of 0 becomes 1 s. The queue limit is converted from KB (4096
                // gives 4,194,304 bytes) but is never less than two default segments.
                sinks.Add(new OtlpAnalyticsSink(new OtlpDeliveryOptions
                {
                    Endpoint = collector,
                    QueueDirectory = Path.Combine(dataDirectory, QUEUE_FOLDER),
                    Log = log,
                    ServiceVersion = world.App.Version,
                    Clock = () => GameClockNow(world),
                    BatchDelay = TimeSpan.FromSeconds(Math.Clamp(analytics.batchDelaySeconds, 0f, 60f)),
                    RequestTimeout = TimeSpan.FromSeconds(Math.Clamp(analytics.requestTimeoutSeconds, 1f, 120f)),
                    MaxQueueBytes = Math.Max(2 * DiskQueue.DefaultSegmentBytes, analytics.queueMaxKB * 1024L),
                }));
                log.Info($"Analytics go to the collector at {CollectorAddress.ForLog(collector)} and to {AnalyticsManager.ANALYTICS_FILE_NAME}.");
            }
            else log.Error($"Analytics collector address not used: {error}; events go to {AnalyticsManager.ANALYTICS_FILE_NAME} only.");
        }
        sinks.Add(new LocalSdkSink("device analytics", log));
        sinks.Add(new LocalSdkSink("social app events", log));
        platform.AnalyticsSinks = sinks;
        platform.AdvertisingId = new StoredAdvertisingId(store);
        platform.Attribution = new DesktopAttribution(store, log);

        var geo = GeolocationSettings.Load(world);
        var geoText = Pick(options.GeolocationAddress, GeolocationSettings.ADDRESS_VARIABLE, geo.address);
        Uri? geoAddress = null;
        // An empty address skips the parser, so having none configured logs no error; the manager
        // is still created, with a null address.
        if (geoText.Length > 0 && !SafeHttp.TryParseAddress(geoText, out geoAddress, out var geoError))
        {
            // The parser's out argument wrote to this variable, so it is cleared to keep a refused
            // address from reaching the manager.
            log.Error($"Country lookup address not used: {geoError}.");
            geoAddress = null;
        }
        platform.GeoLocation = new GeolocationManager(geoAddress, geo.HttpOptions, log);

        var promo = CrossPromoSettings.Load(world);
        platform.CrossPromoAddress = Pick(options.CrossPromoAddress, CrossPromoSettings.ADDRESS_VARIABLE, promo.address);

        // One instance is both installed and returned, because disposing it stops the timers of
        // waiting reminders and closes its bus connection.
        var notifications = new DesktopNotifications(log);
        platform.LocalNotifications = notifications;
        platform.Push = new DesktopPush(store, log);
        world.App.OpenUrl = address => UrlOpener.Open(address, log);
        InstallRemoteValuesAdvertsAndStore(world, options, dataDirectory);
        return notifications;
    }

    /// <summary>
    /// The remote tuning values over HTTP, the house advert network and the store: the back ends
    /// autoplay meets too. Their settings are content; one that cannot be read is reported and its
    /// defaults are used.
    /// </summary>
    /// <param name="dataDirectory">Where the store keeps its ledger; null keeps it in memory (autoplay).</param>
    public static void InstallRemoteValuesAdvertsAndStore(World world, DesktopOptions options, string? dataDirectory)
    {
        // Looked up again because this method also runs without Install and may rely only on its
        // own arguments.
        var platform = PlatformServices.For(world);
        var remote = Read(world, RemoteConfigSettings.CONTENT_PATH, () => new RemoteConfigSettings());
        Report(world, RemoteConfigSettings.CONTENT_PATH, remote.Problems());
        var (address, source) = remote.Resolve(options.RemoteConfigAddress, Environment.GetEnvironmentVariable(RemoteConfigSettings.ENVIRONMENT_VARIABLE));
        platform.RemoteConfig = new HttpRemoteConfigService(address, source, remote, world.Settings, world.Log);
        var adverts = Read(world, HouseAdSettings.CONTENT_PATH, () => new HouseAdSettings());
        Report(world, HouseAdSettings.CONTENT_PATH, adverts.Problems(_ => true));
        platform.AdNetwork = new HouseAdNetwork(world, adverts);
        // Unlike the two fallbacks above, this one sets a value: an unreadable catalogue yields a
        // store marked as not available.
        var catalogue = Read(world, StoreCatalogue.CONTENT_PATH, () => new StoreCatalogue { available = false });
        Report(world, StoreCatalogue.CONTENT_PATH, catalogue.Problems());
        platform.Store = new DesktopStore(world, catalogue, dataDirectory, StoreCatalogue.PlayerLocale(Environment.GetEnvironmentVariable),
            options.StorePromotion);
    }

    /// <summary>
    /// Problems are only warnings: the settings stay in use as loaded, and an empty list logs
    /// nothing.
    /// </summary>
    private static void Report(World world, string path, List<string> problems)
    {
        foreach (var problem in problems) world.Log.Warning($"{path}: {problem}");
    }

    /// <summary>
    /// The fallback is a delegate, so it is built only after a failed load. Exceptions other than
    /// the three kinds caught here pass through and stop the installation.
    /// </summary>
    private static T Read<T>(World world, string path, Func<T> fallback)
    {
        try { return world.Resources.LoadJson<T>(path); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"{path}: {e.Message}; its defaults are used.");
            return fallback();
        }
    }

    /// <summary>
    /// Blank counts as absent at each step, and the result is trimmed and never null, so callers
    /// can test its Length. A flag of spaces with a variable of " a " gives "a"; a blank flag
    /// therefore cannot switch off an address set in the content.
    /// </summary>
    private static string Pick(string? flag, string variable, string content)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return flag.Trim();
        var env = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(env) ? env.Trim() : (content ?? "").Trim();
    }

    /// <summary>
    /// Runs each time the collector sink asks for the time, not once at installation. GameClock.Now
    /// takes no world, so the world is entered around the read and left again after the value is
    /// taken.
    /// </summary>
    private static DateTimeOffset GameClockNow(World world)
    {
        using var _ = world.Enter();
        return GameClock.Now;
    }
}
