/*
 * Follows the player's path from the first menu through a won level and its payout back to the
 * menu. The shell is driven by kicks and taps, while coins and the first goal are reported
 * straight to the current stage. ShellWorld's lists of screens and completions then show that each
 * step came once and in order.
 */
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The screens one after the other, as a player goes from the menu through a level and back.</summary>
public class ScreenFlowTests
{
    [Fact]
    public void The_first_start_shows_the_menu_with_the_hand_the_coin_bar_and_the_level_bar()
    {
        using var w = new ShellWorld();
        Assert.Equal(ScreenType.Menu, w.Screen);
        var hand = w.World.FindObjectOfType<TutorialAnimation>()!;
        Assert.True(hand.IsAnimationStarted);
        Assert.True(w.Ui.CoinBar!.IsShown);
        var bar = Assert.IsType<UsualLevelBar>(w.Ui.CurrentBar);
        Assert.False(bar.IsHided);
        Assert.Equal(("1", "2"), (bar.currentLevelText!.DisplayedText, bar.nextLevelText!.DisplayedText));
    }

    [Fact]
    public void A_won_level_goes_through_the_end_screen_which_pays_its_coins_once_and_back_to_the_menu()
    {
        using var w = new ShellWorld(ShellWorld.Levels(2));
        var first = w.Manager.Stages[0];
        w.Kick();
        Assert.Equal(ScreenType.Game, w.Screen);
        Assert.False(w.Ui.CoinBar!.IsShown);
        // The coins are reported before the stage completes, so they count towards this level: the
        // reward expected below is these 3 plus LevelCoinsReward.
        w.CurrentStage.CoinsCollected(3);
        w.CurrentStage.StageCompleted();
        w.RunUntil(() => w.Manager.CurrentStageNumber == 1 && w.Manager.Level!.IsShotAvailable);
        w.Score();
        Assert.Single(w.Completions);
        // The level is complete but the wallet is still empty, because the coins are paid only
        // from the end screen.
        Assert.Equal(0f, w.Coins);

        var end = w.WaitFor<EndScreen>(ScreenType.End);
        int reward = end.Reward.coinsCount;
        Assert.Equal(3 + w.Manager.Level!.LevelCoinsReward, reward);
        Assert.True(w.Ui.CoinBar.IsShown);
        w.Tap("Screens/EndScreen/Next");
        w.Tap("Screens/EndScreen/Next"); // a second tap changes nothing
        w.RunUntil(() => w.Screen == ScreenType.Menu, what: "the menu after the coins flew");
        Assert.Equal(reward, w.Coins);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, StatisticsManager.Instance.LastCompletedLevel);
        // Two more seconds give a payout started by the second tap time to land; the balance must
        // not move.
        w.Run(2f);
        Assert.Equal(reward, w.Coins);
        Assert.Equal(new[] { ScreenType.Menu, ScreenType.Game, ScreenType.End, ScreenType.Menu }, w.Screens);
    }
}
