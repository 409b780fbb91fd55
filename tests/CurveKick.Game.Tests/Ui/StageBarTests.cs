/*
 * Checks that the progress bar follows the level's goals and gives way to popups. States turns the
 * bar's marks into a short string, so a whole bar can be compared at once, and Score or Win moves
 * the level on. Popups are opened through the PopupManager, with half a second run after each
 * change so that the bar can finish sliding.
 */
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The level progress bars: marks filled goal by goal, hidden under popups and back after them.</summary>
public class StageBarTests
{
    /// <summary>
    /// A fill below 0.01 reads as '.', from 0.99 up as '#', and anything between as 'o'. A
    /// three-stage level on its second stage, with fills near 1, 0.5 and 0, gives "#o.".
    /// </summary>
    private static string States(StagesBar bar) =>
        string.Concat(bar.Marks.Select(m => ((ScaledStageImage)m).FillScale switch { < 0.01f => '.', < 0.99f => 'o', _ => '#' }));

    [Fact]
    public void A_three_stage_level_half_fills_the_stage_played_and_fills_each_stage_won()
    {
        using var w = new ShellWorld(ShellWorld.Levels(3));
        var bar = Assert.IsType<UsualLevelBar>(w.Ui.CurrentBar);
        Assert.Equal("o..", States(bar));
        w.Score();
        w.Run(0.5f);
        Assert.Equal("#o.", States(bar));
        w.Score();
        // The third goal ends the level, so Score waits here for the completion and not for
        // another ball.
        w.Score();
        Assert.Equal("###", States(bar));
        // The level is over: the bar slides away, and the next level gets a bar of its own marks.
        Assert.True(bar.IsHided);
        w.WaitFor<EndScreen>(ScreenType.End);
        w.Tap("Screens/EndScreen/Next");
        // The same bar object serves the next level, so the wait is for it to slide back in, not
        // for a new bar.
        w.RunUntil(() => w.Screen == ScreenType.Menu && !bar.IsHided);
        w.Run(0.5f);
        Assert.Equal("o..", States(bar));
        Assert.Equal(("2", "3"), (bar.currentLevelText!.DisplayedText, bar.nextLevelText!.DisplayedText));
    }

    [Fact]
    public void A_popup_hides_the_bar_and_its_closing_brings_it_back_following_the_level_once()
    {
        using var w = new ShellWorld(ShellWorld.Levels(2));
        var bar = w.Ui.CurrentBar!;
        // Two rounds, because the bar must come back after a repeated popup just as after the
        // first.
        for (int round = 0; round < 2; round++)
        {
            var popup = w.PopupManager.ShowPopup(PopupType.RateUs)!;
            w.Run(0.5f);
            Assert.True(bar.IsHided);
            popup.Hide();
            w.Run(0.5f);
            Assert.False(bar.IsHided);
        }
        // Consent closing gives the bar back too; each event still fills one mark once.
        var consent = w.PopupManager.ShowGdpr("menu")!;
        w.Run(0.5f);
        Assert.True(bar.IsHided);
        w.Tap("Popups/GDPRPopup/Panel/Agree");
        w.Tap("Popups/GDPRPopup/Panel/Ok");
        w.Run(0.5f);
        Assert.False(bar.IsHided);
        Assert.True(consent.IsDestroyed);
        w.Score();
        // Score has already moved the level on to stage 1 of 0 and 1, so Win has only the second
        // goal left to play.
        w.Win();
        w.WaitFor<EndScreen>(ScreenType.End);
        w.Tap("Screens/EndScreen/Next");
        w.RunUntil(() => w.Screen == ScreenType.Menu);
        w.Run(0.5f);
        // The next level also has two stages. Its marks must replace the old ones; had they been
        // added, there would be 4.
        Assert.Equal(2, bar.Marks.Count);
    }

    [Fact]
    public void A_popup_during_a_challenge_leaves_its_bar_hidden()
    {
        using var w = new ShellWorld();
        w.Manager.SetDebugChallengeNumber(0); // usual sequence
        w.PopupManager.ShowChallengeWelcomePopup();
        w.Run(0.5f);
        w.Tap("Popups/ChallengeWelcomePopup/Panel/Start");
        w.Run(0.5f);
        var bar = Assert.IsType<UsualSequenceChallengeStages>(w.Ui.CurrentBar);
        Assert.False(bar.IsHided);
        var popup = w.PopupManager.ShowPopup(PopupType.RateUs)!;
        w.Run(0.5f);
        popup.Hide();
        w.Run(0.5f);
        // The same popup gives a usual level's bar back on closing, but during a challenge the bar
        // stays away.
        Assert.True(bar.IsHided);
    }
}
