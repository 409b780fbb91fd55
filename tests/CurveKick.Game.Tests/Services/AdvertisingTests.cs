/*
 * Drives the adverts through a fake network inside a simulated world, and checks the callbacks,
 * the frozen game time and the analytics events. Rewarded adverts are asked for directly, while
 * interstitials follow from finished levels and restarts, and banners from the level reached. Run
 * advances the world by frames and Play by seconds; what the fake network answers to a rewarded
 * advert reaches the game only when a frame runs. The pacing tests depend on the order of creating
 * levels, playing time and completing a level.
 */
using CurveKick.Game.Services.Ads;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Services;

/// <summary>
/// Every request made through Ask adds its outcome to one list, so the list's length shows how
/// often callbacks ran as well as what they said.
/// </summary>
public sealed class RewardedAdvertTests : IDisposable
{
    private readonly AdsWorld _w = new();
    private readonly List<bool> _results = new();
    private readonly object _owner = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Requests share one owner unless a test passes another, which matters where failures are
    /// reported per requester.
    /// </summary>
    private void Ask(string placement = "revive", object? owner = null) =>
        _w.Ads.ShowRewardedVideo(placement, owner ?? _owner, ok => _results.Add(ok));

    [Fact]
    public void WatchedToTheEndRewardsOnceOnTheNextFrameWithTheGameFrozenMeanwhile()
    {
        int shows = 0;
        AdvertisingManager.OnAdsShow += () => shows++;
        Ask("skip");
        // The advert opens within the call itself: one show on the network, one event, and a time
        // scale of 0 before any frame has run.
        Assert.Equal((1, 1, 0f), (_w.Network.RewardedShown, shows, _w.World.Time.TimeScale));
        Assert.True(_w.Ads.IsRewardedShowing);

        _w.Network.Grant();
        _w.Network.Close();
        Assert.Empty(_results); // the network's answers are delivered by the frame
        _w.World.Run(1);

        Assert.Equal(new[] { true }, _results);
        Assert.Equal(1f, _w.World.Time.TimeScale);
        var shown = _w.Sink.Single("REWARDED_SHOW");
        Assert.Equal("skip", _w.Param(shown, "placement"));
        // A further second goes by to show that the callback does not run again and that the state
        // returns to None.
        _w.Play(1f);
        Assert.Equal(new[] { true }, _results);
        Assert.Equal(RewardedState.None, _w.Ads.RewardedState);
    }

    [Theory]
    [InlineData(0.2f, true)]   // a late "rewarded" inside the grace still counts
    [InlineData(0.6f, false)]  // after it, the advert was closed early
    public void ClosedEarlyGivesNoRewardUnlessTheRewardFollowsWithinTheGrace(float rewardAfter, bool rewarded)
    {
        Ask();
        // The network closes without granting, so the outcome stays open for a short grace. The
        // game is unfrozen already at the close and does not wait for the grace to end.
        _w.Network.Close();
        _w.World.Run(1);
        Assert.Equal(1f, _w.World.Time.TimeScale); // unfrozen at the close
        _w.Play(rewardAfter);
        // With 0.2 s the grant still falls inside the grace and turns the result to true. With 0.6
        // s the request has already been settled as false, and the late grant must neither change
        // that nor call back again.
        _w.Network.Grant();
        _w.Play(1f);

        Assert.Equal(new[] { rewarded }, _results);
        Assert.Single(_w.Sink.Events, e => e.key == (rewarded ? "REWARDED_SHOW" : "REWARDED_CLOSED"));
    }

    [Fact]
    public void ASecondRequestWhileOneShowsFailsAtOnceAndLeavesTheFirstAlone()
    {
        var second = new List<bool>();
        Ask("revive");
        _w.Network.Close();
        _w.World.Run(1); // inside the close grace
        // The first advert is off the screen but its request is still undecided, so a new one is
        // refused in the same call and nothing more is shown. Were it let in, the grant below
        // could be credited to the wrong placement.
        _w.Ads.ShowRewardedVideo("skip", new object(), ok => second.Add(ok));
        Assert.Equal(new[] { false }, second);
        Assert.Equal(1, _w.Network.RewardedShown);

        _w.Play(0.1f);
        _w.Network.Grant();
        _w.Play(1f);

        Assert.Equal(new[] { true }, _results);
        Assert.Equal("revive", _w.Param(_w.Sink.Single("REWARDED_SHOW"), "placement"));
    }

