/*
 * Takes log exports over HTTP during tests and keeps what arrived, so a test can wait for it and
 * inspect it. One background thread accepts requests and hands each to a pool task, which checks
 * the path, method and configured status, parses the JSON and stores new records before answering.
 * Because these tasks overlap, counters are interlocked, the record collections are concurrent,
 * and writes to the two plain lists lock the list. The port is picked once at construction, so
 * stopping and starting again keeps the same endpoint.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace CurveKick.Game.Tests.Kit;

/// <summary>
/// A small OTLP/HTTP log receiver on the loopback interface, as a collector would take the game's
/// analytics: it reads JSON export requests at /v1/logs, keeps each record once by its
/// "log.record.uid" (as a deduplicating collector does) and counts the repeats it dropped.
/// <see cref="Status"/> makes it answer with an error instead; <see cref="Stall"/> holds the answer.
/// <see cref="Stop"/> closes the port (senders meet a refused connection), <see cref="Start"/> opens
/// the same port again: a collector that goes away and comes back.
/// </summary>
public sealed class OtlpReceiver : IDisposable
{
    /// <summary>
    /// Decides by id whether a record is new; _order holds the same records in sequence for
    /// readers.
    /// </summary>
    private readonly ConcurrentDictionary<string, Record> _records = new();
    private readonly ConcurrentQueue<Record> _order = new();
    private int _repeats;

    /// <summary>
    /// Guards _listener and _loop, which are set and cleared together.
    /// </summary>
    private readonly object _gate = new();
    private HttpListener? _listener;
    private Thread? _loop;
    private int _requests;

    public OtlpReceiver(bool start = true)
    {
        // Binding to port 0 lets the system pick a free port; the probe is released so that
        // HttpListener, which needs a concrete number, can take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        if (start) Start();
    }

    public int Port { get; }
    public string Endpoint => $"http://127.0.0.1:{Port}/";
    /// <summary>Requests taken so far, answered or not.</summary>
    public int Requests => Volatile.Read(ref _requests);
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
        // Only distinct records count here, since repeats never enter _order. The count is tested
        // before the deadline, so a zero timeout still succeeds when enough records are already
        // in.
        var until = DateTime.UtcNow + timeout;
        while (_order.Count < count)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    public void Start()
    {
        lock (_gate)
        {
            if (_listener != null) return;
            var listener = new HttpListener();
            listener.Prefixes.Add(Endpoint);
            listener.Start();
            // Stored only after the listener has started: if that throws, both fields stay null
            // and Start can be tried again.
            _listener = listener;
            // The thread gets its own listener as an argument, so a later restart cannot switch an
            // old loop to the new one.
            _loop = new Thread(() => Loop(listener)) { IsBackground = true, Name = "otlp receiver" };
            _loop.Start();
        }
    }

    public void Stop()
    {
        HttpListener? listener;
        Thread? loop;
        // Taking both fields under the lock lets only one caller shut a listener down; the join
        // happens outside it, so the wait does not block Start.
        lock (_gate) { (listener, loop) = (_listener, _loop); (_listener, _loop) = (null, null); }
        if (listener == null) return;
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        loop?.Join(TimeSpan.FromSeconds(5));
    }

    public void Dispose() => Stop();

    private void Loop(HttpListener listener)
    {
        while (true)
        {
            HttpListenerContext context;
            // Blocks until a request comes; closing the listener in Stop makes it throw, which is
            // how the loop ends.
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                // A malformed export surfaces as an exception here and becomes a 500; the response
                // is closed in every case so the sender is not left waiting.
                try { await Handle(context); }
                catch (Exception) { try { context.Response.StatusCode = 500; } catch (InvalidOperationException) { } }
                finally { try { context.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    private static async Task Answer(HttpListenerContext context, int status, string body)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }

    private async Task Handle(HttpListenerContext context)
    {
        // Held before anything is checked or stored, so records of a stalled request are not
        // visible until the delay is over.
        if (Stall > TimeSpan.Zero) await Task.Delay(Stall);
        if (context.Request.Url?.AbsolutePath != "/v1/logs" || context.Request.HttpMethod != "POST")
        {
            await Answer(context, 404, "{}");
            return;
        }
        // An error answer stores nothing, so the same batch sent again later counts as new, not as
        // repeats.
        if (Status != 200)
        {
            if (RetryAfter != null) context.Response.AddHeader("Retry-After", RetryAfter);
            await Answer(context, Status, "{}");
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
                    // A missing uid throws and the request ends in a 500, but records before it
                    // stay stored: if the third of three lacks one, resending the batch adds two
                    // repeats.
                    var id = (string)attributes["log.record.uid"];
                    var record = new Record(id, lr.GetProperty("eventName").GetString()!,
                        lr.GetProperty("body").GetProperty("stringValue").GetString()!,
                        long.Parse(lr.GetProperty("timeUnixNano").GetString()!), attributes);
                    // TryAdd lets one of several simultaneous senders win, so an id is queued once
                    // and the first version of the record is kept.
                    if (_records.TryAdd(id, record)) _order.Enqueue(record);
                    else Interlocked.Increment(ref _repeats);
                }
        }
        // Cleared before the wait so that following requests are answered at once. The records are
        // already stored, so a sender that gives up and resends produces repeats.
        var late = StallAnswerOnce;
        StallAnswerOnce = TimeSpan.Zero;
        if (late > TimeSpan.Zero) await Task.Delay(late);
        await Answer(context, 200, "{}");
    }

    private static Dictionary<string, object> Attributes(JsonElement owner)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!owner.TryGetProperty("attributes", out var list)) return result;
        foreach (var a in list.EnumerateArray())
        {
            var value = a.GetProperty("value");
            // OTLP JSON writes 64-bit integers as strings, hence the parse; a double given as a
            // string stays a string. Other kinds keep the JSON text of the whole value object,
            // such as {"boolValue":true}.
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
