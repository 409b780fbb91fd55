/*
 * Checks the rules of the shell around the menu: screen requests, the skip button, the flying
 * coins, the settings fan, the no-adverts purchase and which presses may start a level. Each test
 * builds its own ShellWorld, so stored settings and the wallet start afresh. Input goes through
 * Tap, Kick and Lose, or straight to the world's pointer and the UiManager where a case needs it.
 * Adverts and purchases are answered by fakes handed in through the platform callback, which lets
 * a test choose the outcome and its moment. Animations advance only while frames are run.
 */
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Services.Purchases;
using CurveKick.Game.Tests.Services;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The interface manager's and the menu's rules, played through the pointer.</summary>
public class ShellRulesTests
{
    [Fact]
    public void Asking_for_the_screen_already_shown_changes_nothing_not_even_the_coin_bar()
    {
        using var w = new ShellWorld();
        var menu = w.Ui.CurrentScreen;
        // The bar is hidden by hand first, so that a repeated request which showed the menu again
        // would be noticed by the bar coming back.
        w.Ui.NeedHideCoinBar();
        w.Ui.HideCurrentAndShow(ScreenType.Menu, null);
        w.Run(0.5f);
        Assert.Same(menu, w.Ui.CurrentScreen);
        Assert.False(w.Ui.CoinBar!.IsShown);
        Assert.Single(w.Screens);

        // A screen asked for while the last one still hides: the one asked for last is the one that comes.
        w.Ui.HideCurrentAndShow(ScreenType.Restart, null);
        w.Ui.HideCurrentAndShow(ScreenType.Debug, null);
        w.Run(1f);
        Assert.Equal(ScreenType.Debug, w.Ui.CurrentScreen!.ScreenType);
        // The overtaken Restart request must leave nothing behind: one screen is found under the
        // node, not two.
        Assert.Single(w.Node("Screens").GameObject.GetComponentsInChildren<BaseScreen>());
    }

    [Theory]
    [InlineData(2, 1, false, 1f)] // too few levels completed: no skip
    [InlineData(3, 1, true, 1f)]
    [InlineData(3, 3, true, 1.5f)] // three losses in a row: drawn larger
    public void The_skip_button_comes_after_a_loss_once_three_levels_are_completed(int completed, int losses, bool shown, float scale)
    {
        using var w = new ShellWorld(m =>
        {
            ShellWorld.Levels(1)(m);
            StatisticsManager.Instance.LastCompletedLevel = completed;
            m.World.Settings.SetInt(LevelManager.SHOW_RATE_US, 1); // the rating prompt was answered long ago
        });
        Assert.False(w.Ui.IsSkipShown);
        for (int i = 0; i < losses; i++)
        {
            w.Lose();
            // The loss alone does not bring the button. It is expected only after Restart has led
            // back to the menu, which is why the final check stands after the loop.
            Assert.False(w.Ui.IsSkipShown);
            w.WaitFor<RestartScreen>(ScreenType.Restart);
            w.Tap("Screens/RestartScreen/Restart");
            w.WaitFor<MenuScreen>(ScreenType.Menu);
        }
        Assert.Equal(shown, w.Ui.IsSkipShown);
        // In the last row the loop loses three times while the completed count stays 3, so the
        // button is shown at 1.5; with a single loss it is shown at 1.
        Assert.Equal(scale, w.Ui.SkipScale);

        // A completed level puts it away and back to its size.
        w.Win();
        Assert.False(w.Ui.IsSkipShown);
        Assert.Equal(1f, w.Ui.SkipScale);
    }

