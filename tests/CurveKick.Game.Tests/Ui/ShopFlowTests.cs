/*
 * Takes the shop and the key chest through the game's own flow, one from the menu and one after a
 * won level. Both tests wait for a screen or popup to be ready before tapping, since a tap on a
 * covered button fails. The chest test compares the wallet with the rewards the chest reports, so
 * it holds whatever the cells contain.
 */
using CurveKick.Game.Feedback;
using CurveKick.Game.Profile;
using CurveKick.Game.Tests.Feedback;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.Ui.Shop;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The shop's window and popups inside the game's own flow: reached from the menu and after a level, answered with sound.</summary>
public sealed class ShopFlowTests
{
    [Fact]
    public void The_menu_opens_the_shop_and_its_back_button_returns_to_the_menu()
    {
        using var w = new ShellWorld(ShellWorld.Levels(1));
        w.WaitFor<MenuScreen>(ScreenType.Menu);

        w.Tap("Screens/MenuScreen/Buttons/Shop");
        var shop = w.WaitFor<ShopWindow>(ScreenType.Shop);
        Assert.True(shop.IsHumanShop);
        w.Run(1f);
        w.Tap("Screens/ShopWindow/Top/Back");

        w.WaitFor<MenuScreen>(ScreenType.Menu);
        // Game screens are left out and only the last three entries compared, so the check covers
        // the way into the shop and back.
        Assert.Equal(new[] { ScreenType.Menu, ScreenType.Shop, ScreenType.Menu }, w.Screens.Where(s => s != ScreenType.Game).TakeLast(3));
    }

    [Fact]
    public void Three_keys_open_the_key_chest_after_a_won_level_its_cells_sound_and_their_coins_fly_to_the_bar()
    {
        using var w = new ShellWorld(ShellWorld.Levels(1));
        using var sounds = new SoundRecorder(w.World);
        int landed = 0;
        using (w.World.Enter()) UiManager.OnCoinEndFlying += () => landed++;
        w.Profile.UpdateWallet<KeyCurrency>(3);
        w.WaitFor<MenuScreen>(ScreenType.Menu);

        w.Win();
        w.WaitFor<EndScreen>(ScreenType.End);
        w.Tap("Screens/EndScreen/Next");
        w.RunUntil(() => w.PopupManager.TopPopup is GameKeyPopup { IsOpenable: true }, what: "the key chest");
        var chest = (GameKeyPopup)w.PopupManager.TopPopup!;
        w.Run(0.5f);
        float before = w.Coins;
        // The end screen's reward flies to the bar as well, so the landing count and the starting
        // balance are taken only once the chest is open.
        landed = 0;
        for (int cell = 0; cell < 3; cell++)
        {
            // Input can be switched off while coins pop out of a cell, and a tap made then would
            // be lost.
            w.RunUntil(() => w.World.Input.Enabled, what: "the chest to take a finger");
            w.Tap($"Popups/GameKeyPopup/Panel/Cells/Cell{cell}");
            w.Run(0.3f);
        }
        w.Run(3f);

        Assert.Equal(0, chest.Chest.KeysCount);
        // Skins bring no coins, and the pattern drops them along with null rewards. If all three
        // cells hold skins the sum is 0, and the check that coins landed is skipped.
        int coins = Enumerable.Range(0, 3).Select(chest.Chest.OpenedReward).Where(r => r is { isSkin: false }).Sum(r => r!.coinsCount);
        Assert.Equal(before + coins, w.Coins);
        if (coins > 0) Assert.True(landed > 0, "the coins flew into the coin bar");
        Assert.Contains(GameSoundType.ClaimReward, sounds.Types);   // the end screen's reward
        Assert.Contains(GameSoundType.OpenReward, sounds.Types);    // the cells
    }
}
