/*
 * Checks the cross promotion chain from the download to the reel: the repository fetches, caches
 * and filters the configuration, the geolocation manager picks the text segment, the model draws a
 * banner by weight, and the controller reports and opens it. Requests go to a loopback server
 * whose replies each test maps before loading. Many tests plant a cache file first and compare it
 * afterwards, because which answers may replace or fall back on the cache is the main rule here.
 * The log is shared by repository and geolocation, so its lines can be counted across both.
 */
using System.Text;
using CurveKick.Engine.Resources;
using CurveKick.Game.CrossPromo;
using CurveKick.Game.CrossPromo.Data;
using CurveKick.Game.CrossPromo.Geolocation;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Tests.Kit;

namespace CurveKick.Game.Tests.CrossPromo;

/// <summary>
/// xUnit builds a new instance for each test case, so server, data folder, log and world are fresh
/// and no cache file carries over from one case to the next.
/// </summary>
public sealed class CrossPromoTests : IDisposable
{
    private const string ConfigPath = "/applications/84/config";
    /// <summary>
    /// Small limits keep the fault cases fast: a reply delayed by 3 s overruns the 800 ms, and a
    /// body of about 8000 bytes overruns the 4096. Config itself has to stay below that size.
    /// </summary>
    private static readonly SafeHttpOptions Quick = new() { Timeout = TimeSpan.FromMilliseconds(800), MaxBytes = 4096 };

    /// <summary>
    /// Each entry stands for one rule: the running app itself, a banner with German and default
    /// texts, one with default texts and an unknown key, one with texts for another country only,
    /// and one whose store address is not http(s). Only racer and golf are usable, and several
    /// tests rely on exactly these two in this order.
    /// </summary>
    public const string Config = """
        {"features": {"crosspromo": {"banners": [
          {"package": "com.curvekick.game", "weight": 5, "playStoreUrl": "https://store.example/curvekick",
           "content": [{"segment": "default", "header": "Us", "footer": "", "playButton": "PLAY", "bannerUrl": ""}]},
          {"package": "com.example.racer", "weight": 1, "appStoreUrl": "https://apps.example/racer", "playStoreUrl": "https://store.example/racer",
           "content": [{"segment": "country_de", "header": "Rennen!", "footer": "Jetzt", "playButton": "SPIELEN", "bannerUrl": "https://cdn.example/racer.mp4"},
                       {"segment": "default", "header": "Race!", "footer": "Now", "playButton": "PLAY", "bannerUrl": "https://cdn.example/racer.mp4"}]},
          {"package": "com.example.golf", "weight": 3, "playStoreUrl": "https://store.example/golf", "extra": true,
           "content": [{"segment": "default", "header": "Golf!", "footer": "Swing", "playButton": "GO", "bannerUrl": ""}]},
          {"package": "com.example.nocontent", "weight": 9, "playStoreUrl": "https://store.example/x", "content": [{"segment": "country_fr"}]},
          {"package": "com.example.evil", "weight": 9, "playStoreUrl": "file:///etc/passwd", "content": [{"segment": "default"}]}
        ]}}}
        """;

    private readonly LoopbackServer _server = new();
    private readonly string _data = Directory.CreateTempSubdirectory("ck-promo-").FullName;
    private readonly Log _log = new();
    private readonly World _world;

    public CrossPromoTests()
    {
        _world = new World(new WorldOptions { Seed = 7, RethrowExceptions = true, App = new AppInfo { PersistentDataPath = _data } });
        // The default country answer is Germany. It matters only to tests that pass the /json/
        // address on, and a test that needs a failure maps the same path again to replace it.
        _server.Map("/json/", LoopbackReply.Json("""{"status":"success","country":"Germany","countryCode":"DE","query":"203.0.113.9"}"""));
    }

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The tests write and read this path directly, so it must match the place where the repository
    /// keeps its cache under the data folder.
    /// </summary>
    private string CachePath => Path.Combine(_data, "cache", "crosspromo.cfg");

    private CrossPromoRepository Repository(Uri? config, Uri? geo = null) =>
        new(_data, config, Quick, new GeolocationManager(geo, Quick, _log), "com.curvekick.game", _log);

    /// <summary>
    /// Blocks on the result so that synchronous tests can use it. Leaving geo out means no country
    /// lookup, which gives the default texts.
    /// </summary>
    private List<CrossPromoBanner> Load(Uri? config, Uri? geo = null) => Repository(config, geo).GetCrossPromo().Result.ToList();

