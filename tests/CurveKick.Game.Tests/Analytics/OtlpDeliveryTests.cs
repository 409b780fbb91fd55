using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Analytics.Delivery;
using CurveKick.Game.Tests.Kit;

namespace CurveKick.Game.Tests.Analytics;

public sealed class OtlpDeliveryTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);
    private readonly string _dir = Directory.CreateTempSubdirectory("ck-otlp-").FullName;
    private readonly Log _log = new();
    private readonly List<OtlpAnalyticsSink> _sinks = new();

    public void Dispose()
    {
        foreach (var s in _sinks) s.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private OtlpAnalyticsSink Sink(OtlpReceiver receiver, TimeSpan? timeout = null)
    {
        var sink = new OtlpAnalyticsSink(new OtlpDeliveryOptions
        {
            Endpoint = CollectorAddress.TryParse(receiver.Endpoint, out _)!,
            QueueDirectory = Path.Combine(_dir, "queue"),
            Log = _log,
            ServiceVersion = "2.3.4",
            BatchDelay = TimeSpan.Zero,
            MaxBatchRecords = 4,
            MinRetryDelay = TimeSpan.FromMilliseconds(30),
            MaxRetryDelay = TimeSpan.FromMilliseconds(150),
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(5),
        });
        _sinks.Add(sink);
        using var ready = new ManualResetEventSlim();
        sink.Start(ready.Set);
        Assert.True(ready.Wait(Wait), "the sink never became ready");
        return sink;
    }

    private static TempEvent Event(string name, params CustomParameter[] parameters)
    {
        var dictionary = new Dictionary<string, object>();
        foreach (var p in parameters) dictionary.TryAdd(p.key, p.Value);
        return new TempEvent(name, parameters, dictionary);
    }

    private static void Send(OtlpAnalyticsSink sink, string prefix, int count)
    {
        for (int i = 0; i < count; i++) sink.Send(Event($"{prefix}{i}", new CustomParameter("n", i)));
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void EventsArriveWithTheirNamesAndParametersExactlyAndNothingElse()
    {
        using var receiver = new OtlpReceiver();
        var sink = Sink(receiver);
        sink.Send(Event("LEVEL_COMPLETED",
            new CustomParameter("level_attempts_count", 2), new CustomParameter("stages_name", "Forest/ä \"quoted\""),
            new CustomParameter("challenge_level_number", 9), new CustomParameter("challenge_level_number", 3),
            new CustomParameter("ratio", double.NaN)));
        sink.Send(Event("segments", new CustomParameter("groupA", "")));

        Assert.True(receiver.WaitFor(2, Wait));
        var records = receiver.Records;
        Assert.Equal(new[] { "LEVEL_COMPLETED", "segments" }, records.Select(r => r.EventName));
        Assert.Equal(records.Select(r => r.EventName), records.Select(r => r.Body));
        var a = records[0].Attributes;
        Assert.Equal(new[] { "log.record.uid", "level_attempts_count", "stages_name", "challenge_level_number", "ratio" }, a.Keys);
        Assert.Equal((2.0, "Forest/ä \"quoted\"", 9.0), (a["level_attempts_count"], a["stages_name"], a["challenge_level_number"]));
        Assert.Equal("NaN", a["ratio"].ToString());
        Assert.Equal(new[] { "log.record.uid", "groupA" }, records[1].Attributes.Keys);
        Assert.Equal(26, records[0].Id.Length);
        Assert.NotEqual(records[0].Id, records[1].Id);
        Assert.All(receiver.ContentTypes, t => Assert.Equal("application/json", t));
        // The resource names the game and its version only: nothing of the machine or the player.
        Assert.All(receiver.Resources, r => Assert.Equal(new Dictionary<string, string> { ["service.name"] = "curvekick", ["service.version"] = "2.3.4" }, r));
        WaitUntil(() => sink.Waiting == 0, "the queue empties");
        Assert.Equal(2, sink.Delivered);
    }

    [Fact]
    public void EventsWaitOnDiskAcrossARestartWhileTheCollectorIsAwayAndArriveOnceInOrder()
    {
        using var receiver = new OtlpReceiver(start: false);
        var first = Sink(receiver);
        Send(first, "a", 7);
        WaitUntil(() => first.Waiting == 7 && _log.Contains("cannot be reached"), "the events wait");
        first.Dispose();
        Assert.True(_log.Contains("7 events wait in"));

        var second = Sink(receiver);
        Assert.True(_log.Contains("7 events from earlier runs"));
        Send(second, "b", 3);
        receiver.Start();

        Assert.True(receiver.WaitFor(10, Wait));
        Thread.Sleep(100);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"a{i}").Concat(Enumerable.Range(0, 3).Select(i => $"b{i}")),
            receiver.Records.Select(r => r.EventName));
        Assert.Equal(0, receiver.Repeats);
        WaitUntil(() => second.Waiting == 0, "the queue empties");
    }

    [Theory]
    [InlineData("500", 500, null)]
    [InlineData("503 with Retry-After", 503, "0")]
    [InlineData("404 misrouted", 404, null)]
    [InlineData("429", 429, null)]
    [InlineData("a redirect is never followed", 307, null)]
    public void AFailingCollectorKeepsTheEventsUntilItAnswers(string name, int status, string? retryAfter)
    {
        _ = name;
        using var receiver = new OtlpReceiver { Status = status, RetryAfter = retryAfter };
        var sink = Sink(receiver);
        Send(sink, "e", 5);
        WaitUntil(() => receiver.Requests >= 2, "a retry");
        Assert.Empty(receiver.Records);
        Assert.Equal(5, sink.Waiting);

        receiver.Status = 200;
        Assert.True(receiver.WaitFor(5, Wait));
        Assert.Equal(0, receiver.Repeats);
        WaitUntil(() => _log.Contains("answers again"), "the recovery line");
        Assert.Single(_log.Recent, e => e.Message.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnswerLostToATimeOutSendsTheSameRecordsAgainAndTheCollectorDropsTheRepeat()
    {
        using var receiver = new OtlpReceiver();
        var sink = Sink(receiver, timeout: TimeSpan.FromMilliseconds(500));
        Send(sink, "warm", 1); // the first request of a process is slow to answer
        Assert.True(receiver.WaitFor(1, Wait));
        WaitUntil(() => sink.Waiting == 0, "the first event is acknowledged");

        receiver.StallAnswerOnce = TimeSpan.FromSeconds(2);
        Send(sink, "e", 3);
        WaitUntil(() => receiver.Repeats >= 3, "the batch is sent again");
        Assert.Equal(new[] { "warm0", "e0", "e1", "e2" }, receiver.Records.Select(r => r.EventName));
        WaitUntil(() => sink.Waiting == 0, "the queue empties");
        Assert.True(_log.Contains("no answer in time"));
    }

    [Fact]
    public void ABatchRefusedAsMalformedIsDroppedWithAnErrorAndLaterEventsStillGo()
    {
        using var receiver = new OtlpReceiver { Status = 400 };
        var sink = Sink(receiver);
        Send(sink, "bad", 2);
        WaitUntil(() => sink.Waiting == 0, "the refused batch leaves the queue");
        Assert.Contains(_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("as malformed (400); they are dropped", StringComparison.Ordinal));

        receiver.Status = 200;
        Send(sink, "good", 1);
        Assert.True(receiver.WaitFor(1, Wait));
        Assert.Equal("good0", Assert.Single(receiver.Records).EventName);
    }

    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://collector.example/otlp/", "https://collector.example/otlp/v1/logs")]
    [InlineData("http://127.0.0.1:4318/v1/logs", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("http://user:secret@127.0.0.1:4318", null)]
    [InlineData("not an address", null)]
    [InlineData("", null)]
    public void CollectorAddressesAreHttpAndGetTheLogsPath(string text, string? expected)
    {
        var uri = CollectorAddress.TryParse(text, out var error);
        Assert.Equal(expected, uri?.ToString());
        Assert.Equal(expected == null, error.Length > 0);
    }
}
