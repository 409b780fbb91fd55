using System.Text;
using CurveKick.Engine;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// The desktop's stand-in for an analytics SDK that reports to its maker's servers (the device
/// analytics and social SDKs of a phone build): it starts the way they do, becoming ready from a
/// thread of its own, then writes each event to the debug log and counts them; closing the game logs
/// the count per event. Nothing leaves the machine: the collector sink carries events off it.
/// </summary>
internal sealed class LocalSdkSink : IAnalyticsSink, IDisposable
{
    private readonly string _name;
    private readonly Log _log;
    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);

    public LocalSdkSink(string name, Log log)
    {
        _name = name;
        _log = log;
    }

    public void Start(Action onReady) => ThreadPool.QueueUserWorkItem(_ => onReady());

    public void Send(TempEvent analyticsEvent)
    {
        _counts[analyticsEvent.key] = _counts.TryGetValue(analyticsEvent.key, out var n) ? n + 1 : 1;
        if (_log.MinimumLevel > LogLevel.Debug) return;
        var line = new StringBuilder(_name).Append(": ").Append(analyticsEvent.key);
        foreach (var (k, v) in analyticsEvent.parametersDictionary) line.Append(' ').Append(k).Append('=').Append(v);
        _log.Debug(line.ToString());
    }

    public void Dispose()
    {
        if (_counts.Count == 0) return;
        var line = new StringBuilder(_name).Append(": ");
        int total = 0;
        foreach (var (k, n) in _counts) { line.Append(k).Append(" x").Append(n).Append(", "); total += n; }
        _log.Info(line.Append(total).Append(" events this run").ToString());
    }
}