    [Fact]
    public void ADownloadIsCachedAndResolvedForTheCountryWithoutTheRunningAppOrUnusableEntries()
    {
        _server.Map(ConfigPath, LoopbackReply.Json(Config));
        var banners = Load(_server.Url(ConfigPath), _server.Url("/json/"));

        Assert.Equal(new[] { "com.example.racer", "com.example.golf" }, banners.Select(b => b.PackageName));
        // DE selects the country_de segment over the default one, and the store address is the
        // playStoreUrl although the entry has an appStoreUrl too.
        Assert.Equal(new CrossPromoBanner("com.example.racer", 1, "Rennen!", "Jetzt", "SPIELEN", "https://store.example/racer", "https://cdn.example/racer.mp4"), banners[0]);
        Assert.Equal("Golf!", banners[1].Header); // no German texts: the default ones
        // The cache holds the answer word for word, including the entries that were filtered out,
        // so filtering has to happen again whenever the cache is read.
        Assert.Equal(Config, File.ReadAllText(CachePath));
        Assert.Contains(_log.Recent, e => e.Message.Contains("'com.example.nocontent' has no texts", StringComparison.Ordinal));
        Assert.Contains(_log.Recent, e => e.Message.Contains("'com.example.evil' has no http(s) store address", StringComparison.Ordinal));
    }

