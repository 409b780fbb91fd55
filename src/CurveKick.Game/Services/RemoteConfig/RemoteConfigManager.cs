using CurveKick.Game.Platform;

namespace CurveKick.Game.Services.RemoteConfig;

/// <summary>
/// The remote tuning values of a world (<see cref="CurrentConfig"/>), made by its first reader. The
/// values are fetched once per run; when they are in, <see cref="OnInitialized"/> is raised once and
/// <see cref="IsInitialized"/> turns true. Until then readers see the defaults, or the values
/// activated in an earlier run. Readers take values from <see cref="CurrentConfig"/> when they need them.
/// </summary>
public sealed class RemoteConfigManager
{
    private static readonly WorldLocal<RemoteConfigManager> instance = new(world => new RemoteConfigManager(world));

    private readonly CloudService _cloudService;
    private readonly CloudOptionsMonitor<RemoteConfig> _remoteConfigService;
    private bool isInitialized;

    private RemoteConfigManager(World world)
    {
        var platform = PlatformServices.For(world).RemoteConfig ?? new NoRemoteConfigService();
        _cloudService = new CloudService(world, platform);
        _remoteConfigService = new CloudOptionsMonitor<RemoteConfig>(_cloudService, world);
        isInitialized = false;
        // Nothing in here reads the instance back: every answer of the service comes on a later frame.
        Init();
    }

    /// <summary>The current world's manager, made (and its fetch started) on the first read.</summary>
    public static RemoteConfigManager Instance => instance.Of(World.Current)!;

    /// <summary><paramref name="world"/>'s manager, made on the first read.</summary>
    public static RemoteConfigManager Of(World world) => instance.Of(world)!;

    /// <summary>The current world's values have been fetched (or the fetch ended) and loaded.</summary>
    public static bool IsInitialized => Instance.isInitialized;

    /// <summary>Raised once, on the main thread, when the values are in.</summary>
    public event Action? OnInitialized;

    public RemoteConfig CurrentConfig => _remoteConfigService.CurrentValue;

    public CloudService CloudService => _cloudService;

    private void Init()
    {
        _remoteConfigService.Initialize();
        _remoteConfigService.OnUpdated += HandleUpdated;
        _cloudService.Init();
    }

    private void HandleUpdated(object? sender, OptionsUpdateArgs args)
    {
        _remoteConfigService.OnUpdated -= HandleUpdated;
        _remoteConfigService.Dispose();
        isInitialized = true;
        OnInitialized?.Invoke();
    }
}
