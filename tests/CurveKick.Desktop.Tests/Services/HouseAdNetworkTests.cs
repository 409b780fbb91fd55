/*
 * Plays the built-in advert network under the game's advert manager and checks loading, showing,
 * rewarding, closing and failing. Start installs a HouseAdNetwork in a new world and writes its
 * events to _heard in the order they come. The tests then move time on with Play, each step chosen
 * to pass or fall short of a duration in Settings. The last test also drives a network by hand,
 * without the manager, to compare its fills for one seed.
 */
using CurveKick.Desktop.Platform.Adverts;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests.Services;

public sealed class HouseAdNetworkTests : IDisposable
{
    private readonly List<string> _heard = new();
    private AdsWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Short, fixed timings that the Play calls below are measured against. A fill of 1 makes each
    /// load succeed, and 0 makes each fail.
    /// </summary>
    private static HouseAdSettings Settings(float fill = 1f) => new()
    {
        rewarded = new HouseAdFill { fillRate = fill, loadSeconds = 1f, retrySeconds = 2f },
        interstitial = new HouseAdFill { fillRate = fill, loadSeconds = 0.5f },
        banner = new HouseAdFill { fillRate = fill, loadSeconds = 0.5f },
        rewardedSeconds = 3f, rewardedEndSeconds = 1f, interstitialSeconds = 4f, interstitialCloseAfterSeconds = 2f,
        creatives = { new HouseCreative { id = "a" }, new HouseCreative { id = "b" } },
    };

    /// <summary>The game's managers over the house network.</summary>
    private HouseAdNetwork Start(HouseAdSettings settings)
    {
        // Assigned inside the install callback, which has run by the time the AdsWorld constructor
        // returns.
        HouseAdNetwork? network = null;
        _w = new AdsWorld(install: world =>
        {
            network = new HouseAdNetwork(world, settings);
            network.RewardedGranted += () => _heard.Add("granted");
            network.RewardedClosed += () => _heard.Add("closed");
            network.InterstitialClosed += () => _heard.Add("interstitial closed");
            network.InterstitialLoadFailed += e => _heard.Add("interstitial " + e);
            network.RewardedAvailabilityChanged += a => _heard.Add("available " + a);
            PlatformServices.For(world).AdNetwork = network;
        });
        return network!;
    }

    [Fact]
    public void ARewardedAdvertPlaysItsCountdownRewardsAtTheEndAndClosesItself()
    {
        var network = Start(Settings());
        var results = new List<bool>();
        // Just past the rewarded load time of 1 s.
        _w!.Play(1.1f);
        Assert.True(network.IsRewardedAvailable);

        _w.Ads.ShowRewardedVideo("revive", this, results.Add);
        var ad = network.Showing!;
        Assert.Equal((HouseAdKind.Rewarded, 3, true), (ad.Kind, ad.Countdown, ad.CanClose));
        _w.Play(2f); // the game is frozen, the advert runs on real time
        // Two of the three seconds have run, so the countdown shows 1 and no result has been given
        // yet.
        Assert.Equal(1, ad.Countdown);
        Assert.Empty(results);
        _w.Play(1.1f);
        // At 3.1 s the countdown is over and the reward is earned, but the advert stays for its
        // end time of 1 s. The next 1.5 s go past that, and it closes by itself.
        Assert.True(ad.RewardEarned);
        _w.Play(1.5f);

        Assert.Null(network.Showing);
        Assert.Equal(new[] { true }, results);
        // The order matters: the grant must come before the close, since the close is where an
        // advert without a grant counts as skipped.
        Assert.Equal(new[] { "available True", "available False", "granted", "closed" }, _heard);
        Assert.Equal(1f, _w.World.Time.TimeScale);
        _w.Play(1.1f);
        Assert.True(network.IsRewardedAvailable); // the next one is loaded
    }

    [Fact]
    public void ClosingARewardedAdvertEarlyGivesNothing()
    {
        var network = Start(Settings());
        var results = new List<bool>();
        _w!.Play(1.1f);
        _w.Ads.ShowRewardedVideo("skip", this, results.Add);
        // Half a second short of the 3 s countdown. Closing is allowed at this point, but it
        // forfeits the reward.
        _w.Play(2.5f);
        network.Close();
        _w.Play(1f);

        Assert.Equal(new[] { false }, results);
        Assert.DoesNotContain("granted", _heard);
        _w.Sink.Single("REWARDED_CLOSED");
    }

