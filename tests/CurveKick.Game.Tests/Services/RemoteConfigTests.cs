/*
 * Covers the remote configuration at two levels. The monitor is tested alone with an options class
 * holding one property of each kind, first registering defaults and then reading values back. The
 * manager is tested with the game's own options through its whole run: defaults, dependency check,
 * fetch, one update between frames and one announcement. The fake service keeps what the server
 * offers apart from the values already active, so a test can skip the fetch or let it fail.
 */
using CurveKick.Game.Platform;
using CurveKick.Game.Services.RemoteConfig;

namespace CurveKick.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly FakeRemoteConfig _service = new();

    /// <summary>
    /// Put in place before a test first touches RemoteConfigManager.Instance, which takes its
    /// service from the world.
    /// </summary>
    public RemoteConfigTests() => PlatformServices.For(_world).RemoteConfig = _service;
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The lower-case names appear unchanged as keys in the JSON text, and a record compares by
    /// value, which the checks on Where need.
    /// </summary>
    public sealed record Point(int x, int y);

    /// <summary>One property of every kind the monitor reads.</summary>
    public sealed class TypedOptions
    {
        public string Text { get; set; } = "plain";
        public bool Flag { get; set; }
        public int Whole { get; set; } = 3;
        public float Single { get; set; } = 1.5f;
        public double Real { get; set; } = 2.25;
        /// <summary>
        /// 1 shifted left by 40 is 1,099,511,627,776, far beyond the range of an int, so a reading
        /// through int could not return it.
        /// </summary>
        public long Big { get; set; } = 1L << 40;
        public byte[] Bytes { get; set; } = { 1, 2 };
        public int[] List { get; set; } = { 1, 2 };
        public Point Where { get; set; } = new(1, 2);
        /// <summary>
        /// Declared as text like Text, but without a value, which makes it register and read
        /// differently.
        /// </summary>
        public string? Unset { get; set; }
        public int ReadOnly => 7;
    }

    [Fact]
    public void DefaultsAreRegisteredByTheTypeOfEachProperty()
    {
        // Simple values and byte arrays are passed on as they are, other types as JSON text. A
        // property without a value becomes the text "null", and one without a setter is left out
        // because nothing could be written back to it.
        var defaults = CloudOptionsMonitor<TypedOptions>.Defaults(new TypedOptions());

        Assert.Equal(new object[] { "plain", false, 3, 1.5f, 2.25, 1L << 40 },
            new[] { defaults["Text"], defaults["Flag"], defaults["Whole"], defaults["Single"], defaults["Real"], defaults["Big"] });
        Assert.IsType<float>(defaults["Single"]);
        Assert.IsType<long>(defaults["Big"]);
        Assert.Equal(new byte[] { 1, 2 }, defaults["Bytes"]);
        Assert.Equal("[1,2]", defaults["List"]);
        Assert.Equal("{\"x\":1,\"y\":2}", defaults["Where"]);
        Assert.Equal("null", defaults["Unset"]);
        Assert.False(defaults.ContainsKey("ReadOnly"));
    }

    [Fact]
    public void EachPropertyIsReadByItsOwnReading()
    {
        var monitor = new CloudOptionsMonitor<TypedOptions>(new CloudService(_world, _service), _world);
        monitor.Initialize();
        foreach (var (k, v) in new Dictionary<string, string>
        {
            ["Text"] = "from server", ["Flag"] = "true", ["Whole"] = "12", ["Single"] = "0.25", ["Real"] = "1e-3",
            ["Big"] = "9000000000", ["Bytes"] = Convert.ToBase64String(new byte[] { 9, 8, 7 }), ["List"] = "[4,5,6]",
            ["Where"] = "{\"x\":-3,\"y\":4}", ["Unset"] = "\"now set\"",
        }) _service.ActiveValues[k] = v;

        monitor.Load();

        var o = monitor.CurrentValue;
        Assert.Equal(("from server", true, 12, 0.25f, 1e-3, 9000000000L), (o.Text, o.Flag, o.Whole, o.Single, o.Real, o.Big));
        Assert.Equal(new byte[] { 9, 8, 7 }, o.Bytes);
        Assert.Equal(new[] { 4, 5, 6 }, o.List);
        Assert.Equal(new Point(-3, 4), o.Where);
        Assert.Equal("now set", o.Unset);
    }

    [Fact]
    public void AJsonValueThatDoesNotParseKeepsItsValueAndSaysSo()
    {
        var monitor = new CloudOptionsMonitor<TypedOptions>(new CloudService(_world, _service), _world);
        monitor.Initialize();
        // The first element would parse, yet the list is not taken in part: the whole value is
        // dropped, the old one stays, and Load goes on without throwing.
        _service.ActiveValues["List"] = "[1, oops]";

        monitor.Load();

        Assert.Equal(new[] { 1, 2 }, monitor.CurrentValue.List);
        Assert.True(_world.Log.Contains("'List' cannot be read as Int32[]"));
    }

    [Fact]
    public async Task TheValuesComeOnceBetweenFramesAndAnnounceThemselvesOnce()
    {
        // The fetch now stays open until the test completes it, so the frames before the answer
        // can be checked.
        _service.AutoComplete = false;
        _service.Server["MinStageForRevive"] = "1";
        var manager = RemoteConfigManager.Instance;
        int announced = 0;
        manager.OnInitialized += () => announced++;
        Assert.Same(manager, RemoteConfigManager.Instance);

        _world.Run(3);
        Assert.Equal(1, _service.Fetches);
        Assert.False(RemoteConfigManager.IsInitialized);

        // The answer arrives off the main thread; readers see it only after the next frame begins.
        await Task.Run(() => _service.Fetch.SetResult());
        _world.MakeCurrent();
        // The answer is in, but the values must not change in the middle of a frame, so readers
        // still see the default.
        Assert.Equal(3, manager.CurrentConfig.MinStageForRevive);
        _world.Run(1);
        Assert.Equal(1, manager.CurrentConfig.MinStageForRevive);
        Assert.True(RemoteConfigManager.IsInitialized);
        Assert.Equal(1, announced);

        // No second update in this run, whatever the server holds now.
        _service.Server["MinStageForRevive"] = "5";
        // Changed in both places, so neither another fetch nor another read of the active values
        // could go unnoticed in the ten frames.
        _service.ActiveValues["MinStageForRevive"] = "5";
        _world.Run(10);
        Assert.Equal(1, manager.CurrentConfig.MinStageForRevive);
        Assert.Equal((1, 1, 1), (announced, _service.Fetches, _service.DependencyChecks));
    }

    [Fact]
    public void AFailedFetchStillAnnouncesTheValuesTheServiceHolds()
    {
        _service.AutoComplete = false;
        _service.ActiveValues["MinGameBetweenAds"] = "5"; // activated in an earlier run
        var manager = RemoteConfigManager.Instance;
        // The manager loads the active values as it is created, so what an earlier run activated
        // counts from the start.
        Assert.Equal(5, manager.CurrentConfig.MinGameBetweenAds); // loaded before any fetch
        _world.Run(2);

        _service.Fetch.SetException(new InvalidOperationException("HTTP 500"));
        _world.Run(2);

        // A failed fetch still ends the start-up, so those waiting for the announcement are not
        // left hanging. They get the active 5 for one value and the default 40 for the other.
        Assert.True(RemoteConfigManager.IsInitialized);
        Assert.Equal(5, manager.CurrentConfig.MinGameBetweenAds);
        Assert.Equal(40f, manager.CurrentConfig.MinTimeBetweenAds);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void WithoutItsDependenciesTheRunPlaysOnDefaultsAndNeverAnnounces(DependencyStatus status)
    {
        _service.Dependencies = status;
        // Differs from the default of 3, so a value that slipped through would show below.
        _service.Server["MinStageForRevive"] = "1";
        var manager = RemoteConfigManager.Instance;
        bool announced = false;
        manager.OnInitialized += () => announced = true;

        _world.Run(10);

        // Unlike after a failed fetch, there is no announcement here, so nothing may depend on it
        // to start working.
        Assert.False(announced);
        Assert.False(RemoteConfigManager.IsInitialized);
        Assert.False(manager.CloudService.IsCloudInitialized);
        Assert.Equal(0, _service.Fetches);
        var c = manager.CurrentConfig;
        Assert.Equal((30f, 40f, 3, 4, 4, 3, 3, ""), (c.MinTimeInterstitialForStart, c.MinTimeBetweenAds, c.MinGameBetweenAds,
            c.MinLevelForBanner, c.MinLevelsForInterstitial, c.LevelsBetweenPrize, c.MinStageForRevive, c.TestGroup));
        Assert.True(_world.Log.Contains($"remote configuration dependencies: {status}"));
    }

    [Fact]
    public void EveryKeyOfTheGameIsADefaultOfTheService()
    {
        // Creating the manager is enough to register the defaults; no frame has to run.
        _ = RemoteConfigManager.Instance;
        Assert.Equal(
            new[] { "IsEmoji", "IsMapOnStart", "LevelsBetweenPrize", "MinGameBetweenAds", "MinLevelForBanner", "MinLevelsForInterstitial",
                    "MinStageForRevive", "MinTimeBetweenAds", "MinTimeInterstitialForStart", "TestGroup" },
            _service.Defaults.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EachWorldHasItsOwnValues()
    {
        _service.Server["MinLevelForBanner"] = "9";
        var manager = RemoteConfigManager.Instance;
        _world.Run(3);
        Assert.Equal(9, manager.CurrentConfig.MinLevelForBanner);

        // Creating a world makes it the current one, and Instance follows the current world, so
        // the same property now yields another manager with its own values.
        using var other = new World();
        Assert.NotSame(manager, RemoteConfigManager.Instance);
        Assert.Equal(4, RemoteConfigManager.Instance.CurrentConfig.MinLevelForBanner);
        other.Run(3);
        Assert.True(RemoteConfigManager.IsInitialized); // the stand-in service fetches nothing and announces
        Assert.Equal(4, RemoteConfigManager.Instance.CurrentConfig.MinLevelForBanner);
    }
}
