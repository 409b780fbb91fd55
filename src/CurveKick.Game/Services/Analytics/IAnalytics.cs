namespace CurveKick.Game.Services.Analytics;

/// <summary>The analytics entry point of the shared library code (cross-promotion).</summary>
public interface IAnalytics
{
    void Track(string eventName, IDictionary<string, object>? parameters);
}