    /// <summary>
    /// When no usable reply arrives at all, the cache steps in. This differs from a reply that
    /// arrives with bad content, which shows nothing even though a good cache exists.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("time-out")]
    [InlineData("redirect to another host")]
    [InlineData("empty answer")]
    [InlineData("server gone")]
    [InlineData("no address")]
    public void WithoutAnAnswerTheCachedConfigurationIsUsedAndKept(string fault)
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!).FullName, "crosspromo.cfg"), Config);
        switch (fault)
        {
            case "404": break; // nothing mapped
            case "500": _server.Map(ConfigPath, LoopbackReply.Text("oops", 500)); break;
            case "time-out": _server.Map(ConfigPath, LoopbackReply.Json(Config) with { Delay = TimeSpan.FromSeconds(3) }); break;
            // The redirect leads to another host and is not followed; the cached configuration is
            // used as with any other failure.
            case "redirect to another host": _server.Map(ConfigPath, LoopbackReply.Redirect(_server.OtherHostUrl("/elsewhere").ToString())); break;
            case "empty answer": _server.Map(ConfigPath, LoopbackReply.Json("")); break;
        }
        // Two faults lie in the address and not in the reply: a loopback port where no server is
        // expected to listen, and no address at all.
        var address = fault switch
        {
            "server gone" => new Uri("http://127.0.0.1:9/applications/84/config"),
            "no address" => null,
            _ => _server.Url(ConfigPath),
        };

        var banners = Load(address); // no country lookup either: the default texts
        Assert.Equal(new[] { "Race!", "Golf!" }, banners.Select(b => b.Header));
        Assert.Equal(Config, File.ReadAllText(CachePath));
        if (fault == "empty answer") Assert.True(_log.Contains("JsonString is empty. Http status: 200"));
    }

    /// <summary>
    /// A reply that arrives but cannot be used neither overwrites the good cache nor falls back on
    /// it: the result is empty, the file is unchanged and exactly one error is logged.
    /// </summary>
    [Theory]
    [InlineData("malformed", "{\"features\": {\"crosspromo\": {\"banners\": [ {\"package\": ")]
    [InlineData("not the format", "{\"features\": {\"somethingElse\": {}}}")]
    [InlineData("text", "<html>maintenance</html>")]
    [InlineData("too large", null)]
    public void ABadAnswerShowsNothingAndLeavesTheCacheWithOneLine(string name, string? body)
    {
        // The name only labels the case in the test output.
        _ = name;
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, Config);
        // The null body stands for the oversized case: 8002 characters of valid JSON, so only the
        // size can be the reason to refuse it. A chunked reply announces no length, so the limit
        // has to act while the body is being read.
        var reply = body != null ? LoopbackReply.Json(body) : LoopbackReply.Json("[" + new string(' ', 8000) + "]") with { Chunked = true };
        _server.Map(ConfigPath, reply);

        Assert.Empty(Load(_server.Url(ConfigPath)));
        Assert.Equal(Config, File.ReadAllText(CachePath));
        Assert.Single(_log.Recent, e => e.Level == LogLevel.Error);
        Assert.Contains("the cached one stays and no panel is shown", _log.Recent.Single(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void AMalformedCacheFileOfflineShowsNothingAndIsLeftAsItIs()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        // Half of the configuration breaks off inside the JSON. Nothing is mapped on the server,
        // so the 404 sends the repository to this file.
        var truncated = Config[..(Config.Length / 2)];
        File.WriteAllText(CachePath, truncated);

        Assert.Empty(Load(_server.Url(ConfigPath)));
        Assert.Equal(truncated, File.ReadAllText(CachePath));
        Assert.Single(_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("cached configuration", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFailedCountryLookupLeavesTheDefaultSegmentAndTheCountryNotAvailable()
    {
        _server.Map(ConfigPath, LoopbackReply.Json(Config));
        _server.Map("/json/", LoopbackReply.Text("busy", 503));
        var geo = new GeolocationManager(_server.Url("/json/"), Quick, _log);
        // Before the first lookup the code is empty and only the country reads n/a; after a failed
        // lookup both read n/a.
        Assert.Equal(("n/a", ""), (geo.Country, geo.CountryCode));

        var repository = new CrossPromoRepository(_data, _server.Url(ConfigPath), Quick, geo, "com.curvekick.game", _log);
        var banners = await repository.GetCrossPromo();
        Assert.Equal(new[] { "Race!", "Golf!" }, banners.Select(b => b.Header));
        Assert.Equal(("n/a", "n/a"), (geo.Country, geo.CountryCode));
        Assert.Null(await ((IGeoLocationService)geo).LookupAsync(default));
    }

    /// <summary>
    /// The analytics reader gets null and the promo reader gets n/a for the same failure, so each
    /// side must handle its own form of an unknown country.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("time-out")]
    [InlineData("malformed JSON")]
    [InlineData("no country code")]
    [InlineData("redirect to another host")]
    public async Task AFailedCountryLookupLeavesTheCountryUnknownForBothReaders(string fault)
    {
        _server.Map("/json/", fault switch
        {
            "404" => LoopbackReply.Text("no", 404),
            "500" => LoopbackReply.Text("oops", 500),
            "time-out" => LoopbackReply.Json("{\"country\":\"Germany\",\"countryCode\":\"DE\"}") with { Delay = TimeSpan.FromSeconds(3) },
            "malformed JSON" => LoopbackReply.Json("{\"country\": \"Germ"),
            "no country code" => LoopbackReply.Json("{\"status\":\"fail\"}"),
            _ => LoopbackReply.Redirect(_server.OtherHostUrl("/json/").ToString()),
        });
        var geo = new GeolocationManager(_server.Url("/json/"), Quick, _log);

        Assert.Null(await ((IGeoLocationService)geo).LookupAsync(default));
        var data = await geo.GetIpGeoData().RequestGeoDataAsync();
        Assert.Equal(("n/a", "n/a"), (data.Country, geo.Country));
        // Two readers asked, yet the failure leaves one log line, and below error level, since a
        // missing country only costs the localized texts.
        Assert.Single(_log.Recent, e => e.Message.Contains("Country lookup", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task TheCountryLookupAnswersBothReadersFromOneRequest()
    {
        var geo = new GeolocationManager(_server.Url("/json/"), Quick, _log);
        var forAnalytics = (await ((IGeoLocationService)geo).LookupAsync(default))!;
        var forPromo = await geo.GetIpGeoData().RequestGeoDataAsync();

        Assert.Equal(("Germany", "DE"), (forAnalytics.country, forAnalytics.countryCode));
        Assert.Equal(("Germany", "DE"), (forPromo.Country, forPromo.CountryCode));
        // The second reader is served from the first one's result, so the server sees a single
        // request.
        Assert.Single(_server.Requests, p => p == "/json/");
    }

    private static CrossPromoBanner Banner(string name, float weight) => new(name, weight, "", "", "", "https://store.example/" + name, "");

    [Fact]
    public void BannersAreDrawnByWeightNeverWithANegativeWeightAndTheFirstWhenAllAreZero()
    {
        var model = new CrossPromoModel(Repository(null), _world);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        var weighted = new[] { Banner("a", 1), Banner("never", -1), Banner("b", 3) };
        // Weights 1 and 3 should give about 1000 and 3000 of the 4000 draws, a ratio near 3, with
        // the range leaving room for chance. The dictionary has no key for the banner of weight
        // -1, so drawing it even once would throw.
        for (int i = 0; i < 4000; i++) counts[model.GetWeightedBanner(weighted)!.PackageName]++;
        Assert.InRange(counts["b"] / (double)counts["a"], 2.6, 3.4);

        // The negative entry is skipped even though it comes first, and with a total weight of
        // zero the first remaining banner wins. If nothing but negative weights is left, the
        // result is null, as for an empty list.
        Assert.Equal("z2", model.GetWeightedBanner(new[] { Banner("neg", -2), Banner("z2", 0), Banner("z3", 0) })!.PackageName);
        Assert.Null(model.GetWeightedBanner(Array.Empty<CrossPromoBanner>()));
        Assert.Null(model.GetWeightedBanner(new[] { Banner("neg", -1) }));
    }

    [Fact]
    public async Task WithTwoBannersEachNextBannerIsTheOther()
    {
        _server.Map(ConfigPath, LoopbackReply.Json(Config));
        var model = new CrossPromoModel(Repository(_server.Url(ConfigPath)), _world);
        var shown = new List<string>();
        model.OnCrossPromoLoaded += b => shown.Add(b.PackageName);
        await model.FetchCrossPromo();
        _world.Run(1);
        for (int i = 0; i < 5; i++) model.NextBanner();

        // One banner comes from the load and five from NextBanner. Plain draws with weights 1 and
        // 3 would repeat with a chance of 0.625 at each step, so five changes in a row would
        // happen in under 1 % of runs; the model has to leave out the banner shown last.
        Assert.Equal(6, shown.Count);
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
    }

    [Fact]
    public void ShowingReportsAnImpressionClickingReportsAndOpensOnlyAWebAddress()
    {
        var analytics = new RecordingAnalytics();
        var opened = new List<string>();
        _world.App.OpenUrl = opened.Add;
        var model = new CrossPromoModel(Repository(null), _world);
        var controller = new CrossPromoController(model, new CrossPromoAnalytics(analytics), _world);
        var view = new FakeView { Placement = "dead_screen" };
        controller.Bind(view);

        var racer = Banner("com.example.racer", 1);
        controller.OnBannerShown(racer);
        controller.OnBannerShown(racer);
        controller.OnBannerClicked(racer);
        // The click is reported like any other, but the address is not http(s), so nothing is
        // opened: four events, one opened address.
        controller.OnBannerClicked(racer with { StoreUrl = "javascript:alert(1)" });

        Assert.Equal(new[] { "cross_promo_impression", "cross_promo_impression", "cross_promo_click", "cross_promo_click" }, analytics.Names);
        // Keys and values are compared in sequence, so the order in which the parameters are added
        // is part of what is checked.
        Assert.Equal(new[] { "promo_type", "recipient_app", "placement" }, analytics.Events[0].Parameters.Keys);
        Assert.Equal(new object[] { "square", "com.example.racer", "dead_screen" }, analytics.Events[0].Parameters.Values);
        Assert.Equal(new[] { "https://store.example/com.example.racer" }, opened);
        _world.Run(1);
        Assert.True(view.Hidden); // no configuration anywhere: the panel stays hidden
    }

    /// <summary>
    /// Stands in for the panel, recording what the controller tells it without any UI.
    /// </summary>
    private sealed class FakeView : ICrossPromoView
    {
        public string Placement { get; init; } = "";
        public bool Hidden { get; private set; }
        public List<CrossPromoBanner> Loaded { get; } = new();
        public void LoadBanner(CrossPromoBanner banner) => Loaded.Add(banner);
        public void Hide() => Hidden = true;
    }

    private sealed class RecordingAnalytics : IAnalytics
    {
        public List<(string Name, IDictionary<string, object> Parameters)> Events { get; } = new();
        public IEnumerable<string> Names => Events.Select(e => e.Name);
        public void Track(string eventName, IDictionary<string, object>? parameters) => Events.Add((eventName, parameters!));
    }
}

public sealed class CrossPromoReelTests
{
    [Fact]
    public void TheReelLoopsThroughItsDrawnFramesOnlyWhilePlaying()
    {
        var reel = new CrossPromoReel();
        Assert.True(reel.Prepare("https://cdn.example/racer.mp4", out _));
        // Prepared but not yet playing, the reel does not advance even for a full second.
        Assert.False(reel.Advance(1f));
        reel.Play();
        var seen = new List<string>();
        // Two full rounds are recorded, each frame before the step that leaves it, so the list
        // starts with the first frame and its second half must equal the first.
        for (int i = 0; i < 2 * CrossPromoReel.FrameCount; i++)
        {
            seen.Add(reel.CurrentFrame);
            // The small extra time keeps rounding from leaving a step just short of the next
            // frame.
            reel.Advance(1f / CrossPromoReel.FramesPerSecond + 1e-4f);
        }
        Assert.Equal(CrossPromoReel.FrameCount, seen.Distinct().Count());
        Assert.Equal(seen.Take(CrossPromoReel.FrameCount), seen.Skip(CrossPromoReel.FrameCount));
        // Frame names are paths below the content root without extension, so each one needs an
        // .svg file there.
        foreach (var frame in seen.Distinct())
            Assert.True(File.Exists(Path.Combine(ContentPaths.DefaultRoot, frame + ".svg")), frame);

        // Stopping rewinds to the first frame, and an address that is not http(s) is refused with
        // an error text.
        reel.Stop();
        Assert.Equal(0, reel.FrameIndex);
        Assert.False(reel.Prepare("javascript:alert(1)", out var error));
        Assert.Contains("not an http(s) address", error);
    }
}
