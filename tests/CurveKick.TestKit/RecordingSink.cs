/*
 * Records analytics events in memory for tests: Start keeps the ready callback and calls it at
 * once, or leaves that to a later BecomeReady when readyOnStart is false.
 */
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Tests;

/// <summary>An analytics sink that keeps what it receives and becomes ready when told.</summary>
public sealed class RecordingSink : IAnalyticsSink
{
    private Action? _onReady;

    public RecordingSink(bool readyOnStart = true) => ReadyOnStart = readyOnStart;

    public bool ReadyOnStart { get; }
    public List<TempEvent> Events { get; } = new();
    public List<string> Names => Events.ConvertAll(e => e.key);

    public void Start(Action onReady)
    {
        _onReady = onReady;
        if (ReadyOnStart) onReady();
    }

    public void BecomeReady() => (_onReady ?? throw new InvalidOperationException("Not started."))();

    public void Send(TempEvent analyticsEvent) => Events.Add(analyticsEvent);

    /// <summary>
    /// Fails the test unless exactly one received event has this key.
    /// </summary>
    public TempEvent Single(string name) => Assert.Single(Events, e => e.key == name);
}
