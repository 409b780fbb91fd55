/*
 * Checks the analytics wiring from command line to output. Address flags go through the real
 * parser, and the advertising id is asked for over in-memory stores. Two tests then install the
 * desktop services into a world, once with a collector address and once without, and look at the
 * sinks, the JSON lines file and the queue folder. Each test instance has its own temporary data
 * folder, removed in Dispose.
 */
using CurveKick.Desktop;
using CurveKick.Desktop.Platform;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Services.Analytics.Delivery;
using CurveKick.Game.Tests.Kit;

namespace CurveKick.Desktop.Tests;

/// <summary>The desktop's analytics as the window installs them: flags, back ends, the advertising id.</summary>
public sealed class DesktopAnalyticsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ck-desk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--analytics-endpoint", "http://127.0.0.1:4318", true)]
    [InlineData("--analytics-endpoint", "https://user:pw@collector.example", false)]
    [InlineData("--analytics-endpoint", "file:///tmp/x", false)]
    [InlineData("--crosspromo-url", "https://config.example/applications/84/config", true)]
    [InlineData("--crosspromo-url", "ftp://config.example/", false)]
    [InlineData("--geolocation-url", "not an address", false)]
    public void AddressFlagsTakeOnlyWebAddresses(string flag, string value, bool ok)
    {
        var result = CommandLine.CreateDefault().Parse(new[] { flag, value });
        Assert.Equal(ok, result.Ok);
        // A refusal has to name the flag, so the player can see which of several arguments was
        // wrong.
        if (!ok) Assert.Contains(flag, result.Error);
    }

    [Fact]
    public async Task TheAdvertisingIdIsOursMadeOnceAndKeptInTheStore()
    {
        var store = new MemorySettingsStore();
        // Two separate objects share one store, so an equal id can only have come through the
        // store and not from a field of the first object. The last assertion uses a new store and
        // must get a different id.
        var first = await new StoredAdvertisingId(store).RequestAsync();
        var again = await new StoredAdvertisingId(store).RequestAsync();
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, again);
        Assert.NotEqual(first, await new StoredAdvertisingId(new MemorySettingsStore()).RequestAsync());
    }

    [Fact]
    public void EventsOfTheDesktopReachTheFileAndTheCollectorWithTheStandardParameters()
    {
        using var receiver = new OtlpReceiver();
        var store = new MemorySettingsStore();
        var world = new World(new WorldOptions { Settings = store, RethrowExceptions = true, App = new AppInfo { PersistentDataPath = _data } });
        IDisposable services;
        try
        {
            // Installed before the scene and the manager exist, so the sinks are in place when the
            // first event is logged.
            services = DesktopServices.Install(world, new DesktopOptions { AnalyticsEndpoint = receiver.Endpoint }, _data);
            world.Scenes.Create("game");
            new GameObject(world, "analytics").AddComponent<AnalyticsManager>();
            AnalyticsManager.LogEvent("LEVEL_START", null, false, true);
            AnalyticsManager.LogEvent("segments", new[] { new CustomParameter("groupB", "") }, false, false);
            // The collector's sink is ready from its own thread: the queued events go out from the next frame.
            for (int i = 0; i < 750 && receiver.Records.Count < 2; i++) { world.Run(1); Thread.Sleep(20); }
            // The loop above gives up after 750 rounds of one frame and 20 ms, at least 15
            // seconds. A collector that never answers therefore shows up here as a wrong count,
            // not as a hang.
            Assert.Equal(2, receiver.Records.Count);
        }
        finally { world.Dispose(); }
        // Disposed after the world and before the file is read below, so the assertions see what
        // is there once the services have shut down.
        services.Dispose();

        var start = receiver.Records.Single(r => r.EventName == "LEVEL_START");
        // The id sent with the event must be the one kept in the settings, not one made for the
        // event.
        Assert.Equal(store.GetString(StoredAdvertisingId.KEY), start.Attributes["device_IDFA"]);
        foreach (var key in new[] { "app_version", "device_model", "device_os", "country", "open_day", "open_timestamp", "event_timestamp", "session_id", "level_number", "coins", "secs_in_game" })
            Assert.Contains(key, start.Attributes.Keys);
        // This event was logged with false as its last argument, so it carries its own parameter
        // and the record's uid, but none of the standard keys checked above.
        Assert.Equal(new[] { "log.record.uid", "groupB" }, receiver.Records.Single(r => r.EventName == "segments").Attributes.Keys);

        var lines = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"LEVEL_START\"", lines[0]);
        Assert.True(Directory.Exists(Path.Combine(_data, DesktopServices.QUEUE_FOLDER)));
    }

    [Fact]
    public void WithoutACollectorAddressEventsGoToTheFileOnly()
    {
        var world = new World(new WorldOptions { Settings = new MemorySettingsStore(), App = new AppInfo { PersistentDataPath = _data } });
        try
        {
            using var services = DesktopServices.Install(world, new DesktopOptions(), _data);
            // The sinks are looked up through the world, the same way the game finds them.
            Assert.DoesNotContain(PlatformServices.For(world).AnalyticsSinks!, s => s is OtlpAnalyticsSink);
            Assert.Contains(PlatformServices.For(world).AnalyticsSinks!, s => s is JsonLinesAnalyticsSink);
        }
        finally { world.Dispose(); }
        // The queue folder belongs to delivery to a collector; with no address it must not be
        // created at all.
        Assert.False(Directory.Exists(Path.Combine(_data, DesktopServices.QUEUE_FOLDER)));
    }
}
