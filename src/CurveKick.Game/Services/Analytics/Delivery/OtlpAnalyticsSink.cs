using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using CurveKick.Engine;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Services.Analytics.Delivery;

/// <summary>What the collector sink needs; everything but the address and the folder has a default.</summary>
public sealed class OtlpDeliveryOptions
{
    /// <summary>The collector's logs address (see <see cref="CollectorAddress"/>).</summary>
    public required Uri Endpoint { get; init; }
    /// <summary>The folder of the delivery queue.</summary>
    public required string QueueDirectory { get; init; }
    public required Log Log { get; init; }
    public string ServiceName { get; init; } = "curvekick";
    public string ServiceVersion { get; init; } = "1.0.0";
    /// <summary>The time stamped on each record when it is logged.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;
    /// <summary>How long new events gather before they go out together.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(1);
    public int MaxBatchRecords { get; init; } = 200;
    public long MaxBatchBytes { get; init; } = 512 * 1024;
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan MinRetryDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>How long closing the game may wait for a last delivery.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(2);
    public long MaxQueueBytes { get; init; } = DiskQueue.DefaultMaxBytes;
    public long SegmentBytes { get; init; } = DiskQueue.DefaultSegmentBytes;
    /// <summary>Events the delivery thread has not yet written to the queue, at most.</summary>
    public int MaxUnwrittenRecords { get; init; } = 10_000;
}

/// <summary>
/// Sends analytics events to an OpenTelemetry collector as OTLP/HTTP log records (JSON encoding).
///
/// <see cref="Send"/> only encodes the event and hands it to the delivery thread, so a frame never
/// waits for the disk or the network. That thread writes each record to a <see cref="DiskQueue"/>
/// first and sends batches from there; a batch leaves the queue only when the collector acknowledged
/// it (a 2xx answer). While the collector is away the records wait on disk — across restarts — and
/// go out, oldest first, when it answers again, after a back-off that doubles up to
/// <see cref="OtlpDeliveryOptions.MaxRetryDelay"/> (a Retry-After answer is honoured). A record sent
/// again after a lost answer carries the same "log.record.uid", by which the collector drops it.
///
/// A 400 answer means the batch can never be taken: it is dropped with an error line. A 413 halves
/// the batch. Every other failure (no connection, time-out, 404, 5xx, a redirect) is retried: a
/// misrouted collector must not cost the queued events. The log gets one line when delivery stops
/// and one when it resumes, not one per attempt.
/// </summary>
public sealed class OtlpAnalyticsSink : IAnalyticsSink, IDisposable
{
    private readonly OtlpDeliveryOptions _options;
    private readonly ConcurrentQueue<byte[]> _unwritten = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _cancel = new();
    private readonly HttpClient _http;
    private readonly string _where;
    private Thread? _thread;
    private Action? _onReady;
    private volatile bool _stopping;
    private int _unwrittenCount;
    private int _appendFailures;
    private int _overflowed;
    private long _delivered;
    private long _waiting;

