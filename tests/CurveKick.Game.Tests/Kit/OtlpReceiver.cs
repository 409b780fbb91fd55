using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;

namespace CurveKick.Game.Tests.Kit;

/// <summary>
/// A small OTLP/HTTP log receiver on the loopback interface, as a collector would take the game's
/// analytics: it reads JSON export requests at /v1/logs, keeps each record once by its
/// "log.record.uid" (as a deduplicating collector does) and counts the repeats it dropped.
/// <see cref="Status"/> makes it answer with an error instead; <see cref="Stall"/> holds the answer.
/// </summary>
internal sealed class OtlpReceiver : IDisposable
{
    private readonly ConcurrentDictionary<string, Record> _records = new();
    private readonly ConcurrentQueue<Record> _order = new();
    private int _repeats;

    public OtlpReceiver(bool start = true) => Server = new LoopbackHttpServer(Handle, start);

    public LoopbackHttpServer Server { get; }
    public string Endpoint => Server.BaseAddress;
    public int Status { get; set; } = 200;
    public TimeSpan Stall { get; set; }
    /// <summary>Keeps the next request's records but answers it only after this long (a lost answer).</summary>
    public TimeSpan StallAnswerOnce { get; set; }
    public string? RetryAfter { get; set; }
    public int Repeats => Volatile.Read(ref _repeats);
    public List<string> ContentTypes { get; } = new();
    public List<Dictionary<string, string>> Resources { get; } = new();

    /// <summary>Records in the order they first arrived.</summary>
    public IReadOnlyList<Record> Records => _order.ToArray();

    public sealed record Record(string Id, string EventName, string Body, long TimeUnixNano, IReadOnlyDictionary<string, object> Attributes);

    /// <summary>Waits until at least <paramref name="count"/> records have arrived.</summary>
    public bool WaitFor(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (_order.Count < count)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    public void Dispose() => Server.Dispose();

    private async Task Handle(HttpListenerContext context)
    {
        if (Stall > TimeSpan.Zero) await Task.Delay(Stall);
        if (context.Request.Url?.AbsolutePath != "/v1/logs" || context.Request.HttpMethod != "POST")
        {
            await LoopbackHttpServer.Answer(context, 404, "{}");
            return;
        }
        if (Status != 200)
        {
            if (RetryAfter != null) context.Response.AddHeader("Retry-After", RetryAfter);
            await LoopbackHttpServer.Answer(context, Status, "{}");
            return;
        }
        lock (ContentTypes) ContentTypes.Add(context.Request.ContentType ?? "");
        using var doc = await JsonDocument.ParseAsync(context.Request.InputStream);
        foreach (var rl in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
        {
            lock (Resources) Resources.Add(Attributes(rl.GetProperty("resource")).ToDictionary(kv => kv.Key, kv => kv.Value.ToString()!));
            foreach (var sl in rl.GetProperty("scopeLogs").EnumerateArray())
                foreach (var lr in sl.GetProperty("logRecords").EnumerateArray())
                {
                    var attributes = Attributes(lr);
                    var id = (string)attributes["log.record.uid"];
                    var record = new Record(id, lr.GetProperty("eventName").GetString()!,
                        lr.GetProperty("body").GetProperty("stringValue").GetString()!,
                        long.Parse(lr.GetProperty("timeUnixNano").GetString()!), attributes);
                    if (_records.TryAdd(id, record)) _order.Enqueue(record);
                    else Interlocked.Increment(ref _repeats);
                }
        }
        var late = StallAnswerOnce;
        StallAnswerOnce = TimeSpan.Zero;
        if (late > TimeSpan.Zero) await Task.Delay(late);
        await LoopbackHttpServer.Answer(context, 200, "{}");
    }

    private static Dictionary<string, object> Attributes(JsonElement owner)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!owner.TryGetProperty("attributes", out var list)) return result;
        foreach (var a in list.EnumerateArray())
        {
            var value = a.GetProperty("value");
            object v = value.TryGetProperty("stringValue", out var s) ? s.GetString()!
                : value.TryGetProperty("doubleValue", out var d) ? (d.ValueKind == JsonValueKind.String ? d.GetString()! : d.GetDouble())
                : value.TryGetProperty("intValue", out var i) ? (object)long.Parse(i.GetString()!)
                : value.ToString();
            if (!result.TryAdd(a.GetProperty("key").GetString()!, v))
                throw new InvalidOperationException("An OTLP attribute key is repeated in one record.");
        }
        return result;
    }
}