    [Fact]
    public void AnAdvertThatCannotBeShownGivesNothing()
    {
        var network = Start(Settings());
        var results = new List<bool>();
        _w!.Play(1.1f);
        _w.Ads.ShowRewardedVideo("revive", this, results.Add);
        network.Abort("no screen");
        // As long as the whole advert would have lasted, 3 s and then 1 s, so a reward still
        // arriving after the abort would be caught.
        _w.Play(4f);

        Assert.Equal(new[] { false }, results);
        Assert.DoesNotContain("granted", _heard);
        Assert.Equal("no screen", _w.Param(_w.Sink.Single("REWARDED_FAILED"), "error"));
    }

    [Fact]
    public void AnInterstitialMayBeClosedOnlyAfterItsFirstSeconds()
    {
        var network = Start(Settings());
        _w!.Play(1f);
        _w.Ads.ShowInterstitial();
        var ad = network.Showing!;
        Assert.Equal(HouseAdKind.Interstitial, ad.Kind);
        // Too early, as two seconds must pass first. The call is ignored and the same advert stays
        // on screen.
        network.Close();
        Assert.Same(ad, network.Showing);
        _w.Play(2.1f);
        Assert.True(ad.CanClose);
        network.Close();
        Assert.Null(network.Showing);
        Assert.Contains("interstitial closed", _heard);
        Assert.Equal(1f, _w.World.Time.TimeScale); // interstitials do not freeze the game

        _w.Play(1f); // loaded again after the close, and this one plays to its end by itself
        _w.Ads.ShowInterstitial();
        _w.Play(4.1f);
        Assert.Null(network.Showing);
        // Both count, the one closed by hand and the one that ran its full 4 s.
        Assert.Equal(2, network.InterstitialsPlayed);
    }

    [Fact]
    public void WithoutFillEveryNoAdvertPathIsMet()
    {
        var network = Start(Settings(fill: 0f));
        var results = new List<bool>();
        // The 1 s load has failed by now and the 2 s retry is not due, so the request below finds
        // no advert and is answered with false at once.
        _w!.Play(1.5f);
        _w.Ads.ShowRewardedVideo("revive", this, results.Add);
        Assert.Equal(new[] { false }, results);
        Assert.Null(network.Showing);

        _w.Ads.ShowInterstitial(); // not ready: loads, and the load finds nothing
        _w.Play(1f);
        Assert.Contains("interstitial no fill", _heard);
        _w.Ads.ShowBanner();
        _w.Play(1f);
        Assert.False(network.BannerVisible);
        Assert.Equal("no fill", _w.Param(_w.Sink.Single("BANNER_FAILED"), "error"));
        Assert.All(_w.Sink.Events.Where(e => e.key == "INTERSTITIAL_FAILED"), e => Assert.Equal("no fill", _w.Param(e, "error")));
    }

    [Fact]
    public void TheBannerShowsOnceLoadedAndTheSameSeedFillsTheSameWay()
    {
        var network = Start(Settings());
        _w!.Ads.ShowBanner();
        // The banner was asked for before it had loaded. It appears by itself once the 0.5 s load
        // is over, and opening the shop hides it.
        Assert.False(network.BannerVisible);
        _w.Play(0.6f);
        Assert.True(network.BannerVisible);
        _w.Ads.ShopOpened();
        Assert.False(network.BannerVisible);

        // Writes twelve load attempts at half fill as a string, 1 for filled and 0 for not. A tick
        // of 1 s outlasts the 0.5 s load, and one of 10 s ends the 4 s advert, so that the next
        // attempt starts clean.
        static string Fills(int seed)
        {
            using var world = new World();
            var s = Settings(0.5f);
            s.seed = seed;
            var n = new HouseAdNetwork(world, s);
            var outcome = "";
            n.InterstitialLoadFailed += _ => outcome += "0";
            n.Initialize("4C0FFEE7", AdUnits.Interstitial);
            for (int i = 0; i < 12; i++)
            {
                n.LoadInterstitial();
                n.Tick(1f);
                if (n.IsInterstitialReady) { outcome += "1"; n.ShowInterstitial("game"); n.Tick(10f); }
            }
            return outcome;
        }
        Assert.Equal(Fills(3), Fills(3));
        // Both outcomes must occur, or the equality above would also hold for a network that
        // ignores its seed and always answers alike.
        Assert.Contains('0', Fills(3));
        Assert.Contains('1', Fills(3));
    }
}