    public OtlpAnalyticsSink(OtlpDeliveryOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _where = CollectorAddress.ForLog(options.Endpoint);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = options.RequestTimeout < TimeSpan.FromSeconds(5) ? options.RequestTimeout : TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseProxy = false,
        };
        _http = new HttpClient(handler) { Timeout = options.RequestTimeout };
    }

    /// <summary>Records the collector has acknowledged in this run.</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    /// <summary>Records waiting for delivery (on disk or on their way there).</summary>
    public long Waiting => Interlocked.Read(ref _waiting) + Volatile.Read(ref _unwrittenCount);

    /// <summary>Opens the queue on the delivery thread; ready once it is open.</summary>
    public void Start(Action onReady)
    {
        if (_thread != null) throw new InvalidOperationException("Already started.");
        _onReady = onReady;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics delivery" };
        _thread.Start();
    }

    public void Send(TempEvent analyticsEvent)
    {
        if (_stopping) return;
        if (Interlocked.Increment(ref _unwrittenCount) > _options.MaxUnwrittenRecords)
        {
            Interlocked.Decrement(ref _unwrittenCount);
            if (Interlocked.Increment(ref _overflowed) == 1)
                _options.Log.Error($"Analytics delivery is behind by {_options.MaxUnwrittenRecords} events; newer events are not queued for the collector (they still reach the file).");
            return;
        }
        var time = _options.Clock();
        _unwritten.Enqueue(OtlpLogJson.EncodeRecord(analyticsEvent, time, RecordId.New(time)));
        _wake.Set();
    }

    /// <summary>Writes what is in hand to the queue, tries one last delivery within the shutdown time, then stops.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        if (_thread != null && !_thread.Join(_options.ShutdownTimeout))
        {
            _cancel.Cancel();
            _thread.Join(TimeSpan.FromSeconds(1));
        }
        _http.Dispose();
    }

    private void Run()
    {
        DiskQueue? queue = OpenQueue();
        try { _onReady?.Invoke(); }
        catch (Exception e) { _options.Log.Error($"Analytics delivery could not report that it is ready: {e.Message}"); }
        if (queue == null) return;
        using (queue) Deliver(queue);
    }

    private DiskQueue? OpenQueue()
    {
        try
        {
            var queue = DiskQueue.Open(_options.QueueDirectory, _options.Log, _options.MaxQueueBytes, _options.SegmentBytes);
            Interlocked.Exchange(ref _waiting, queue.Count);
            if (queue.Count > 0)
                _options.Log.Info($"Analytics delivery: {queue.Count} events from earlier runs wait for the collector at {_where}.");
            return queue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _options.Log.Error($"Analytics delivery is off for this run: the queue folder cannot be used: {e.Message}");
            return null;
        }
    }

    private void Deliver(DiskQueue queue)
    {
        var batch = new List<byte[]>(_options.MaxBatchRecords);
        var retryDelay = TimeSpan.Zero;
        long nextAttempt = 0;          // Stopwatch ticks
        long gatherUntil = 0;          // 0 = no batch gathering
        bool failing = false;
        int batchLimit = _options.MaxBatchRecords;

        while (true)
        {
            int written = WriteUnwritten(queue);
            long now = Stopwatch.GetTimestamp();
            if (written > 0 && gatherUntil == 0) gatherUntil = now + Ticks(_options.BatchDelay);
            if (_stopping) break;

            bool due = queue.Count > 0 && now >= nextAttempt
                && (queue.Count >= _options.MaxBatchRecords || gatherUntil == 0 || now >= gatherUntil);
            if (due)
            {
                gatherUntil = 0;
                var outcome = SendBatch(queue, batch, batchLimit, out int sent);
                switch (outcome)
                {
                    case Outcome.Delivered:
                    case Outcome.Refused:
                        if (failing)
                            _options.Log.Info($"Analytics collector at {_where} answers again: {sent} waiting events delivered, {queue.Count} more to send.");
                        failing = false;
                        retryDelay = TimeSpan.Zero;
                        batchLimit = _options.MaxBatchRecords;
                        continue; // more may wait
                    case Outcome.TooLarge:
                        batchLimit = Math.Max(1, sent / 2);
                        continue;
                    default:
                        retryDelay = NextDelay(retryDelay);
                        if (_retryAfter > retryDelay) retryDelay = _retryAfter;
                        nextAttempt = Stopwatch.GetTimestamp() + Ticks(retryDelay);
                        if (!failing)
                            _options.Log.Warning($"Analytics collector at {_where} cannot be reached ({_lastFailure}); {queue.Count} events wait in '{queue.Directory}' and go out when it answers.");
                        failing = true;
                        break;
                }
            }

            long wakeAt = long.MaxValue;
            if (queue.Count > 0) wakeAt = Math.Max(nextAttempt, gatherUntil);
            int wait = wakeAt == long.MaxValue ? Timeout.Infinite
                : (int)Math.Clamp((wakeAt - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency, 0, int.MaxValue);
            if (wait != 0) _wake.WaitOne(wait);
        }

        // Closing: keep everything on disk, and send what we can while the collector answers.
        WriteUnwritten(queue);
        if (!failing)
        {
            var deadline = Stopwatch.GetTimestamp() + Ticks(_options.ShutdownTimeout);
            while (queue.Count > 0 && Stopwatch.GetTimestamp() < deadline && !_cancel.IsCancellationRequested)
                if (SendBatch(queue, batch, batchLimit, out _) is not (Outcome.Delivered or Outcome.Refused)) break;
        }
        if (queue.Count > 0)
            _options.Log.Info($"Analytics delivery: {queue.Count} events wait in '{queue.Directory}' for the next run.");
    }

    private int WriteUnwritten(DiskQueue queue)
    {
        int written = 0;
        while (_unwritten.TryDequeue(out var record))
        {
            Interlocked.Decrement(ref _unwrittenCount);
            try
            {
                int dropped = queue.Append(record);
                written++;
                if (dropped > 0)
                    _options.Log.Warning($"Analytics queue is full ({_options.MaxQueueBytes / 1024} KB): the {dropped} oldest waiting events were dropped.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // A full disk fails every event: the first and every hundredth say so.
                if (_appendFailures++ % 100 == 0)
                    _options.Log.Error($"Analytics queue could not keep an event ({_appendFailures} so far): {e.Message}");
            }
        }
        if (written > 0 || _overflowed > 0) Interlocked.Exchange(ref _waiting, queue.Count);
        Interlocked.Exchange(ref _overflowed, 0);
        return written;
    }

    private enum Outcome { Delivered, Refused, TooLarge, Failed }

    private string _lastFailure = "";
    private TimeSpan _retryAfter;

    private Outcome SendBatch(DiskQueue queue, List<byte[]> batch, int limit, out int count)
    {
        batch.Clear();
        _retryAfter = TimeSpan.Zero;
        count = queue.Peek(limit, _options.MaxBatchBytes, batch, out var end);
        if (count == 0) return Outcome.Delivered;
        var body = OtlpLogJson.EncodeRequest(batch, _options.ServiceName, _options.ServiceVersion);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _options.Endpoint) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(OtlpLogJson.ContentType);
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
            int status = (int)response.StatusCode;
            if (status is >= 200 and < 300)
            {
                var answer = ReadCapped(response, 64 * 1024);
                long rejected = OtlpLogJson.RejectedRecords(answer, out var message);
                if (rejected > 0)
                    _options.Log.Warning($"Analytics collector at {_where} rejected {rejected} of {count} events: {message ?? "no reason given"}.");
                queue.Acknowledge(end, count);
                Interlocked.Add(ref _delivered, count);
                Interlocked.Exchange(ref _waiting, queue.Count);
                return Outcome.Delivered;
            }
            if (status == (int)HttpStatusCode.BadRequest)
            {
                _options.Log.Error($"Analytics collector at {_where} refused {count} events as malformed (400); they are dropped.");
                queue.Acknowledge(end, count);
                Interlocked.Exchange(ref _waiting, queue.Count);
                return Outcome.Refused;
            }
            if (status == (int)HttpStatusCode.RequestEntityTooLarge)
            {
                if (count > 1) return Outcome.TooLarge;
                _options.Log.Error($"Analytics collector at {_where} refused an event as too large (413); it is dropped.");
                queue.Acknowledge(end, count);
                return Outcome.Refused;
            }
            _retryAfter = RetryAfter(response);
            _lastFailure = $"HTTP {status}";
            return Outcome.Failed;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            _lastFailure = e is TaskCanceledException && !_cancel.IsCancellationRequested ? "no answer in time" : e.Message;
            return Outcome.Failed;
        }
    }

    private static byte[] ReadCapped(HttpResponseMessage response, int cap)
    {
        using var stream = response.Content.ReadAsStream();
        var buffer = new byte[cap];
        int total = 0, n;
        while (total < cap && (n = stream.Read(buffer, total, cap - total)) > 0) total += n;
        return total == cap ? Array.Empty<byte>() : buffer.AsSpan(0, total).ToArray();
    }

    private TimeSpan RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        TimeSpan wait = TimeSpan.Zero;
        if (header?.Delta is { } delta) wait = delta;
        else if (header?.Date is { } date) wait = date - DateTimeOffset.UtcNow;
        var cap = TimeSpan.FromMinutes(5);
        return wait <= TimeSpan.Zero ? TimeSpan.Zero : wait > cap ? cap : wait;
    }

    private TimeSpan NextDelay(TimeSpan previous)
    {
        var next = previous <= TimeSpan.Zero ? _options.MinRetryDelay : previous * 2;
        if (next > _options.MaxRetryDelay) next = _options.MaxRetryDelay;
        // A little spread so that many players do not return to a recovered collector in step.
        return next * (0.8 + 0.4 * Random.Shared.NextDouble());
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);
}
