/*
 * Plays the whole shell by tapping interface paths and pressing keys, and checks the screens,
 * popups, wallet and saved values that result. Each test builds its own ShellWorld, whose setup
 * callbacks fix the progress, the levels or the platform before the shell starts. Screens change
 * over several frames, so the tests run time or wait for a screen before they read it. Adverts and
 * consent go through a fake network, which the tests grant and close by hand.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The challenge's way in and out, the back key, and the debug screen.</summary>
public class ChallengeAndKeysTests
{
    [Fact]
    public void A_challenge_starts_from_its_welcome_popup_with_its_leave_button_and_picture_and_is_left_to_the_menu()
    {
        // Progress is set in the setup callback, so the menu already opens with three levels
        // completed.
        using var w = new ShellWorld(m => StatisticsManager.Instance.LastCompletedLevel = 3);
        // Kept from before the challenge, to show at the end that its stage was destroyed and not
        // merely hidden.
        var ordinary = w.Manager.Stages[0];
        w.Tap("Screens/MenuScreen/Buttons/Challenge");
        w.Run(0.5f);
        var welcome = Assert.IsType<ChallengeWelcomePopup>(w.PopupManager.TopPopup);
        Assert.Equal("CHALLENGE 1", welcome.challengeText!.DisplayedText);
        w.Tap("Popups/ChallengeWelcomePopup/Panel/Start");
        Assert.Equal(LevelType.Challenge, w.Manager.CurrentLevelType);
        Assert.Equal(ScreenType.Game, w.Screen);
        Assert.False(StatisticsManager.Instance.IsFirstChallenge);

        var game = w.WaitFor<GameScreen>(ScreenType.Game);
        w.Run(0.1f);
        Assert.False(w.Ui.IsChallengeTutorialAvailable); // once after each visit of the menu
        Assert.True(game.tutorObject!.ActiveSelf);
        Assert.Equal("ui/sprites/tutorials/usual", game.tutorImage!.sprite);
        Assert.False(w.World.Input.Enabled); // the picture is read first
        // The picture holds the input for timeShowTutor; the extra half second covers its going,
        // and only then can the leave button be tapped.
        w.Run(game.timeShowTutor + 0.5f);
        Assert.True(w.World.Input.Enabled);
        w.Tap("Screens/GameScreen/Leave");
        Assert.Equal(ScreenType.Menu, w.Screen);
        Assert.Equal(LevelType.Game, w.Manager.CurrentLevelType);
        Assert.True(ordinary.IsDestroyed);
    }

    [Fact]
    public void The_first_challenge_won_before_the_shop_was_ever_opened_gives_its_skin_which_is_worn_at_once()
    {
        using var w = new ShellWorld(m => StatisticsManager.Instance.LastCompletedLevel = 3);
        w.Tap("Screens/MenuScreen/Buttons/Challenge");
        w.Run(0.5f);
        w.Tap("Popups/ChallengeWelcomePopup/Panel/Start");
        var game = w.WaitFor<GameScreen>(ScreenType.Game);
        // Input is off while the tutorial picture shows, so it is waited out before the level is
        // won.
        w.Run(game.timeShowTutor + 0.5f);

        w.Win();
        var end = w.WaitFor<ChallengeEndScreen>(ScreenType.ChallengeEnd);
        Assert.True(end.Reward.isSkin, "the first challenge's prize is a skin");
        Assert.Equal("skin_redman", end.Reward.shopItem!.InventoryId);
        w.Run(1f);
        w.Tap("Screens/ChallengeEndScreen/Next");

        // Leaving the end screen is what hands over the prize: the skin is then both owned and
        // worn, without a visit to the shop.
        Assert.True(w.Profile.HasItem(end.Reward.shopItem));
        Assert.Equal("skin_redman", w.Profile.CurrentSkinId);
    }

    [Fact]
    public void The_back_key_closes_what_may_be_closed_and_F3_opens_the_debug_screen_in_development_builds()
    {
        using var w = new ShellWorld();
        var ui = UiSystem.For(w.World);

        // The consent cannot be put away; the rating prompt can ("later").
        w.PopupManager.ShowGdpr("menu");
        w.Run(0.5f);
        ui.PressKey(UiKey.Escape);
        w.Run(0.5f);
        Assert.IsType<GDPRPopup>(w.PopupManager.TopPopup);
        w.Tap("Popups/GDPRPopup/Panel/Agree");
        w.Tap("Popups/GDPRPopup/Panel/Ok");
        w.Run(0.5f);
        // Shown only after the consent popup has been accepted and has gone, so that the key meets
        // the rating prompt alone.
        w.PopupManager.ShowRateUs(null);
        w.Run(0.5f);
        ui.PressKey(UiKey.Escape);
        w.Run(0.5f);
        Assert.Null(w.PopupManager.TopPopup);

        // The settings fan folds on it.
        w.Tap("Screens/MenuScreen/Fan/Settings");
        w.Run(0.3f);
        Assert.True(((MenuScreen)w.Ui.CurrentScreen!).InSettings);
        ui.PressKey(UiKey.Escape);
        Assert.False(((MenuScreen)w.Ui.CurrentScreen!).InSettings);

        // The same request is made twice with only the build flag changed between them, so the
        // flag alone decides whether the screen opens.
        TouchManager.RequestDebug(w.World);
        w.Run(0.5f);
        Assert.Equal(ScreenType.Menu, w.Screen); // not a development build
        w.World.App.IsDevelopmentBuild = true;
        TouchManager.RequestDebug(w.World);
        w.WaitFor<DebugScreen>(ScreenType.Debug);
        Assert.True(w.Ui.KeyBar!.IsShown);
        // The back key leaves the debug screen for the menu too.
        ui.PressKey(UiKey.Escape);
        w.Run(0.5f);
        Assert.Equal(ScreenType.Menu, w.Screen);
    }

    [Fact]
    public void The_debug_screen_adds_a_key_up_to_three_and_sets_the_level()
    {
        using var w = new ShellWorld();
        w.World.App.IsDevelopmentBuild = true;
        TouchManager.RequestDebug(w.World);
        w.WaitFor<DebugScreen>(ScreenType.Debug);
        // Five taps against a limit of three: the last two must change neither the wallet nor the
        // key bar.
        for (int i = 0; i < 5; i++) w.Tap("Screens/DebugScreen/Panel/AddKey");
        Assert.Equal(3f, w.Profile.GetWallet<KeyCurrency>()!.Amount);
        Assert.Equal(3, w.Ui.KeyBar!.KeysCount);

        w.Tap("Screens/DebugScreen/Panel/Level");
        // The tap above gives the field the focus, so the characters typed go into it.
        foreach (char c in "12") UiSystem.For(w.World).TypeCharacter(c);
        w.Tap("Screens/DebugScreen/Panel/SetLevel");
        // The number typed is the level to play next, so 12 is stored as 11 completed levels.
        Assert.Equal(11, StatisticsManager.Instance.LastCompletedLevel);
        Assert.Equal(ScreenType.Menu, w.Screen);
    }
}

/// <summary>The bonus level: its bar of three balls and its end screen's multiplier.</summary>
public class BonusLevelTests
{
    private const string Bonus = "templates/stages/field/bonus_01.t.json";

    /// <summary>
    /// Both cases share the path up to the advert's closing. With 30 coins, a watched advert pays
    /// 30 x 5 = 150, and a closed one leaves 30 for the plain button to pay.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bonus_end_screen_multiplies_the_coins_by_five_only_for_an_advert_watched_to_its_end(bool watched)
    {
        var network = new Services.FakeAdNetwork();
        using var w = new ShellWorld(ShellWorld.Levels(1, LevelType.Bonus, Bonus), platform: p => p.AdNetwork = network);
        var bar = Assert.IsType<BonusLevelStages>(w.Ui.CurrentBar);
        Assert.Equal(BonusLevelStages.SHOTS, bar.ShotsLeft);
        w.Kick();
        w.Run(1f);
        // Counts against the bar's own constant: one kick leaves one ball fewer, and the last
        // image turns empty first.
        Assert.Equal(BonusLevelStages.SHOTS - 1, bar.ShotsLeft);
        Assert.Equal(bar.unfullBall, bar.ballsImage[^1].sprite); // the balls empty from the last

        // The level's end, as the level manager hands it to the interface.
        var screen = CompleteBonus(w, coins: 30);
        var next = screen.nextLevelButton!;
        Assert.False(next.Interactable); // "no, thanks" comes after a moment
        w.Tap("Screens/BonusEndScreen/Multiply");
        Assert.False(next.Interactable);
        // The reward is granted before the advert closes; without the grant, the closing alone
        // counts as not watched.
        if (watched) network.Grant();
        network.Close();
        // Waits for either outcome, so a wrong one fails at the checks below and not by running
        // out of time.
        w.RunUntil(() => w.Screen == ScreenType.Menu || next.Interactable, what: "the coins or the buttons back");
        if (watched)
        {
            w.RunUntil(() => w.Screen == ScreenType.Menu);
            Assert.Equal(150f, w.Coins);
            Assert.Contains(Game.Services.Analytics.AnalyticsKeys.Message.OFFER_BONUS_LEVEL_X5_DONE, w.Analytics.Names);
            return;
        }
        // A closed advert gives the buttons back; the plain way pays the coins as they are.
        Assert.True(next.Interactable);
        w.Tap("Screens/BonusEndScreen/Next");
        w.RunUntil(() => w.Screen == ScreenType.Menu);
        Assert.Equal(30f, w.Coins);
        Assert.Contains(Game.Services.Analytics.AnalyticsKeys.Message.OFFER_BONUS_LEVEL_X5_SKIP, w.Analytics.Names);
    }

    /// <summary>
    /// Hands the coins straight to the interface, so the sum is exactly the one given, whatever the
    /// kick before it earned.
    /// </summary>
    private static BonusEndScreen CompleteBonus(ShellWorld w, int coins)
    {
        w.Ui.LevelCompleted(LevelType.Bonus, coins);
        return w.WaitFor<BonusEndScreen>(ScreenType.BonusEnd);
    }
}

/// <summary>The consent popup: OK only with the box ticked, and the advert network told.</summary>
public class ConsentPopupTests
{
    [Fact]
    public void Consent_is_given_only_with_the_box_ticked_and_the_advert_network_hears_it()
    {
        var network = new Services.FakeAdNetwork();
        using var w = new ShellWorld(consented: false, platform: p => p.AdNetwork = network);
        var popup = Assert.IsType<GDPRPopup>(w.PopupManager.TopPopup);
        // The network is told of the missing consent at the start, before the player has answered,
        // and not left without a value.
        Assert.Equal(false, network.Consent);
        Assert.False(popup.okButton!.Interactable);
        w.Tap("Popups/GDPRPopup/Panel/Agree");
        w.Tap("Popups/GDPRPopup/Panel/Agree"); // unticked again
        Assert.False(popup.okButton.Interactable);
        w.Tap("Popups/GDPRPopup/Panel/Agree");
        // Full opacity of the label goes with the ticked box.
        Assert.Equal(1f, popup.okButtonText!.color.A, 3);
        w.Tap("Popups/GDPRPopup/Panel/Ok");
        w.Run(0.5f);
        Assert.Equal(1, w.Store.GetInt(PopupManager.GDPR_ACCEPT, 0));
        Assert.Equal(true, network.Consent);
        Assert.Null(w.PopupManager.TopPopup);
        // Agree was tapped three times (on, off, on) and Ok once; the event is expected three
        // times in all.
        Assert.Equal(3, w.Analytics.Names.Count(n => n == Game.Services.Analytics.AnalyticsKeys.EventName.GDPR_POPUP_ACCEPT));
    }
}
