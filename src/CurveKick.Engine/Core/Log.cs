namespace CurveKick.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>A log line as written, kept for tests and the debug screen.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double UnscaledTime);

/// <summary>
/// The engine's log. Lines go to the registered sinks (console, file, test capture);
/// the last few hundred are kept in memory.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly object _gate = new();
    private readonly Func<double> _clock;

    public Log(Func<double>? clock = null) { _clock = clock ?? (() => 0); }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
    public int RecentCapacity { get; set; } = 512;

    /// <summary>The process-wide log used by code that has no world at hand.</summary>
    public static Log Shared { get; set; } = new();

    public void AddSink(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogEntry> sink) { lock (_gate) _sinks.Remove(sink); }

    public IReadOnlyList<LogEntry> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var e in _recent)
                if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, _clock());
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            _recent.Enqueue(entry);
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
            sinks = _sinks.ToArray();
        }
        foreach (var s in sinks) s(entry);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public static void ConsoleSink(LogEntry e)
    {
        var w = e.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}");
    }
}