    [Fact]
    public void A_watched_skip_advert_skips_the_level_with_its_reward_and_each_showing_asks_as_a_new_requester()
    {
        var network = new FakeAdNetwork();
        using var w = new ShellWorld(m => { ShellWorld.Levels(1)(m); StatisticsManager.Instance.LastCompletedLevel = 3; }, platform: p => p.AdNetwork = network);
        w.Lose();
        w.WaitFor<RestartScreen>(ScreenType.Restart);
        w.Tap("Screens/RestartScreen/Restart");
        w.WaitFor<MenuScreen>(ScreenType.Menu);
        var owner = w.Ui.SkipOwner;
        var level = w.Manager.Stages[0];
        w.Tap("SkipLevel");
        // Close without a Grant before it stands for an advert left early, so the button stays and
        // the count remains 3. The second round calls Grant and then Close, which raises the count
        // to 4.
        network.Close(); // closed early: nothing happens
        w.Run(1f);
        Assert.True(w.Ui.IsSkipShown);
        Assert.Equal(3, StatisticsManager.Instance.LastCompletedLevel);

        w.Tap("SkipLevel");
        network.Grant();
        network.Close();
        w.Run(1f);
        Assert.False(w.Ui.IsSkipShown);
        Assert.Equal(4, StatisticsManager.Instance.LastCompletedLevel);
        Assert.Equal(w.Manager.Level!.LevelCoinsReward, w.Coins);
        Assert.True(level.IsDestroyed);
        Assert.Equal(ScreenType.Menu, w.Screen);

        w.Lose();
        w.WaitFor<RestartScreen>(ScreenType.Restart);
        w.Tap("Screens/RestartScreen/Restart");
        // Compared by reference with the owner kept from the first showing: after the next loss
        // the button must ask with a different object.
        Assert.NotSame(owner, w.Ui.SkipOwner);
    }

