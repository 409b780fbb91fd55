namespace CurveKick.Game.Platform;

/// <summary>
/// The remote configuration of a world that was given none (tests, the solver's worlds): it is
/// there, it fetches nothing, and every key reads its default.
/// </summary>
public sealed class NoRemoteConfigService : IRemoteConfigService
{
    private IReadOnlyDictionary<string, object> _defaults = new Dictionary<string, object>();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => _defaults = defaults;

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

    public bool Activate() => false;

    public RemoteConfigValue GetValue(string key) =>
        _defaults.TryGetValue(key, out var value) ? new RemoteConfigValue(RemoteConfigText.Of(value), RemoteValueSource.Default) : default;
}
