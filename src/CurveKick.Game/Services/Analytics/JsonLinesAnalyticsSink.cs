using System.Buffers;
using System.Text.Json;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Services.Analytics;

/// <summary>
/// Appends every event as one JSON line, <c>{"event":NAME,"params":{KEY:VALUE,...}}</c>, to a file in
/// the data directory (the first value of a repeated key is kept). When the file would grow past
/// <see cref="MaxBytes"/> it becomes "NAME.1.jsonl" (replacing the previous one) and a new file starts.
/// Each line reaches the operating system before <see cref="Send"/> returns, in one write at the end of the file. Write failures are logged
/// (the first and then every hundredth) and the file is opened again on the next event.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private Utf8JsonWriter? _json;
    private FileStream? _stream;
    private int _failures;

    public JsonLinesAnalyticsSink(string path, long maxBytes = DefaultMaxBytes, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        FilePath = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(FilePath) ?? "";
        RotatedPath = System.IO.Path.Combine(dir,
            System.IO.Path.GetFileNameWithoutExtension(FilePath) + ".1" + System.IO.Path.GetExtension(FilePath));
        MaxBytes = maxBytes;
        _log = log;
    }

    public string FilePath { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    /// <summary>A file needs no start-up: ready at once.</summary>
    public void Start(Action onReady) => onReady();

    public void Send(TempEvent analyticsEvent)
    {
        lock (_gate)
        {
            var line = Encode(analyticsEvent);
            try
            {
                var stream = _stream ??= Open();
                if (stream.Length > 0 && stream.Length + line.Length > MaxBytes) stream = Rotate();
                if (AppendFile.SeekEndBeforeWrite) stream.Seek(0, SeekOrigin.End);
                stream.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseStream();
                if (_failures++ % 100 == 0)
                    (_log ?? GameLog.Current).Error($"Analytics file '{FilePath}' could not be written ({_failures} failures): {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseStream();
            _json?.Dispose();
            _json = null;
        }
    }

    private ReadOnlySpan<byte> Encode(TempEvent e)
    {
        _buffer.Clear();
        if (_json == null) _json = new Utf8JsonWriter(_buffer);
        else _json.Reset(_buffer);
        var w = _json;
        w.WriteStartObject();
        w.WriteString("event", e.key);
        w.WriteStartObject("params");
        _written.Clear();
        foreach (var p in e.parameters)
        {
            if (!_written.Add(p.key)) continue;
            if (p.doubleValue is double d && double.IsFinite(d)) w.WriteNumber(p.key, d);
            else if (p.doubleValue is double nonFinite) w.WriteString(p.key, nonFinite.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else w.WriteString(p.key, p.stringValue);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    private FileStream Open()
    {
        var dir = System.IO.Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Appends for real, so that another writer's lines are never overwritten.
        return AppendFile.Open(FilePath);
    }

    private FileStream Rotate()
    {
        CloseStream();
        File.Move(FilePath, RotatedPath, overwrite: true);
        return _stream = Open();
    }

    private void CloseStream()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}
