using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests.Services;

/// <summary>A remote configuration service whose answers the test gives: dependency status, fetch outcome, values.</summary>
public sealed class FakeRemoteConfig : IRemoteConfigService
{
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
    /// <summary>Completes the fetch; a fresh one per fetch when <see cref="AutoComplete"/> is off.</summary>
    public TaskCompletionSource Fetch { get; private set; } = new();
    public bool AutoComplete { get; set; } = true;
    /// <summary>What the server holds; copied to the active values on activation.</summary>
    public Dictionary<string, string> Server { get; } = new();
    public Dictionary<string, string> ActiveValues { get; } = new();
    public IReadOnlyDictionary<string, object> Defaults { get; private set; } = new Dictionary<string, object>();
    public int Fetches { get; private set; }
    public int DependencyChecks { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        return Task.FromResult(Dependencies);
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => Defaults = defaults;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        if (AutoComplete) Fetch.TrySetResult();
        return Fetch.Task;
    }

    public void NextFetch() => Fetch = new TaskCompletionSource();

    public bool Activate()
    {
        if (Fetch.Task.Status != TaskStatus.RanToCompletion) return false;
        foreach (var (k, v) in Server) ActiveValues[k] = v;
        return Server.Count > 0;
    }

    public RemoteConfigValue GetValue(string key)
    {
        if (ActiveValues.TryGetValue(key, out var v)) return new RemoteConfigValue(v, RemoteValueSource.Remote);
        return Defaults.TryGetValue(key, out var d) ? new RemoteConfigValue(RemoteConfigText.Of(d), RemoteValueSource.Default) : default;
    }
}
