/*
 * Plays the map through the whole game: MapWorld starts a game with a given number of completed
 * levels, Open brings up the map scene, Run lets time pass and Play closes the map again. The
 * tests look at the level manager, the scenes, the profile and the analytics on both sides of that
 * round trip. What they share is the rule that the map is a visit: the game's stages, ball, camera
 * and wallet must be the same afterwards. Direct calls into the game are wrapped in World.Enter.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.WorldMap;

namespace CurveKick.Game.Tests.Map;

/// <summary>The map opened from the game and closed by its play button, as the menu and the player do.</summary>
public sealed class MapFlowTests
{
    [Theory]
    // completed levels → the list index of the level to play, the number at index 0, and the number at
    // the map's current level: the level to play, or during a bonus level the last completed one.
    [InlineData(12, 4, 9, 13)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(3, 3, 1, 4)]
    [InlineData(15, 4, 11, 15)]  // level 16 is of a new scenery: a bonus level comes first
    public void The_map_shows_the_levels_around_the_one_to_play_with_their_numbers(int completed, int currentIndex, int firstNumber, int currentNumber)
    {
        using var w = new MapWorld(completedLevels: completed);
        // With 15 levels completed the manager must already be in the bonus level, otherwise the
        // last row would test the ordinary case.
        Assert.Equal(completed == 15 ? LevelType.Bonus : LevelType.Game, w.Manager.CurrentLevelType);
        var map = w.Open();

        Assert.True(w.Manager.IsMap);
        Assert.Equal(currentIndex, map.CurrentLevelIndex);
        Assert.Equal(firstNumber, map.StartLevelNumber);
        var numbers = map.generator!.Numbers.Select(n => n.Value).ToArray();
        // The numbers must run on without a gap from the first one, however many stages the strip
        // has.
        Assert.Equal(Enumerable.Range(firstNumber, numbers.Length), numbers);
        // In the first row the strip starts at 9, so index 4 shows 9 + 4 = 13, the level after the
        // 12 completed. In the bonus row 11 + 4 gives 15, the last completed level.
        Assert.Equal(currentNumber, numbers[currentIndex]);
        Assert.Equal(currentNumber, map.generator.OurLevelNumber);
        // The index counts from 0 while this method takes the level's place counted from 1, hence
        // the + 1.
        Assert.Equal(LevelManager.MapStartLevelNumber(completed, currentIndex + 1, completed == 15), firstNumber);
    }

    [Fact]
    public void Play_returns_to_the_game_exactly_where_it_was()
    {
        using var w = new MapWorld(completedLevels: 12);
        var profile = StatisticsManager.Instance.UserProfileModel;
        using (w.World.Enter()) profile.UpdateWallet<CoinCurrency>(250);
        // Copies are taken because the manager's own lists could change in place, and comparing a
        // list with itself would prove nothing.
        var paths = w.Manager.StagePaths.ToArray();
        var stages = w.Manager.Stages.ToArray();
        var ball = w.Manager.Ball!;
        var ballAt = ball.Transform.Position;
        var cameraAt = w.Manager.MainCamera!.Transform.Position;
        string skin = profile.CurrentSkinId, ballSkin = profile.CurrentBallSkinId;
        float coins = profile.GetWallet<CoinCurrency>()!.Amount;

        var map = w.Open();
        // The map is seen through its own camera, so the game's one is switched off until the map
        // closes.
        Assert.False(w.Manager.MainCamera.GameObject.ActiveSelf);
        w.Run(6f); // the kick and the flight
        Assert.True(map.IsAnimationEnded);
        w.Play();

        Assert.Null(w.World.Scenes.GetScene(MapScene.NAME));
        Assert.False(w.Manager.IsMap);
        Assert.True(w.Manager.MainCamera.GameObject.ActiveSelf);
        Assert.Equal(paths, w.Manager.StagePaths);
        Assert.Equal(stages, w.Manager.Stages);
        // The same ball object must still be there; one made anew at the same place would not do.
        Assert.Same(ball, w.Manager.Ball);
        VectorAssert.Near(ballAt, ball.Transform.Position, what: "ball");
        VectorAssert.Near(cameraAt, w.Manager.MainCamera.Transform.Position, what: "camera");
        Assert.Equal(0, w.Manager.CurrentStageNumber);
        Assert.Equal(12, StatisticsManager.Instance.LastCompletedLevel);
        Assert.Equal(coins, profile.GetWallet<CoinCurrency>()!.Amount);
        Assert.Equal((skin, ballSkin), (profile.CurrentSkinId, profile.CurrentBallSkinId));

        var opened = w.Game.Analytics.Single(AnalyticsKeys.EventName.MAP_OPEN);
        var closed = w.Game.Analytics.Single(AnalyticsKeys.EventName.MAP_CLOSED);
        Assert.NotNull(opened);
        Assert.Contains(closed.parameters, p => p.key == AnalyticsKeys.ParameterName.LEVELS_SCROLLED);
    }

    [Fact]
    public void Opening_and_closing_the_map_fifty_times_leaves_nothing_behind()
    {
        using var w = new MapWorld(completedLevels: 20);
        var owners = new List<object>();
        void Cycle()
        {
            var map = w.Open();
            w.Run(0.5f);
            // Only the objects of the latest cycle are kept, so after the loop the list holds the
            // last map's owners, whose tweens are checked below.
            owners.Clear();
            owners.AddRange([map, w.Camera, w.World.FindObjectOfType<MapUI>()!, map.PlayerAnimation!]);
            w.Play();
            // Gives the closed map a few frames to be cleared away before anything is counted.
            w.Run(0.1f);
        }
        // The first openings load the map's templates and fill the pools.
        Cycle();
        Cycle();
        // The baseline is taken after two cycles, so what is loaded or pooled once does not count
        // as a leak.
        var before = Solver.Autoplay.LiveCounts.Take(w.World);
        int canvases = Engine.Ui.UiSystem.For(w.World).Canvases.Count;
        for (int i = 0; i < 50; i++) Cycle();
        var after = Solver.Autoplay.LiveCounts.Take(w.World);

        Assert.Equal(before.Objects, after.Objects);
        Assert.Equal(before.Subscribers, after.Subscribers);
        // The game's own tweens come and go; none of the map's outlives it.
        Assert.All(owners, o => Assert.False(w.World.Tweens.IsTweening(o), o.ToString()));
        Assert.Equal(before.Pooled, after.Pooled);
        // The heap may vary a little between runs of the collector; 4 MB over 50 cycles allows
        // about 0.08 MB for each.
        Assert.True(after.ManagedMb - before.ManagedMb < 4, $"managed heap grew from {before.ManagedMb:F1} to {after.ManagedMb:F1} MB");
        Assert.Equal(canvases, Engine.Ui.UiSystem.For(w.World).Canvases.Count);
    }

    [Fact]
    public void The_banner_hides_while_the_map_is_open()
    {
        var network = new Services.FakeAdNetwork();
        // The fake network has to be in place before the services are created, so it is set in
        // this callback and not after the constructor.
        using var w = new MapWorld(completedLevels: 12, beforeServices: world => Game.Platform.PlatformServices.For(world).AdNetwork = network);
        using (w.World.Enter()) Game.Services.Ads.AdvertisingManager.Instance!.ShowBanner();
        w.Run(0.5f);
        Assert.True(network.BannerVisible);
        w.Open();
        Assert.False(network.BannerVisible);
        w.Play();
        Assert.True(network.BannerVisible);
    }

    [Fact]
    public void Opening_twice_or_closing_a_closed_map_changes_nothing()
    {
        using var w = new MapWorld(completedLevels: 5);
        // No map is open yet, so this must do nothing, and above all leave the game's camera on.
        using (w.World.Enter()) w.Manager.DestroyMap();
        Assert.True(w.Manager.MainCamera!.GameObject.ActiveSelf);
        w.Open();
        // The second request must not load another map scene beside the first.
        using (w.World.Enter()) w.Manager.CreateMap();
        w.Run(0.2f);
        Assert.Single(w.World.Scenes.Loaded, s => s.Name == MapScene.NAME);
        w.Play();
        w.Run(0.1f);
        Assert.DoesNotContain(w.World.Scenes.Loaded, s => s.Name == MapScene.NAME);

        // The back key goes back to the game as the play button does.
        w.Open();
        // True means that something took the key, so the map must be listening for it while open.
        using (w.World.Enter()) Assert.True(Engine.Ui.UiSystem.For(w.World).PressKey(Engine.Ui.UiKey.Escape));
        w.Run(0.1f);
        Assert.DoesNotContain(w.World.Scenes.Loaded, s => s.Name == MapScene.NAME);
        Assert.True(w.Manager.MainCamera!.GameObject.ActiveSelf);
    }
}
