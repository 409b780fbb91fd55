using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Platform;

/// <summary>
/// The outside services a world's game reaches: the host installs its back ends before the game
/// scene is built (<see cref="For"/>); a world given none gets the stand-ins that do nothing (every
/// remote value its default, no advert to show, no store), so tests and the solver need no setup.
/// </summary>
public sealed class PlatformServices
{
    private static readonly WorldLocal<PlatformServices> of = new(_ => new PlatformServices());

    /// <summary>The services of <paramref name="world"/>, made on first use.</summary>
    public static PlatformServices For(World world) => of.Of(world)!;

    /// <summary>Where analytics events go besides nothing; none: the file in the data directory.</summary>
    public IReadOnlyList<IAnalyticsSink>? AnalyticsSinks { get; set; }
    /// <summary>The player's country by the public address; none: unknown.</summary>
    public IGeoLocationService? GeoLocation { get; set; }
    public ILocalNotifications? LocalNotifications { get; set; }
    public IPushNotifications? Push { get; set; }
    /// <summary>The cross-promotion configuration's address, over the content's.</summary>
    public string? CrossPromoAddress { get; set; }
    /// <summary>The advertising identifier of the install; none: it stays "notAvailableYet".</summary>
    public IAdvertisingId? AdvertisingId { get; set; }
    public IAttributionService? Attribution { get; set; }
    /// <summary>The remote tuning values; none: every key its default.</summary>
    public IRemoteConfigService? RemoteConfig { get; set; }
    /// <summary>The advert network; none: no advert is ever available.</summary>
    public IAdNetwork? AdNetwork { get; set; }
    /// <summary>The store; none: nothing can be bought.</summary>
    public IStoreService? Store { get; set; }
}
