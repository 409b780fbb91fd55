/*
 * Drives the house advert screens, the banner, the store's confirm dialog and the wait popup
 * inside a full game world, checking both what the canvas shows and what the services report back.
 * Each test calls Start first, which builds the world with a quick-loading advert network and a
 * desktop store and plays half a second; Ui, Find and Tap read the world it leaves behind. A test
 * then asks the ads or purchases service for something, ticks the world so the screen appears, and
 * finds its nodes by path.
 */
using System.Numerics;
using CurveKick.Desktop.Platform.Adverts;
using CurveKick.Desktop.Platform.Store;
using CurveKick.Engine.Storage;
using CurveKick.Engine.Ui;
using CurveKick.Game.Platform;
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Services;

/// <summary>The advert screens, the banner strip, the store's dialog and the wait popup, pressed through the canvas as a player would.</summary>
public sealed class ServiceScreensTests : IDisposable
{
    private AdsWorld? _w;
    private HouseAdNetwork? _network;
    private DesktopStore? _store;

    public void Dispose() => _w?.Dispose();

    private void Start(int width = 540, int height = 960)
    {
        _w = new AdsWorld(new MemorySettingsStore(), install: world =>
        {
            world.App.ScreenWidth = width;
            world.App.ScreenHeight = height;
            // The tests' waits hang on these times: a rewarded advert runs 3 s, an interstitial 4
            // s with its close button from 2 s, and each kind loads in 0.2 s. Changing one means
            // changing the Play calls below.
            var settings = new HouseAdSettings
            {
                rewarded = new HouseAdFill { loadSeconds = 0.2f }, interstitial = new HouseAdFill { loadSeconds = 0.2f },
                banner = new HouseAdFill { loadSeconds = 0.2f }, rewardedSeconds = 3f, interstitialSeconds = 4f,
                interstitialCloseAfterSeconds = 2f, creatives = { new HouseCreative { id = "a", title = "Keeper Rush", icon = "icons/shield" } },
            };
            _network = new HouseAdNetwork(world, settings);
            PlatformServices.For(world).AdNetwork = _network;
            // Prices and goods come from the shipped catalogue file, so the price asserted in the
            // dialog test follows that content.
            var catalogue = System.Text.Json.JsonSerializer.Deserialize<StoreCatalogue>(
                File.ReadAllBytes(Path.Combine(CurveKick.Engine.Resources.ContentPaths.DefaultRoot, StoreCatalogue.CONTENT_PATH + ".json")),
                CurveKick.Engine.Resources.ContentJson.Options)!;
            catalogue.startSeconds = 0f;
            // The culture fixes how prices are written: a German one gives the comma in "2,99 €"
            // whatever machine runs the test.
            _store = new DesktopStore(world, catalogue, null, "de-DE");
            PlatformServices.For(world).Store = _store;
            new GameObject(world, "Popups").AddComponent<PurchaseWaitOpener>();
        });
        // Half a second outlasts the 0.2 s loads, so an advert is ready when the test body begins.
        _w.Play(0.5f);
    }

    private UiSystem Ui => UiSystem.For(_w!.World);

    private RectTransform? Find(string path)
    {
        // Layout runs before the lookup, so a caller that reads the node's rectangle, as Tap and
        // the banner test do, gets current positions.
        Ui.Layout();
        return Ui.Find(path);
    }

    /// <summary>Presses and lets go at the centre of a node, as a finger would.</summary>
    private void Tap(string path)
    {
        var node = Find(path) ?? throw new InvalidOperationException($"nothing at {path}");
        var at = UiSystem.ScreenPointOf(node);
        // Press and release each get a frame of their own, so the canvas sees a finger go down and
        // then come up. The second tick lets the release take effect, which is why callers can
        // assert straight after Tap.
        _w!.World.Input.PointerDown(0, at);
        _w.World.Tick(1f / 60f);
        _w.World.Input.PointerUp(0, at);
        _w.World.Tick(1f / 60f);
    }

    [Fact]
    public void TheRewardedScreenCountsDownAndItsCloseButtonGivesUpTheReward()
    {
        Start();
        var results = new List<bool>();
        _w!.Ads.ShowRewardedVideo("revive", this, results.Add);
        _w.World.Tick(1f / 60f);
        var countdown = Find("HouseAdvert/Countdown/Text")!.GetComponent<Text>()!;
        Assert.Equal("Reward in 3", countdown.DisplayedText);
        Assert.NotNull(Find("HouseAdvert/CloseHint"));
        // The whole picture is the advert's: the field gets nothing.
        Assert.NotNull(Ui.RaycastScreen(new Vector2(270, 480), out _));

        // About 1.2 of the 3 seconds have gone, leaving roughly 1.8, and the countdown shows that
        // as 2.
        _w.Play(1.2f);
        Assert.EndsWith("2", countdown.DisplayedText);
        Tap("HouseAdvert/Close");
        _w.Play(1f);

        // Closing early still reports, once and with false; a missing or a second report would
        // fail here too.
        Assert.Equal(new[] { false }, results);
        Assert.Null(Find("HouseAdvert"));
    }

