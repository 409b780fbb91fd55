using CurveKick.Game.Services.Analytics;

namespace CurveKick.Game.Platform;

/// <summary>
/// One destination of analytics events (a file, a service). The analytics manager queues the events
/// logged before the sink is ready and hands them over in logging order once it is.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Starts the sink. It calls <paramref name="onReady"/> once, when it can take events: at once,
    /// or later from any thread.
    /// </summary>
    void Start(Action onReady);

    /// <summary>Sends one event; called on the main thread, only after the sink became ready.</summary>
    void Send(TempEvent analyticsEvent);
}