    [Fact]
    public void WithoutAnAdvertTheRequestFailsAtOnceAndChangesNothing()
    {
        _w.Network.RewardedAvailable = false;
        int shows = 0;
        AdvertisingManager.OnAdsShow += () => shows++;
        Ask();

        Assert.Equal(new[] { false }, _results);
        _w.Play(1f);
        Assert.Equal((0, 0, 1f), (_w.Network.RewardedShown, shows, _w.World.Time.TimeScale));
        Assert.DoesNotContain(_w.Sink.Events, e => e.key.StartsWith("REWARDED_", StringComparison.Ordinal));
        // The request itself is still logged once, even though no REWARDED_ event follows.
        Assert.Single(_w.Sink.Events, e => e.key == "ad_request_config");
    }

    [Fact]
    public void WithoutNetworkOnlyARequestersFirstFailureIsReported()
    {
        _w.World.App.InternetReachable = false;
        var other = new object();
        Ask(owner: _owner);
        Ask(owner: _owner);
        Assert.Equal(new[] { false, false }, _results);
        _w.Play(0.5f);
        Ask("gift_open", other);
        _w.Play(0.5f);

        // Three requests, two reports: the repeated one from the first owner is left out, though
        // its callback still gets false. The other owner's first failure is reported under its own
        // placement.
        var failures = _w.Sink.Events.Where(e => e.key == "REWARDED_FAILED").ToList();
        Assert.Equal(2, failures.Count);
        Assert.All(failures, e => Assert.Equal("no internet", _w.Param(e, "error")));
        Assert.Equal(new[] { "revive", "gift_open" }, failures.Select(e => _w.Param(e, "placement")));
    }

    [Fact]
    public void AFailedShowReportsItsErrorAndCallsBackFalse()
    {
        Ask("bonus_level_x5_reward");
        _w.Network.FailShow("network timeout");
        _w.World.Run(1);

        Assert.Equal(new[] { false }, _results);
        Assert.Equal(1f, _w.World.Time.TimeScale);
        Assert.Equal("network timeout", _w.Param(_w.Sink.Single("REWARDED_FAILED"), "error"));
        Assert.False(_w.Ads.IsRewardedShowing);
    }

    [Fact]
    public async Task AnswersFromAnotherThreadAreRecordedOnTheMainThread()
    {
        Ask();
        await Task.Run(() => { _w.Network.Grant(); _w.Network.Close(); });
        // After the await the test may continue on a different thread, so the world is made
        // current again before it is used.
        _w.World.MakeCurrent();
        // The answers given on the other thread are only held at this point; the callback runs in
        // the frames that follow.
        Assert.Empty(_results);
        _w.World.Run(2);
        Assert.Equal(new[] { true }, _results);
    }

    [Fact]
    public void AvailabilityChangesAreAnnouncedAndTheConsentIsTheStoredOne()
    {
        var seen = new List<bool>();
        AdvertisingManager.OnRewardedAvailable += seen.Add;
        _w.Network.Availability(false);
        _w.Network.Availability(true);
        // No frame runs in between, so availability is passed on at once, unlike the answers to a
        // shown advert.
        Assert.Equal(new[] { false, true }, seen);
        Assert.False(_w.Network.Consent); // never confirmed

        _w.Ads.SetConsent(true);
        Assert.True(_w.Network.Consent);
    }
}

/// <summary>
/// The settings store outlives a restart within a test, which lets a test set the finished levels
/// beforehand or check what a later start remembers.
/// </summary>
public sealed class InterstitialAndBannerTests : IDisposable
{
    private AdsWorld _w;

    public InterstitialAndBannerTests() => _w = new AdsWorld();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The level count is written first because the new world starts from it, and the old world is
    /// disposed before its successor is built. The purchase store is a new one each time, so
    /// anything bought earlier is known only through the kept settings.
    /// </summary>
    private void Restart(Action<FakeRemoteConfig>? remote = null, int completed = 0, Action<FakeAdNetwork>? network = null)
    {
        var store = _w.Store;
        store.SetInt("LastCompletedLevel", completed);
        _w.World.Dispose();
        _w = new AdsWorld(store, new FakeStore(), remote, network);
    }

