namespace CurveKick.Game.Services.RemoteConfig;

/// <summary>Nothing: the monitor's <see cref="IOptionsMonitor{T}.OnUpdated"/> says only that new values are in.</summary>
public sealed class OptionsUpdateArgs : EventArgs;

/// <summary>One options object whose values come from outside; <see cref="OnUpdated"/> follows each load.</summary>
public interface IOptionsMonitor<out TOptions> where TOptions : class
{
    /// <summary>The options object: the same one throughout, its properties change in place.</summary>
    TOptions CurrentValue { get; }

    event EventHandler<OptionsUpdateArgs>? OnUpdated;
}
