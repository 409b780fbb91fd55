/*
 * Runs the cross promotion panel in a ticking world against a real HTTP configuration on the
 * loopback server, and checks what appears, what is reported and what is opened. Panel maps the
 * configuration if wanted, points the platform services at it and creates the view; the tests then
 * tick the world, tap the UI and read the two recorders, _sink for analytics events and _opened
 * for addresses. The download runs in real time while the world's time is simulated, so the
 * waiting loops sleep between ticks.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.CrossPromo;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Analytics;
using CurveKick.Game.Tests.Analytics;
using CurveKick.Game.Tests.Kit;

namespace CurveKick.Game.Tests.CrossPromo;

/// <summary>The panel as the dead screen shows it, from a configuration served on the loopback interface.</summary>
public sealed class CrossPromoPanelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly LoopbackServer _server = new();
    private readonly string _data = Directory.CreateTempSubdirectory("ck-panel-").FullName;
    private readonly World _world;
    private readonly RecordingSink _sink = new();
    private readonly List<string> _opened = new();

    public CrossPromoPanelTests()
    {
        _world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, App = new AppInfo { PersistentDataPath = _data } });
        _world.Scenes.Create("game");
        _world.App.OpenUrl = _opened.Add;
        new GameObject(_world, "analytics").AddComponent(new AnalyticsManager { Sinks = new IAnalyticsSink[] { _sink } });
    }

    /// <summary>
    /// The world goes before the server and the folder it works with. A folder that cannot be
    /// deleted must not fail a test, so an IOException is swallowed.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// With served false the address is still set but nothing is mapped there, so the panel meets a
    /// failed download and not a missing address.
    /// </summary>
    private CrossPromoView Panel(bool served)
    {
        if (served) _server.Map("/applications/84/config", LoopbackReply.Json(CrossPromoTests.Config));
        PlatformServices.For(_world).CrossPromoAddress = _server.Url("/applications/84/config").ToString();
        return CrossPromoSetup.Create(_world, "dead_screen");
    }

    /// <summary>
    /// Gives up silently after 600 ticks, at least three seconds of real time, so callers assert
    /// the condition again afterwards.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 600 && !condition(); i++) { _world.Tick(Frame); Thread.Sleep(5); }
    }

    /// <summary>
    /// Press and release each get their own tick, so that the UI meets them in separate frames.
    /// </summary>
    private void Tap(RectTransform target)
    {
        var at = UiSystem.ScreenPointOf(target);
        _world.Input.PointerDown(0, at);
        _world.Tick(Frame);
        _world.Input.PointerUp(0, at);
        _world.Tick(Frame);
    }

    private int Impressions => _sink.Names.Count(n => n == "cross_promo_impression");

    [Fact]
    public void ThePanelShowsTheBannerWithItsReelMovingOneImpressionPerShowingAndTheButtonOpensTheStore()
    {
        var view = Panel(served: true);
        view.Show(); // the dead screen opens before the banners are in: nothing to show yet
        Assert.False(view.IsShown);
        RunUntil(() => view.IsShown);
        Assert.True(view.IsShown);

        var ui = UiSystem.For(_world);
        var header = ui.Find("CrossPromo/Panel/Header")!.GetComponent<Text>()!;
        Assert.Contains(header.text, new[] { "Race!", "Golf!" });
        var video = ui.Find("CrossPromo/Panel/Screen/Video")!.GetComponent<Image>()!;
        var frames = new HashSet<string>();
        // 90 ticks of 1/60 s are 1.5 s of reel; the set keeps distinct frames, so a still picture
        // would count as 1.
        for (int i = 0; i < 90; i++) { _world.Tick(Frame); frames.Add(video.sprite!); }
        Assert.True(frames.Count >= 10, $"the reel showed {frames.Count} frames in 1.5 s");
        Assert.Equal(1, Impressions);
        var impression = ProfileWorldParams(_sink.Events.First(e => e.key == "cross_promo_impression"));
        Assert.Equal(("square", "dead_screen", view.CurrentBanner!.PackageName), (impression["promo_type"], impression["placement"], impression["recipient_app"]));

        Tap(ui.Find("CrossPromo/Panel/Play")!);
        Assert.Equal(new[] { view.CurrentBanner.StoreUrl }, _opened);
        Assert.Contains("cross_promo_click", _sink.Names);

        view.Hide();
        Assert.False(view.Transform.Find("Panel")!.GameObject.ActiveSelf);
        view.Show();
        // Hiding and showing again counts as a new showing, while the early Show without a banner
        // and the 90 ticks added nothing to the first.
        Assert.Equal(2, Impressions);
    }

    [Fact]
    public void WithoutAConfigurationThePanelNeverShowsAndReportsNothing()
    {
        var view = Panel(served: false);
        view.Show();
        for (int i = 0; i < 120; i++) { _world.Tick(Frame); Thread.Sleep(2); }
        Assert.False(view.IsShown);
        Assert.False(view.Transform.Find("Panel")!.GameObject.ActiveSelf);
        Assert.Equal(0, Impressions);
    }

    private static Dictionary<string, object> ProfileWorldParams(TempEvent e) => new(e.parametersDictionary);
}
