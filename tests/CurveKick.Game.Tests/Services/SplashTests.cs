using CurveKick.Game.Services;

namespace CurveKick.Game.Tests.Services;

public sealed class SplashTests : IDisposable
{
    /// <summary>
    /// Shows that the game scene really starts: Started turns true only when the engine calls
    /// Start.
    /// </summary>
    private sealed class Marker : Component
    {
        public bool Started;
        protected override void Start() => Started = true;
    }

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly List<string> _events = new();
    private Marker? _marker;

    public SplashTests()
    {
        _world.Scenes.Register("game", scene => _marker = new GameObject(_world, "Game", scene).AddComponent<Marker>());
        Splashstrap.OnSplashStrapEndLoading += () => _events.Add($"end loading at {_world.Time.UnscaledTime:0.00}");
        Splashstrap.OnGameSceneLoad += () => _events.Add($"game scene at {_world.Time.UnscaledTime:0.00}");
    }

    public void Dispose() => _world.Dispose();

    private Splashstrap Build(Func<bool>? loadFinished = null)
    {
        // Starts from 30 so that finding 60 later proves the splash changed the rate.
        _world.Time.TargetFrameRate = 30;
        var strap = SplashScene.Build(_world.Scenes.Create(SplashScene.NAME));
        strap.loadFinished = loadFinished;
        return strap;
    }

    [Fact]
    public void AQuickLoadStillKeepsTheSplashUpForItsMinimumTime()
    {
        var strap = Build();
        _world.Run(3);
        Assert.Equal(60, _world.Time.TargetFrameRate);
        Assert.True(strap.IsGameLoaded);
        Assert.True(_marker!.Started); // the game runs behind the splash
        Assert.Same(_world.Scenes.GetScene("game"), _world.Scenes.ActiveScene);
        Assert.Empty(_events);

        // The first frames and these 1.4 s stop just short of 1.52, when loading is reported as
        // ended; the next 0.2 s pass it.
        _world.RunFor(1.4f);
        Assert.Empty(_events);
        Assert.Equal(1f, strap.Alpha);
        _world.RunFor(0.2f);
        Assert.Equal(new[] { "end loading at 1.52" }, _events);
        Assert.Equal(Splashstrap.PROGRESS_MAX, strap.Progress);

        _world.RunFor(3f);
        Assert.Equal(new[] { "end loading at 1.52", "game scene at 2.00" }, _events);
        Assert.True(strap.IsHidden);
        Assert.Equal(0f, strap.Alpha);
        Assert.False(strap._canvas!.ActiveSelf);
        Assert.NotNull(_world.Scenes.GetScene(SplashScene.NAME)); // it stays underneath
    }

    [Fact]
    public void ASlowLoadHoldsTheBarAtItsTopUntilItIsDone()
    {
        bool loaded = false;
        var strap = Build(() => loaded);
        _world.RunFor(1.6f);
        Assert.Equal(Splashstrap.PROGRESS_MAX, strap.Progress);
        _world.RunFor(2.4f);
        Assert.Equal(Splashstrap.PROGRESS_MAX, strap.Progress);
        Assert.Empty(_events);

        // Loading is reported done at about 4 s, so the end follows at 4.02. The game scene event
        // comes 0.48 s later, the same gap as after a quick load (1.52 to 2.00).
        loaded = true;
        _world.RunFor(2f);
        Assert.Equal(new[] { "end loading at 4.02", "game scene at 4.50" }, _events);
    }
}
