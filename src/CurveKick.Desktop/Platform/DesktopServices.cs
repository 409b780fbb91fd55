using CurveKick.Desktop.Platform.Adverts;
using CurveKick.Desktop.Platform.RemoteConfig;
using CurveKick.Desktop.Platform.Store;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// The desktop's back ends of the game's outside services, installed into a world before its game
/// scene is built: the remote tuning values over HTTP, the house advert network and the store.
/// Their settings are content; one that cannot be read is reported and its defaults are used.
/// </summary>
internal static class DesktopServices
{
    /// <param name="dataDirectory">Where the store keeps its ledger; null keeps it in memory (autoplay).</param>
    public static void Install(World world, DesktopOptions options, ISettingsStore settings, string? dataDirectory)
    {
        var platform = PlatformServices.For(world);
        var remote = Read(world, RemoteConfigSettings.CONTENT_PATH, () => new RemoteConfigSettings());
        Report(world, RemoteConfigSettings.CONTENT_PATH, remote.Problems());
        var (address, source) = remote.Resolve(options.RemoteConfigAddress, Environment.GetEnvironmentVariable(RemoteConfigSettings.ENVIRONMENT_VARIABLE));
        platform.RemoteConfig = new HttpRemoteConfigService(address, source, remote, settings, world.Log);
        var adverts = Read(world, HouseAdSettings.CONTENT_PATH, () => new HouseAdSettings());
        Report(world, HouseAdSettings.CONTENT_PATH, adverts.Problems(_ => true));
        platform.AdNetwork = new HouseAdNetwork(world, adverts);
        var catalogue = Read(world, StoreCatalogue.CONTENT_PATH, () => new StoreCatalogue { available = false });
        Report(world, StoreCatalogue.CONTENT_PATH, catalogue.Problems());
        platform.Store = new DesktopStore(world, catalogue, dataDirectory, StoreCatalogue.PlayerLocale(Environment.GetEnvironmentVariable),
            options.StorePromotion);
    }

    private static void Report(World world, string path, List<string> problems)
    {
        foreach (var problem in problems) world.Log.Warning($"{path}: {problem}");
    }

    private static T Read<T>(World world, string path, Func<T> fallback)
    {
        try { return world.Resources.LoadJson<T>(path); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"{path}: {e.Message}; its defaults are used.");
            return fallback();
        }
    }
}