    [Theory]
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(2, 3, new[] { 0, 0, 2 })]
    [InlineData(7, 1, new[] { 7 })]
    public void A_coin_reward_is_split_over_its_coins_and_each_pays_its_share_as_it_lands(int reward, int coins, int[] shares)
    {
        using var w = new ShellWorld();
        var info = new CoinAnimationInfo { animationsCoinsCount = coins, coinTransform = w.Node("Bars/CoinBar/Slide/Coin") };
        var flying = new List<int>();
        var wallet = new List<float>();
        int landed = 0, done = 0;
        using (w.World.Enter())
        {
            // The wallet is read inside the handler, so each entry is the balance just after that
            // coin's share was paid.
            UiManager.OnCoinEndFlying += () => { landed++; wallet.Add(w.Coins); };
            w.Ui.StartCoinAnimation(info, reward, () => done++, flying.Add, null);
        }
        Assert.False(w.World.Input.Enabled); // the coins pop out
        // Input is blocked only for delayForStartFly. Just past it the pointer works again,
        // although the coins have yet to reach the bar.
        w.Run(info.delayForStartFly + 0.05f);
        Assert.True(w.World.Input.Enabled);
        w.Run(info.moveAnimationInfo.duration + info.delayAfterAnimation + 0.2f);

        Assert.Equal(shares, flying);
        Assert.Equal(coins, landed);
        Assert.Equal(reward, w.Coins);
        // Builds the running sums of the shares: 3, 3, 4 must have been seen as balances of 3, 6
        // and 10.
        Assert.Equal(shares.Select((_, i) => (float)shares.Take(i + 1).Sum()), wallet); // climbing coin by coin
        Assert.Equal(1, done);
        Assert.Equal(1f, w.Ui.CoinBar!.animationTransform!.Scale.X, 3);
    }

    [Fact]
    public void The_settings_fan_shows_vibration_sound_and_mail_and_the_consent_button_once_consent_was_given()
    {
        using var w = new ShellWorld();
        var menu = (MenuScreen)w.Ui.CurrentScreen!;
        w.Store.SetInt(PopupManager.GDPR_ACCEPT, 0);
        w.Tap("Screens/MenuScreen/Fan/Settings");
        Assert.Equal(new[] { SettingsButtonType.Vibro, SettingsButtonType.Sound, SettingsButtonType.Message }, menu.OpenSettingButtons.Select(b => b.SettingsButtonType));
        w.Run(0.5f);
        // Fanned out below the settings button, one step each, in that order.
        var origin = w.Node("Screens/MenuScreen/Fan/Settings").AnchoredPosition;
        // Button k sits k + 1 offsets from the settings button: the first one offset2 away, the
        // third three.
        for (int k = 0; k < 3; k++) Assert.Equal(origin - menu.offset2 * (k + 1), menu.OpenSettingButtons[k].RectTransform.AnchoredPosition);
        w.Tap("Screens/MenuScreen/Fan/Settings");
        w.Run(0.5f);
        Assert.All(menu.settingButtons, b => Assert.False(b.GameObject.ActiveSelf));

        // The flag is changed while the fan is closed, because the set of buttons is looked at
        // again on the next opening.
        w.Store.SetInt(PopupManager.GDPR_ACCEPT, 1);
        w.Tap("Screens/MenuScreen/Fan/Settings");
        Assert.Equal(SettingsButtonType.GDPR, menu.OpenSettingButtons[^1].SettingsButtonType);
        Assert.Equal(4, menu.OpenSettingButtons.Count);
        w.Run(0.5f);
        // Closing folds the last one first.
        w.Tap("Screens/MenuScreen/Fan/Settings");
        // Stops partway through the folding: long enough for the last button to be put away, too
        // short for the first one to have gone.
        w.Run(menu.OpenSettingButtons[0].settingAnim1.duration + menu.animtime * 0.5f);
        Assert.False(menu.OpenSettingButtons[^1].GameObject.ActiveSelf);
        Assert.True(menu.OpenSettingButtons[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fans_switches_flip_the_stored_sound_and_vibration()
    {
        using var w = new ShellWorld();
        w.Tap("Screens/MenuScreen/Fan/Settings");
        w.Run(0.5f);
        w.Tap("Screens/MenuScreen/Fan/Sound");
        w.Tap("Screens/MenuScreen/Fan/Vibro");
        // The default of 1 means a missing key would read as on, so a 0 shows that the tap really
        // stored the switch.
        Assert.Equal((0, 0), (w.Store.GetInt("soundOn", 1), w.Store.GetInt("vibroOn", 1)));
        var menu = (MenuScreen)w.Ui.CurrentScreen!;
        Assert.Equal((menu.soundOffSprite, menu.vibroOffSprite), (menu.soundImage!.sprite, menu.vibroImage!.sprite));
        w.Tap("Screens/MenuScreen/Fan/Sound");
        Assert.Equal(1, w.Store.GetInt("soundOn", 1));
    }

    [Fact]
    public void Tapping_no_adverts_twice_within_a_second_starts_one_purchase()
    {
        var store = new FakeStore();
        using var w = new ShellWorld(platform: p => p.Store = store);
        int started = 0;
        using (w.World.Enter()) IAPManager.OnIAPPurchaseStarted += _ => started++;
        w.Tap("Screens/MenuScreen/Buttons/NoAds");
        // Cancelling ends the first purchase, so the tap 0.4 s later is held back by the time
        // limit and not by a purchase still open.
        store.Refuse(Platform.PurchaseFailureReason.UserCancelled);
        w.Run(0.4f);
        w.Tap("Screens/MenuScreen/Buttons/NoAds");
        Assert.Equal(1, started);
        // By now about 1.4 s have passed since the first tap, so the next one counts again.
        w.Run(1f);
        w.Tap("Screens/MenuScreen/Buttons/NoAds");
        Assert.Equal(2, started);
        store.Approve();
        w.Run(0.5f);
        // Looked up through the parent's Transform, since Node throws when it finds no active node
        // and the button is expected to be inactive.
        Assert.False(w.Node("Screens/MenuScreen/Buttons").Transform.Find("NoAds")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_of_the_menu_never_starts_the_level_and_a_drag_on_the_field_does()
    {
        using var w = new ShellWorld();
        var settings = w.Node("Screens/MenuScreen/Fan/Settings");
        var at = UiSystem.ScreenPointOf(settings);
        // The press begins on the settings button and then moves off it in six steps, to 60 across
        // and -180 along the other axis. Where the press began decides: leaving the button must
        // not turn it into a shot.
        w.World.Input.PointerDown(0, at);
        w.World.Tick(ShellWorld.Frame);
        for (int i = 1; i <= 6; i++) { w.World.Input.PointerMove(0, at + new Vector2(10f * i, -30f * i)); w.World.Tick(ShellWorld.Frame); }
        w.World.Input.PointerUp(0, at + new Vector2(60f, -180f));
        w.Run(0.5f);
        Assert.Equal(ScreenType.Menu, w.Screen);
        Assert.False(w.Manager.Level!.IsGameStarted);

        w.Kick();
        Assert.Equal(ScreenType.Game, w.Screen);
    }
}
