/*
 * Puts a popup manager into the simulated services world and checks two things it does without
 * being called: covering a purchase with a wait popup, and holding the consent check back until
 * the splash has gone. The tests act on the purchases or let time pass, then look at the manager's
 * state.
 */
using CurveKick.Game.Services;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Services;

/// <summary>The popup manager's part in the services: the wait popup over a purchase, consent after the splash.</summary>
public sealed class PopupServicesTests : IDisposable
{
    private readonly FakeStore _store = new();
    private AdsWorld? _w;

    public void Dispose() => _w?.Dispose();

    private PopupManager Popups(World world)
    {
        var manager = new GameObject(world, "Popups").AddComponent<PopupManager>();
        // The manager looks popups up by type, so the wait popup needs an entry here before a
        // purchase starts.
        manager.allPopupsPrefabs[PopupType.Wait] = WaitPopup.TEMPLATE;
        return manager;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWaitPopupCoversAPurchaseFromItsStartToItsEnd(bool bought)
    {
        _w = new AdsWorld(storeService: _store);
        var popups = Popups(_w.World);
        _w.World.Run(1);

        _w.Purchases.Buy(IAPType.NoADS);
        var wait = Assert.IsType<WaitPopup>(popups.TopPopup);
        Assert.Same(wait, WaitPopup.Current);
        _w.Play(0.5f);
        Assert.True(wait.CurrentTime > 0.4f);

        if (bought) _store.Approve();
        else _store.Refuse(CurveKick.Game.Platform.PurchaseFailureReason.UserCancelled);
        // Approval and refusal must both close the popup, otherwise a cancelled purchase would
        // leave the game covered.
        _w.World.Run(2);

        Assert.True(wait.IsDestroyed);
        Assert.Null(WaitPopup.Current);
        Assert.Null(popups.TopPopup);
    }

    [Fact]
    public void TheConsentCheckWaitsForTheSplashToFade()
    {
        _w = new AdsWorld(install: world =>
        {
            // An empty scene stands under the name "game", so the splash has something to move on
            // to without the real game being built.
            world.Scenes.Register("game", _ => { });
            SplashScene.Build(world.Scenes.Create(SplashScene.NAME));
        });
        var popups = Popups(_w.World);
        _w.World.Run(2);
        Assert.False(popups.InGDPR); // the country is not known yet, but the splash is up

        // Two frames were too few for the check to start; these 2.2 s outlast the splash.
        _w.Play(2.2f);
        Assert.True(popups.InGDPR);
        Assert.Equal("no_internet", _w.Param(_w.Sink.Single("gdpr_popup_show"), "placement"));
        Assert.False(_w.Network.Consent); // withdrawn until the player confirms
    }
}
