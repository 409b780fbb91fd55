using CurveKick.Game.CrossPromo;
using CurveKick.Game.Tests.CrossPromo;
using CurveKick.Game.Tests.Kit;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The cross-promotion panel in the game's own flow: up on the loss screen, gone with it.</summary>
public sealed class LossPanelTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    // The panel caches what it was served in the data folder: a folder of this test's own, so no
    // other game world finds it there.
    private readonly string _data = Directory.CreateTempSubdirectory("ck-losspanel-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void A_lost_level_s_screen_puts_the_served_panel_up_and_a_restart_takes_it_down()
    {
        _server.Map("/crosspromo", LoopbackReply.Json(CrossPromoTests.Config));
        using var w = new ShellWorld(m =>
        {
            ShellWorld.Levels(1)(m);
            m.World.App.PersistentDataPath = _data;
        }, platform: p => p.CrossPromoAddress = _server.Url("/crosspromo").ToString());
        w.WaitFor<MenuScreen>(ScreenType.Menu);
        var panel = Assert.IsType<CrossPromoView>(w.Ui.CrossPromoView);

        w.Lose();
        w.WaitFor<RestartScreen>(ScreenType.Restart);
        // The configuration and its banner arrive over the loopback interface.
        for (int i = 0; i < 600 && !panel.IsShown; i++) { w.Run(ShellWorld.Frame); Thread.Sleep(5); }
        Assert.True(panel.IsShown, "the panel is up on the restart screen");
        Assert.Equal(CrossPromoSettings.Load(w.World).restartScreenPlacement, panel.Placement);

        w.Tap("Screens/RestartScreen/Restart");
        w.Run(0.5f);
        Assert.False(panel.IsShown);
        Assert.True(File.Exists(Path.Combine(_data, CrossPromoRepository.CACHE_FILE)));
    }
}