    private int Shown => _w.Network.InterstitialsShown;

    /// <summary>
    /// By default the first interstitial needs level 4 to be next and 30 s of play. Two completed
    /// levels make level 3 next, which fails whatever the time. With three completed, 29 s plus the
    /// 0.6 s played below is still short of 30, while 31 s is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 0)]  // 2 completed, level 3 next: below the interstitial level
    [InlineData(2, 29f, 0)]   // 3 completed, too soon after the start
    [InlineData(2, 31f, 1)]
    public void TheFirstInterstitialWaitsForItsLevelAndItsTime(int completedBefore, float played, int expected)
    {
        Restart(completed: completedBefore);
        _w.Play(played);
        _w.CompleteLevel();
        _w.Play(0.4f);
        Assert.Equal(0, Shown); // half a second after the level's end
        _w.Play(0.2f);
        Assert.Equal(expected, Shown);
        Assert.Equal(expected, _w.Sink.Events.Count(e => e.key == "INTERSTITIAL_SHOW"));
    }

    [Fact]
    public void LaterInterstitialsNeedTheTimeAndTheLevelsBetweenAdverts()
    {
        Restart(completed: 5);
        _w.Play(31f);
        _w.CompleteLevel();
        _w.Play(1f);
        Assert.Equal(1, Shown);
        // The first advert ends the start period; from here on the time and the number of levels
        // since the last advert decide.
        Assert.False(_w.Checker.IsStartTime);

        // Levels are counted when they are created, not when they are completed.
        for (int i = 0; i < 2; i++) _w.CreateLevel();
        _w.Play(45f);
        _w.CompleteLevel();
        _w.Play(1f);
        Assert.Equal(1, Shown); // 45 s, but only 2 new levels

        // The refused attempt reset nothing, so the two levels counted before it remain and this
        // one makes three.
        _w.CreateLevel();
        _w.CompleteLevel();
        _w.Play(1f);
        Assert.Equal(2, Shown); // 3 levels and 46 s
        // Showing an advert sets both the level count and the clock back, so the next round starts
        // from zero.
        Assert.Equal((0, true), (_w.Checker.GameNumber, _w.Checker.CurrentTime < 2f));

        for (int i = 0; i < 3; i++) _w.CreateLevel();
        _w.Play(30f);
        _w.CompleteLevel();
        _w.Play(1f);
        Assert.Equal(2, Shown); // 3 levels but 31 s
    }

    [Fact]
    public void ARewardedAdvertRestartsTheClockAndFrozenTimeDoesNotCount()
    {
        Restart(completed: 5);
        _w.Play(20f);
        _w.Ads.ShowRewardedVideo("revive", this, _ => { });
        _w.Play(60f); // frozen: the advert plays
        // The clock went back to 0 when the rewarded advert opened, and the 60 s at time scale 0
        // add nothing to it.
        Assert.Equal(0f, _w.Checker.CurrentTime);
        _w.Network.Grant();
        _w.Network.Close();
        _w.Play(20f);
        _w.CompleteLevel();
        _w.Play(1f);
        Assert.Equal(0, Shown); // the rewarded advert counts as an advert: 40 s from it are needed
        Assert.False(_w.Checker.IsStartTime);
    }

