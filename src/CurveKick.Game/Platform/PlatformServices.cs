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

    public IRemoteConfigService? RemoteConfig { get; set; }
    public IAdNetwork? AdNetwork { get; set; }
    public IStoreService? Store { get; set; }
}
