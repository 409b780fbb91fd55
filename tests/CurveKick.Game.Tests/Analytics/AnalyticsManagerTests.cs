/*
 * Checks what AnalyticsManager puts into events and when it hands them to its sinks. Most tests
 * seed the settings store, launch a ProfileWorld, log through the static LogEvent or through
 * Track, and read the result from a recording sink. The order matters: saved progress has to be in
 * the store before the launch, and the manager is reached through static members, so a test that
 * needs another world closes the fixture's first. Further tests cover late sinks, the country
 * lookup, a missing manager and a run of played levels.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Tests.Profile;

namespace CurveKick.Game.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Compared in order as well as by name, so adding, removing or moving a standard parameter in
    /// the manager means changing this list too.
    /// </summary>
    private static readonly string[] StandardKeys =
    {
        "app_version", "device_model", "device_os", "device_IDFA", "country", "open_day", "open_timestamp",
        "event_timestamp", "character", "ball", "session_id", "level_number", "coins", "secs_in_game",
    };

    private readonly MemorySettingsStore _store = new();
    private readonly ProfileWorld _w;

    /// <summary>
    /// Leaves the launch to each test, which can first fill the store or choose its own sink. xUnit
    /// builds a new instance per test, so store and world are not shared between them.
    /// </summary>
    public AnalyticsManagerTests() => _w = new ProfileWorld(_store, launch: false);
    public void Dispose() => _w.Dispose();

    private static List<CustomParameter> P(params CustomParameter[] p) => p.ToList();

    [Fact]
    public void EveryEventCarriesTheStandardParametersOfItsMoment()
    {
        // Progress is saved as the last completed level, while events carry the level being
        // played: 4 here becomes level_number 5 below.
        _store.SetInt("LastCompletedLevel", 4);
        _store.SetInt("SessionId", 3);
        _store.SetInt("player_coins_count", 25);
        _store.SetString("current_skin", "pirate_id");
        // Read before the launch, because playing moves the clock: open_timestamp must keep this
        // moment while event_timestamp follows the time of logging.
        long launchedAt = _w.Clock.Now.ToUnixTimeMilliseconds();
        _w.Launch();
        AnalyticsManager.Instance.GoodNames = id => id == "pirate_id" ? "Pirate" : null;

        _w.Play(12.4);
        AnalyticsManager.LogEvent("LEVEL_START", P(new CustomParameter("x", "y")), false, true);

        var e = _w.Sink.Single("LEVEL_START");
        // The caller's parameters come first and the standard ones follow in their fixed order.
        Assert.Equal(new[] { "x" }.Concat(StandardKeys), e.parameters.Select(p => p.key));
        var v = ProfileWorld.Params(e);
        Assert.Equal("1.0.0", v["app_version"]);
        Assert.Equal("notAvailableYet", v["device_IDFA"]);
        Assert.Equal("notAvailableYet", v["country"]);
        Assert.Equal("2026-05-04", v["open_day"]);
        // Numeric parameters are held as doubles, and a boxed long would not equal a boxed double,
        // hence the cast.
        Assert.Equal((double)launchedAt, v["open_timestamp"]);
        Assert.Equal((double)_w.Clock.Now.ToUnixTimeMilliseconds(), v["event_timestamp"]);
        Assert.Equal("Pirate", v["character"]);
        Assert.Equal("default_ball_skin_id", v["ball"]); // no name known: the id
        Assert.Equal(3.0, v["session_id"]);
        Assert.Equal(5.0, v["level_number"]);
        Assert.Equal(25.0, v["coins"]);
        // 12.4 seconds of play are reported as whole seconds.
        Assert.Equal(12.0, v["secs_in_game"]);
    }

    /// <summary>
    /// The expected column is shorthand expanded in the body: "std" is the full standard list,
    /// "std-secs" is that list without secs_in_game, and other words are literal keys. The rows
    /// show that null parameters are accepted, that customSecs leaves out the standard seconds, and
    /// that without standard parameters no seconds are added either.
    /// </summary>
    [Theory]
    [InlineData("null parameters", false, true, new[] { "std" })]
    [InlineData("own secs", true, true, new[] { "own", "std-secs" })]
    [InlineData("segments", false, false, new[] { "own" })]
    public void StandardParametersAndSecondsAreAddedAsAsked(string name, bool customSecs, bool standard, string[] expected)
    {
        _w.Launch();
        var own = name == "null parameters" ? null : P(new CustomParameter("own", ""));
        AnalyticsManager.LogEvent(name, own, customSecs, standard);

        var keys = new List<string>();
        foreach (var part in expected)
            keys.AddRange(part switch
            {
                "std" => StandardKeys,
                "std-secs" => StandardKeys.Where(k => k != "secs_in_game"),
                _ => new[] { part },
            });
        Assert.Equal(keys, _w.Sink.Single(name).parameters.Select(p => p.key));
    }

    [Fact]
    public void AChallengeLevelAddsItsNumberAndTheCallersValueWinsInTheDictionary()
    {
        _store.SetInt("LastCompletedChallenge", 2);
        _w.Launch();
        _w.SetLevelType(LevelType.Challenge);
        AnalyticsManager.LogEvent("CHALLENGE_LEVEL_START", P(new CustomParameter("challenge_level_number", 9)), false, true);

        var e = _w.Sink.Single("CHALLENGE_LEVEL_START");
        // Both values stay in the list: the caller's 9 first, then the manager's 3, the level
        // after the two completed challenges. The challenge number is appended after the standard
        // parameters, and the dictionary keeps the caller's earlier value.
        Assert.Equal(new object[] { 9.0, 3.0 },
            e.parameters.Where(p => p.key == "challenge_level_number").Select(p => p.Value));
        Assert.Equal("challenge_level_number", e.parameters[^1].key);
        Assert.Equal(9.0, e.parametersDictionary["challenge_level_number"]);
    }

    [Fact]
    public void EventsWaitForASinkThatIsNotReadyAndArriveInOrderWithTheirOwnValues()
    {
        var late = new RecordingSink(readyOnStart: false);
        _w.Launch(late);
        _w.Play(5);
        AnalyticsManager.LogEvent("A", null, false, true);
        // Changes the wallet between A and B, so the values show whether parameters are taken when
        // an event is logged or when it is sent.
        _w.Model.UpdateWallet<CoinCurrency>(7);
        _w.Play(5);
        AnalyticsManager.LogEvent("B", null, false, true);
        _w.World.Run(3);
        Assert.Empty(late.Events);

        late.BecomeReady();
        AnalyticsManager.LogEvent("C", null, false, true);

        Assert.Equal(new[] { "session_start", "A", "B", "C" }, late.Names);
        var coins = late.Events.Select(e => ProfileWorld.Params(e)["coins"]).ToArray();
        var secs = late.Events.Select(e => ProfileWorld.Params(e)["secs_in_game"]).ToArray();
        // Values are fixed at logging time: A keeps 0 coins and 5 seconds although it is delivered
        // when the wallet holds 7 and 10 seconds have passed.
        Assert.Equal(new object[] { 0.0, 0.0, 7.0, 7.0 }, coins);
        Assert.Equal(new object[] { 0.0, 5.0, 10.0, 10.0 }, secs);
    }

    [Fact]
    public void ASinkThatBecomesReadyOnAnotherThreadIsFlushedOnTheMainThread()
    {
        var late = new ThreadCheckingSink();
        _w.Launch(late);
        var worker = new Thread(late.BecomeReady);
        worker.Start();
        // Waits for the worker, so the ready callback has certainly finished before A is logged. A
        // still does not arrive, because delivery waits for the world to run.
        worker.Join();
        AnalyticsManager.LogEvent("A", null, false, false);
        Assert.Empty(late.Events);

        _w.World.Run(1);
        AnalyticsManager.LogEvent("B", null, false, false);
        Assert.Equal(new[] { "session_start", "A", "B" }, late.Names);
        // The test's own thread runs the world and so counts as the main thread; a send from the
        // worker would record a different id.
        Assert.All(late.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void TrackTurnsNumbersIntoNumbersAndEverythingElseIntoText()
    {
        _w.Launch();
        AnalyticsManager.Instance.Track("cross_promo_click", new Dictionary<string, object>
        {
            ["promo_type"] = "square", ["count"] = 3, ["ratio"] = "4.5", ["flag"] = true,
        });
        AnalyticsManager.Instance.Track("cross_promo_impression", null);

        var v = ProfileWorld.Params(_w.Sink.Single("cross_promo_click"));
        // The integer 3 and the numeric text "4.5" both become doubles, while the boolean becomes
        // the text "True".
        Assert.Equal(("square", 3.0, 4.5, "True"), (v["promo_type"], v["count"], v["ratio"], v["flag"]));
        Assert.Contains("session_id", v.Keys);
        Assert.Equal(StandardKeys, _w.Sink.Single("cross_promo_impression").parameters.Select(p => p.key));
    }

    [Theory]
    [InlineData(true, "germany", "de")]
    [InlineData(false, "notAvailableYet", "notAvailableYet")]
    public void TheCountryComesFromTheLookupWhenItAnswers(bool answers, string country, string code)
    {
        var geo = new FakeGeo(answers ? new GeoData { country = "Germany", countryCode = "DE" } : null);
        var sink = new RecordingSink();
        var codes = new List<string>();
        using (var kit = new GameTestWorld())
        {
            AnalyticsManager.OnGetCountryCode += codes.Add;
            // Sinks and lookup are set in the initializer, so they are in place before the
            // component joins the world. The lookup is still pending then and is answered on the
            // next line.
            new GameObject(kit.World, "analytics").AddComponent(new AnalyticsManager { Sinks = new[] { sink }, GeoLocation = geo });
            geo.Answer();
            kit.World.Run(1);
            AnalyticsManager.LogEvent("E", null, false, true);
            Assert.Equal(code, AnalyticsManager.CountryCode);
        }

        // Name and code are lowered to "germany" and "de". A failed lookup leaves the placeholder
        // in both and raises no country code event.
        Assert.Equal(country, ProfileWorld.Params(sink.Single("E"))["country"]);
        Assert.Equal(answers ? new[] { "de" } : Array.Empty<string>(), codes);
    }

    [Fact]
    public void AnEventWithoutAManagerIsDroppedWithAWarning()
    {
        var log = new Log();
        var shared = Log.Shared;
        // The log is shared by the whole process, so the finally block puts the previous one back
        // even if logging throws.
        Log.Shared = log;
        try { AnalyticsManager.LogEvent("LEVEL_START", null, false, true); }
        finally { Log.Shared = shared; }
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("'LEVEL_START'", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryEventOfPlayedLevelsCarriesTheStandardParametersAndItsOwn()
    {
        // LevelWorld brings its own world and sink, so the fixture's is closed first. The class
        // disposes it again after the test, so ProfileWorld.Dispose has to accept a second call.
        _w.Dispose();
        using var w = new Levels.LevelWorld(
            (LevelType.Game, new[] { "test/field", "test/field" }), (LevelType.Game, new[] { "test/field" }), (LevelType.Bonus, new[] { "test/bonus" }));
        // The first level has two stages, so it takes two scored kicks to complete it.
        w.Kick();
        w.ScoreAndMoveOn();
        w.Kick();
        w.ScoreAndMoveOn();      // level 1 completed
        w.Manager.NextLevel();
        w.Kick(new Vector2(0f, w.Shot.minOffset * 1.5f));
        w.Run(6f);               // ... and is lost

        var names = w.Sink.Names;
        foreach (var expected in new[] { "session_start", "LEVEL_START", "LEVEL_COMPLETED", "LEVEL_FAILED" }) Assert.Contains(expected, names);
        foreach (var e in w.Sink.Events)
        {
            var keys = e.parameters.Select(p => p.key).ToList();
            // Compares the tail of each event, since own parameters come before the standard ones.
            // This holds for the level types used here; a challenge level would add its number
            // after them.
            Assert.Equal(StandardKeys, keys.Skip(keys.Count - StandardKeys.Length));
        }
        var failed = ProfileWorld.Params(w.Sink.Single("LEVEL_FAILED"));
        Assert.Equal((1.0, 2.0), (failed["stages_number"], failed["level_number"]));
        Assert.Equal(2.0, ProfileWorld.Params(w.Sink.Events.Last(e => e.key == "LEVEL_START"))["level_number"]);
    }

    /// <summary>
    /// Holds the ready callback until the test calls BecomeReady, from whichever thread it likes,
    /// and notes the thread of each Send. BecomeReady needs Start to have run, as there is no
    /// callback before that.
    /// </summary>
    private sealed class ThreadCheckingSink : IAnalyticsSink
    {
        private Action? _onReady;
        public List<TempEvent> Events { get; } = new();
        public List<int> Threads { get; } = new();
        public List<string> Names => Events.ConvertAll(e => e.key);
        public void Start(Action onReady) => _onReady = onReady;
        public void BecomeReady() => _onReady!();
        public void Send(TempEvent analyticsEvent)
        {
            Events.Add(analyticsEvent);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Keeps the lookup pending until Answer, which completes it with the given data or, when that
    /// is null, fails it as an offline request would. Answer may be called once only, since a task
    /// source cannot be completed twice.
    /// </summary>
    private sealed class FakeGeo : IGeoLocationService
    {
        private readonly TaskCompletionSource<GeoData?> _answer = new();
        private readonly GeoData? _data;
        public FakeGeo(GeoData? data) => _data = data;
        public Task<GeoData?> LookupAsync(CancellationToken cancellation) => _answer.Task;
        public void Answer()
        {
            if (_data != null) _answer.SetResult(_data);
            else _answer.SetException(new HttpRequestException("offline"));
        }
    }
}
