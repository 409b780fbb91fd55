/*
 * Loses levels in a running shell and follows what comes next: the restart screen, or the dead
 * screen with its countdown and revive. The fake advert network and remote configuration are
 * fields that Start hands to the shell, so a test can set the revive's first stage beforehand and
 * finish the advert by hand afterwards. xUnit makes a new instance for each case, so nothing
 * carries over between them.
 */
using System.Globalization;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Services;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>After a loss: the restart screen at once early in a level, else the dead screen with its revive for an advert.</summary>
public class LossScreenTests
{
    private readonly FakeAdNetwork _network = new();
    private readonly FakeRemoteConfig _remote = new();

    private ShellWorld Start(int? minStageForRevive = null, int stages = 3)
    {
        // Without a value the key is left out of the remote configuration, so the game's default
        // applies.
        if (minStageForRevive is { } m) _remote.Server["MinStageForRevive"] = m.ToString(CultureInfo.InvariantCulture);
        return new ShellWorld(ShellWorld.Levels(stages), platform: p => { p.AdNetwork = _network; p.RemoteConfig = _remote; });
    }

    /// <summary>
    /// The setting counts stages from 1 and the stage number from 0: with 3, stage 2 is the first
    /// to offer the revive (2 + 1 = 3), and with 1 it is stage 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)] // the default 3: stages 0 and 1 go straight to the restart screen
    [InlineData(null, 1, false)]
    [InlineData(null, 2, true)]
    [InlineData(1, 0, true)]     // the remote value offers the revive from the first stage
    public void The_revive_is_offered_from_its_stage_on_and_earlier_losses_restart_at_once(int? minStageForRevive, int stage, bool offered)
    {
        using var w = Start(minStageForRevive);
        int restarts = 0;
        using (w.World.Enter()) UiManager.OnRestart += () => restarts++;
        w.Kick();
        // Set directly, so the stages before it need not be played.
        w.Manager.currentStageNumber = stage;
        Level.RaiseLevelLosed();
        // Without the offer the restart is raised within the loss itself; with it, the game screen
        // stays up until timeToShowDead has passed.
        Assert.Equal(offered ? 0 : 1, restarts);
        Assert.Equal(offered ? ScreenType.Game : ScreenType.Restart, w.Screen);
        w.Run(w.Ui.timeToShowDead + 0.1f);
        Assert.Equal(offered ? ScreenType.Dead : ScreenType.Restart, w.Screen);

        if (!offered)
        {
            w.WaitFor<RestartScreen>(ScreenType.Restart);
            w.Tap("Screens/RestartScreen/Restart");
            Assert.Equal(ScreenType.Menu, w.Screen);
            Assert.Equal(0, w.Manager.CurrentStageNumber); // the level starts again
        }
    }

    [Fact]
    public void A_challenge_always_gets_the_dead_screen()
    {
        // The default setting is kept on purpose: an ordinary level lost on its first stage would
        // restart at once, so the dead screen shows that a challenge is not held to it.
        using var w = Start();
        w.Manager.SetDebugChallengeNumber(0);
        w.PopupManager.ShowChallengeWelcomePopup();
        w.Run(0.5f);
        w.Tap("Popups/ChallengeWelcomePopup/Panel/Start");
        Assert.Equal(LevelType.Challenge, w.Manager.CurrentLevelType);
        w.Run(3f);
        w.Kick();
        Level.RaiseLevelLosed();
        w.Run(w.Ui.timeToShowDead + 0.1f);
        Assert.Equal(ScreenType.Dead, w.Screen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_revive_advert_watched_to_its_end_revives_and_a_closed_one_resumes_the_countdown(bool watched)
    {
        using var w = Start(1);
        // One goal moves the level on to stage 1, so the revive can be seen to return there and
        // not to the start.
        w.Score();
        var lostOn = w.CurrentStage;
        w.Lose();
        var dead = w.WaitFor<DeadScreen>(ScreenType.Dead);
        w.Run(2f);
        float left = dead.TimeLeft;
        w.Tap("Screens/DeadScreen/Continue");
        Assert.Equal(1, _network.RewardedShown);
        Assert.False(dead.IsCounting);
        // A second passes with the advert open, which the countdown must not lose.
        w.Run(1f);
        if (watched) _network.Grant();
        _network.Close();
        w.Run(1f);

        Assert.Equal(watched, w.Manager.IsRebornedLevel);
        if (watched)
        {
            Assert.Equal(ScreenType.Game, w.Screen);
            Assert.Equal(1, w.Manager.CurrentStageNumber);
            Assert.NotSame(lostOn, w.CurrentStage); // the stage was built again
        }
        else
        {
            // The countdown goes on from where it stopped (the advert froze the game meanwhile).
            Assert.Equal(ScreenType.Dead, w.Screen);
            Assert.True(dead.IsCounting);
            // Only the second after the closing counts, give or take a few frames. Had the
            // advert's second counted as well, about 2 s would be gone, outside the range.
            Assert.InRange(dead.TimeLeft, left - 1.1f, left - 0.1f);
        }
    }

    [Fact]
    public void Without_a_choice_the_dead_screen_restarts_after_its_countdown_and_its_restart_waits_a_moment()
    {
        using var w = Start(1);
        int restarts = 0;
        using (w.World.Enter()) DeadScreen.OnRestart += () => restarts++;
        w.Lose();
        var dead = w.WaitFor<DeadScreen>(ScreenType.Dead);
        var restart = dead.restartButton!;
        Assert.False(restart.Interactable);
        w.Run(DeadScreen.RESTART_DELAY);
        Assert.True(restart.Interactable);
        // Stops 0.7 s short of the countdown's end to show that nothing fires early; the next
        // second passes the end by about 0.3 s.
        w.Run(dead.timerTime - DeadScreen.RESTART_DELAY - 0.7f);
        Assert.Equal(0, restarts);
        w.Run(1f);
        Assert.Equal(1, restarts);
        // One more second shows that the restart is raised once and not again while the menu comes
        // up.
        w.Run(1f);
        Assert.Equal(1, restarts);
        Assert.Equal(ScreenType.Menu, w.Screen);
    }
}