    [Fact]
    public void ARestartWithoutReviveTriesAtOnce()
    {
        Restart(completed: 3);
        _w.Play(31f);
        // The restart path shows the advert inside the call, without the half second that follows
        // a finished level.
        UiManager.RaiseRestart(_w.World);
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void TheRemoteValuesSetThePace()
    {
        // One completed level and six seconds of play would fail both defaults, so an advert here
        // shows that both remote values were taken.
        Restart(r => { r.Server["MinTimeInterstitialForStart"] = "5"; r.Server["MinLevelsForInterstitial"] = "1"; });
        _w.Play(6f);
        _w.CompleteLevel();
        _w.Play(1f);
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void AnInterstitialNotReadyIsLoadedInsteadAndAFailedLoadIsReported()
    {
        Restart(completed: 3);
        _w.Network.InterstitialReady = false;
        // Taken as a baseline, because loads may already have happened while the world started.
        int loads = _w.Network.InterstitialLoads;
        _w.Play(31f);
        _w.CompleteLevel();
        _w.Play(1f);
        // The missed chance is not made up for later in that second; it only starts a load.
        Assert.Equal((0, loads + 1), (Shown, _w.Network.InterstitialLoads));
        _w.Network.FailInterstitialLoad("no fill");
        _w.World.Run(1);
        Assert.Equal("no fill", _w.Param(_w.Sink.Single("INTERSTITIAL_FAILED"), "error"));
        _w.Network.CloseInterstitial();
        // Closing an advert loads the next one. The exact count also shows that the failed load
        // did not start another by itself in the frame between.
        Assert.Equal(loads + 2, _w.Network.InterstitialLoads);
    }

    /// <summary>
    /// The banner needs four completed levels where the interstitial needs three, although both
    /// remote limits default to 4.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void TheBannerShowsFromItsLevelAsSoonAsTheRemoteValuesAreIn(int completed, bool shown)
    {
        Restart(completed: completed);
        Assert.Equal(shown, _w.Network.BannerVisible);
        Assert.Equal(shown ? 1 : 0, _w.Sink.Events.Count(e => e.key == "BANNER_SHOW"));
        if (shown) return;
        _w.CompleteLevel(); // now level 5
        _w.Play(1f);
        Assert.True(_w.Network.BannerVisible);
    }

    [Fact]
    public void AFailedBannerIsLoadedAgainByTheNextRequest()
    {
        Restart(completed: 6, network: n => n.BannerFills = false);
        Assert.False(_w.Network.BannerVisible);
        _w.World.Run(1);
        Assert.Equal("no fill", _w.Param(_w.Sink.Single("BANNER_FAILED"), "error"));

        _w.Network.BannerFills = true;
        // A failed load is not final: this request loads once more, and the one after it finds the
        // banner loaded, which leaves two loads in all.
        _w.Ads.ShowBanner();
        Assert.True(_w.Network.BannerVisible);
        _w.Ads.ShowBanner();
        Assert.Equal(2, _w.Network.BannerLoads); // loaded once it succeeded
    }

    [Fact]
    public void TheShopAndTheMapHideTheBannerWhileTheyAreOpen()
    {
        Restart(completed: 6);
        _w.Ads.ShopOpened();
        Assert.False(_w.Network.BannerVisible);
        _w.Ads.MapOpened();
        // Shop and map each hold the banner back on their own, so closing the shop is not enough
        // while the map is open.
        _w.Ads.ShopClosed();
        Assert.False(_w.Network.BannerVisible);
        _w.Ads.MapClosed();
        Assert.True(_w.Network.BannerVisible);
    }

    [Theory]
    [InlineData(IAPType.NoADS)]
    [InlineData(IAPType.NoADSOffer)]
    public void ANoAdvertsPurchaseRemovesTheBannerAtOnceAndEveryInterstitial(IAPType product)
    {
        Restart(completed: 6);
        Assert.True(_w.Network.BannerVisible);
        _w.Purchases.Buy(product);
        _w.PurchaseStore.Approve();
        Assert.False(_w.Network.BannerVisible);

        _w.Play(100f);
        // Level, time and readiness would allow an advert here, and both the finished level and
        // the restart try for one; the purchase alone stops them.
        _w.CompleteLevel();
        _w.Play(1f);
        UiManager.RaiseRestart(_w.World);
        Assert.Equal(0, Shown);
        Assert.False(_w.Network.BannerVisible);

        Restart(completed: 8); // and after the next start
        _w.Play(100f);
        _w.CompleteLevel();
        _w.Play(1f);
        // The new purchase store knows of no purchase, so the saved flag does the work. The banner
        // is not even loaded, which goes further than hiding it.
        Assert.Equal((0, false, 0), (Shown, _w.Network.BannerVisible, _w.Network.BannerLoads));
    }
}
