using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Services.RemoteConfig;

/// <summary>
/// The game's side of the remote configuration and app analytics service: it checks once that the
/// service can run and announces it (<see cref="OnInitialize"/>) on the main thread.
/// </summary>
public sealed class CloudService
{
    private readonly World _world;
    private bool _started;

    public CloudService(World world, IRemoteConfigService remoteConfig)
    {
        _world = world;
        RemoteConfig = remoteConfig;
    }

    /// <summary>The service's remote configuration: defaults, fetch, activation, values.</summary>
    public IRemoteConfigService RemoteConfig { get; }

    public bool IsCloudInitialized { get; private set; }

    /// <summary>Raised once, on the main thread, when the service turned out to be available.</summary>
    public event Action? OnInitialize;

    /// <summary>Checks the service's dependencies; the answer is handled on the main thread's next frame.</summary>
    public void Init()
    {
        if (_started) return;
        _started = true;
        Task<DependencyStatus> check;
        try { check = RemoteConfig.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        check.ContinueWith(t => _world.Defer(() => Checked(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Checked(Task<DependencyStatus> check)
    {
        var status = check.Status == TaskStatus.RanToCompletion ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            var why = check.Exception?.GetBaseException().Message;
            _world.Log.Error($"Could not resolve all remote configuration dependencies: {status}{(why != null ? " (" + why + ")" : "")}; the game plays on its defaults.");
            return;
        }
        IsCloudInitialized = true;
        OnInitialize?.Invoke();
    }

    /// <summary>Reports an event to the app analytics service, as it is (no standard parameters added).</summary>
    public void LogEvent(string eventName, IEnumerable<CustomParameter>? parameters) =>
        AnalyticsManager.LogEvent(eventName, parameters, false, false);
}