    [Fact]
    public void ARewardedAdvertWatchedToTheEndShowsItsCardAndRewards()
    {
        Start();
        var results = new List<bool>();
        _w!.Ads.ShowRewardedVideo("skip", this, results.Add);
        // Just past the 3 s length: the earned card is up and the close hint is gone, but the
        // advert stays until it is closed.
        _w.Play(3.1f);
        Assert.NotNull(Find("HouseAdvert/Earned"));
        Assert.Null(Find("HouseAdvert/CloseHint"));
        Tap("HouseAdvert/Close");
        _w.Play(0.6f);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void AnInterstitialOffersItsCloseButtonOnlyAfterItsFirstSeconds()
    {
        Start();
        _w!.Ads.ShowInterstitial();
        _w.World.Tick(1f / 60f);
        Assert.Null(Find("HouseAdvert/Close"));
        Assert.NotNull(Find("HouseAdvert/Countdown"));
        // 2.1 s is past the 2 s wait for the button yet short of the 4 s length, so it is the tap
        // that ends the advert and not its own running out.
        _w.Play(2.1f);
        Tap("HouseAdvert/Close");
        Assert.Null(_network!.Showing);
        Assert.Null(Find("HouseAdvert"));
    }

    /// <summary>
    /// The three sizes share one 9:16 shape and differ only in scale, so one formula gives the
    /// strip's height in each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(450, 800)]
    public void TheBannerIsAStripAlongTheBottomOfThePicture(int width, int height)
    {
        Start(width, height);
        _w!.Ads.ShowBanner();
        _w.Play(0.5f);
        var strip = Find("HouseBanner/Strip")!;
        var canvas = strip.RootCanvas!;
        var min = canvas.CanvasToScreen(strip.CanvasRect.Min);
        var max = canvas.CanvasToScreen(strip.CanvasRect.Max);
        // Screen y grows upwards, so a minimum of 0 is the bottom edge. The strip is 150 units
        // high on a canvas 1080 wide: 75 pixels at a width of 540, 62.5 at 450. Heights may be a
        // pixel out, but the sides must match exactly.
        Assert.Equal(0f, min.Y, 1f);
        Assert.Equal((0f, (float)width), (min.X, max.X));
        Assert.Equal(150f * width / 1080f, max.Y, 1f);

        _w.Ads.ShopOpened();
        _w.World.Tick(1f / 60f);
        Assert.Null(Find("HouseBanner/Strip"));
    }

    [Fact]
    public void TheStoresDialogBuysOrCancelsAndTheWaitPopupCoversThePurchase()
    {
        Start();
        var ended = new List<bool>();
        IAPManager.OnIAPPurchaseCompleted += (_, ok) => ended.Add(ok);

        _w!.Purchases.Buy(IAPType.NoADS);
        _w.World.Tick(1f / 60f);
        Assert.NotNull(WaitPopup.Current);
        Assert.Equal("2,99 €", Find("StoreConfirm/Window/Price")!.GetComponent<Text>()!.DisplayedText);
        Tap("StoreConfirm/Window/Cancel");
        // The refusal is reported within the tap itself, while the popup is given one more tick to
        // go away.
        Assert.Equal(new[] { false }, ended);
        _w.World.Tick(1f / 60f);
        Assert.Null(WaitPopup.Current);
        Assert.Null(Find("StoreConfirm"));
        Assert.False(_w.Stats.IsNoAds);

        _w.Purchases.Buy(IAPType.NoADS);
        _w.World.Tick(1f / 60f);
        Tap("StoreConfirm/Window/Buy");
        Assert.Equal(new[] { false, true }, ended);
        Assert.True(_w.Stats.IsNoAds);

        _w.Purchases.Buy(IAPType.NoADS); // owned: the dialog offers it back at no charge
        _w.World.Tick(1f / 60f);
        Assert.NotNull(Find("StoreConfirm/Window/Owned"));
        Assert.Null(Find("StoreConfirm/Window/Price"));
        Assert.Equal("RESTORE", Find("StoreConfirm/Window/Buy/Label")!.GetComponent<Text>()!.DisplayedText);
        Tap("StoreConfirm/Window/Buy");
        Assert.Equal(new[] { false, true, true }, ended);
        // Restoring reports success like a purchase, but the ledger must still hold only the first
        // one.
        Assert.Single(_store!.Ledger!.Entries);
    }

    [Fact]
    public void AnAdvertButtonGreysOutWhileNoAdvertIsAvailable()
    {
        Start();
        var go = new GameObject(_w!.World, "Revive");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<AdsButton>();
        _w.World.Tick(1f / 60f);
        Assert.Equal(button.normalColor, image.color);

        _w.Ads.ShowRewardedVideo("revive", this, _ => { });
        // No tick comes between the call and this check, so the button has to change colour as the
        // advert starts and not on a later frame.
        Assert.Equal(button.noAdsColor, image.color); // the one loaded is playing
        // Five seconds cover the 3 s advert and the 0.2 s load of the next one, after which the
        // button is lit again.
        _w.Play(5f);
        Assert.Equal(button.normalColor, image.color);
    }
}
