/*
 * Fetches the remote configuration from a loopback server and checks which values the game then
 * plays on: fetched ones, those saved from an earlier fetch, or the defaults. Each test maps a
 * reply, calls Start, which returns the live configuration at once, and ticks frames until the
 * fetch has ended one way or the other. The settings store outlives the world, so a second Start,
 * or a value written beforehand, stands for an earlier session. Failures must cost one warning and
 * leave the values as they were.
 */
using CurveKick.Desktop.Platform.RemoteConfig;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.RemoteConfig;
using CurveKick.Game.Tests.Kit;

namespace CurveKick.Game.Tests.Services;

/// <summary>The remote configuration fetched over HTTP from a real server on the loopback interface.</summary>
public sealed class HttpRemoteConfigTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly MemorySettingsStore _store = new();
    private World? _world;

    public void Dispose()
    {
        _world?.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The limits are tight so that faults show quickly: half a second for an answer and 4096 bytes
    /// for its size. Exceptions thrown in the world are passed on to the test. The returned object
    /// is the one the fetch later writes to, so tests read it both before and after.
    /// </summary>
    private RemoteConfig Start(string address, int maxBytes = 4096)
    {
        _world = new World(new WorldOptions { RethrowExceptions = true });
        var settings = new RemoteConfigSettings { timeoutSeconds = 0.5f, maxBytes = maxBytes };
        PlatformServices.For(_world).RemoteConfig = new HttpRemoteConfigService(address, "test", settings, _store, _world.Log);
        return RemoteConfigManager.Instance.CurrentConfig;
    }

    // The fetch ends on a pool thread; frames go on meanwhile, as in the window.
    private void PlayUntilInitialized()
    {
        // Initialization also comes after a failed fetch, so this loop ends for faulty servers
        // too. The limit of 10 s turns a fetch that never ends into a failed test instead of a
        // hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!RemoteConfigManager.IsInitialized)
        {
            Assert.True(DateTime.UtcNow < deadline, "the remote configuration never came in");
            _world!.Tick(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Lines below warning level are left out, so ordinary notices do not disturb the counts.
    /// </summary>
    private IEnumerable<string> Warnings => _world!.Log.Recent.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    [Fact]
    public void TheServersValuesArriveAndAreKeptForTheNextStart()
    {
        _server.Map("/config.json", LoopbackReply.Json("{\"MinStageForRevive\": 1, \"MinTimeBetweenAds\": 20.5, \"TestGroup\": \"beta\", \"MinGameBetweenAds\": \"2\"}"));
        var config = Start(_server.Url("/config.json").ToString());
        PlayUntilInitialized();

        // The number sent as the text "2" is accepted for a whole-number key.
        Assert.Equal((1, 20.5f, "beta", 2), (config.MinStageForRevive, config.MinTimeBetweenAds, config.TestGroup, config.MinGameBetweenAds));
        // A key the server did not send keeps its default.
        Assert.Equal(30f, config.MinTimeInterstitialForStart);
        Assert.Empty(Warnings);

        // The next start plays on them from its first frame, before its own fetch is in.
        _world!.Dispose();
        _server.Map("/config.json", LoopbackReply.Json("{}") with { Delay = TimeSpan.FromSeconds(2) });
        var next = Start(_server.Url("/config.json").ToString());
        // Read straight after Start, while the server still holds back its empty reply, so these
        // values can only come from the store.
        Assert.Equal((1, "beta"), (next.MinStageForRevive, next.TestGroup));
    }

    /// <summary>
    /// Each fault with the reason its log line must give. The slow reply takes 3 s against a limit
    /// of 0.5 s, the huge one carries 5000 characters against 4096 bytes, and the redirect is
    /// refused because it names a host other than the one asked.
    /// </summary>
    public static TheoryData<string, LoopbackReply, string> Faults => new()
    {
        { "missing", LoopbackReply.Text("no", 404), "HTTP 404" },
        { "broken", LoopbackReply.Text("oops", 500), "HTTP 500" },
        { "slow", LoopbackReply.Json("{\"MinStageForRevive\": 1}") with { Delay = TimeSpan.FromSeconds(3) }, "no answer within 0.5 s" },
        { "malformed", LoopbackReply.Json("{\"MinStageForRevive\": 1,"), "is not JSON" },
        { "array", LoopbackReply.Json("[{\"MinStageForRevive\": 1}]"), "not a JSON object but an array" },
        { "huge", LoopbackReply.Json("{\"TestGroup\": \"" + new string('x', 5000) + "\"}"), "larger than 4096 bytes" },
        { "away", LoopbackReply.Redirect("http://localhost:1/config.json"), "another host (localhost) refused" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyServerLeavesTheDefaultsWithOneLogLine(string path, LoopbackReply reply, string reason)
    {
        _server.Map("/" + path, reply);
        var config = Start(_server.Url("/" + path).ToString());
        PlayUntilInitialized();

        Assert.Equal((3, 40f, 30f, 3, 4, 4, ""), (config.MinStageForRevive, config.MinTimeBetweenAds, config.MinTimeInterstitialForStart,
            config.MinGameBetweenAds, config.MinLevelForBanner, config.MinLevelsForInterstitial, config.TestGroup));
        var line = Assert.Single(Warnings);
        Assert.Contains(reason, line);
        Assert.EndsWith("the defaults stay.", line);
        // Nothing from a failed fetch is saved, or the next start would take it for good values.
        Assert.False(_store.HasKey(HttpRemoteConfigService.ACTIVE_KEY));
    }

    [Fact]
    public void AFaultyServerLeavesTheLastValues()
    {
        // Values are stored as text under their keys. Of these only the first can be used: "Gone"
        // is no known key, and "soon" is not a number, so MinLevelForBanner stays at its default
        // of 4.
        _store.SetString(HttpRemoteConfigService.ACTIVE_KEY, "{\"MinStageForRevive\":\"1\",\"Gone\":\"5\",\"MinLevelForBanner\":\"soon\"}");
        _server.Map("/config.json", LoopbackReply.Text("oops", 500));
        var config = Start(_server.Url("/config.json").ToString());
        Assert.Equal((1, 4), (config.MinStageForRevive, config.MinLevelForBanner)); // a stored misfit is dropped

        PlayUntilInitialized();

        Assert.Equal(1, config.MinStageForRevive);
        // The same failure ends with other words here, because saved values are in play and not
        // the defaults.
        Assert.EndsWith("HTTP 500; the last values stay.", Assert.Single(Warnings));
    }

    [Fact]
    public void WrongTypedAndUnknownValuesAreLeftOutAndTheRestIsTaken()
    {
        // A saved 25 differs from the default of 40, so the test can tell which of the two a
        // rejected value falls back to.
        _store.SetString(HttpRemoteConfigService.ACTIVE_KEY, "{\"MinTimeBetweenAds\":\"25\"}");
        // Each value is judged alone, so one misfit does not spoil the reply. 99999999999 is a
        // whole number but too large for 32 bits, and 2.5 is not whole.
        _server.Map("/config.json", LoopbackReply.Json(
            "{\"MinTimeBetweenAds\": \"soon\", \"MinStageForRevive\": true, \"MinLevelForBanner\": 2.5, \"MinGameBetweenAds\": 99999999999," +
            " \"TestGroup\": 7, \"LevelsBetweenPrize\": 2, \"Nope\": 1}"));
        var config = Start(_server.Url("/config.json").ToString());
        PlayUntilInitialized();

        Assert.Equal(2, config.LevelsBetweenPrize);
        Assert.Equal(25f, config.MinTimeBetweenAds); // its last value
        Assert.Equal((3, 4, 3, ""), (config.MinStageForRevive, config.MinLevelForBanner, config.MinGameBetweenAds, config.TestGroup));
        // All the rejected keys share one log line, with the expected kind and the value received.
        var line = Assert.Single(Warnings);
        foreach (var part in new[] { "MinTimeBetweenAds (expected a number, got \"soon\")", "MinStageForRevive (expected a whole number, got true)",
                     "MinLevelForBanner (expected a whole number, got 2.5)", "MinGameBetweenAds", "TestGroup (expected a text, got 7)", "unknown keys Nope" })
            Assert.Contains(part, line);
    }

    [Theory]
    [InlineData("", "no address set; the game plays on its defaults")]
    [InlineData("ftp://example.com/config.json", "only http and https addresses are fetched")]
    [InlineData("config.json", "not an address")]
    public void WithoutAUsableAddressTheGamePlaysOnItsDefaults(string address, string line)
    {
        // A saved value of 1 is present, yet the game must play on the default 3: without a usable
        // address the saved values are not applied either.
        _store.SetString(HttpRemoteConfigService.ACTIVE_KEY, "{\"MinStageForRevive\":\"1\"}");
        var config = Start(address);
        Assert.Equal(3, config.MinStageForRevive);

        PlayUntilInitialized();

        Assert.Equal(3, config.MinStageForRevive);
        Assert.Single(_world!.Log.Recent, e => e.Message.Contains(line));
        // No request reached the server.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void TheAddressOfTheCommandLineWinsOverTheEnvironmentsAndTheContents()
    {
        var settings = new RemoteConfigSettings { address = "http://content/c.json" };
        // The result names its source along with the address, and spaces around the address are
        // trimmed.
        Assert.Equal(("http://flag/c.json", "--remote-config"), settings.Resolve(" http://flag/c.json ", "http://env/c.json"));
        Assert.Equal(("http://env/c.json", "CURVEKICK_REMOTE_CONFIG"), settings.Resolve(null, "http://env/c.json"));
        // An empty flag and a blank variable both count as not set, so the content's address is
        // used.
        Assert.Equal(("http://content/c.json", "services/remote_config"), settings.Resolve("", " "));

        var cli = CurveKick.Desktop.CommandLine.CreateDefault();
        Assert.Equal("http://flag/c.json", cli.Parse(["--remote-config", "http://flag/c.json"]).Options.RemoteConfigAddress);
        Assert.Equal("option '--remote-config' needs a value (URL)", cli.Parse(["--remote-config"]).Error);
    }
}
