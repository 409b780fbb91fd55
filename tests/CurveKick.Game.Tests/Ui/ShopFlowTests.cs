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
        Assert.Equal(new[] { ScreenType.Menu, ScreenType.Shop, ScreenType.Menu }, w.Screens.Where(s => s != ScreenType.Game).TakeLast(3));
    }

    [Fact]
    public void Three_keys_open_the_key_chest_after_a_won_level_and_its_cells_sound()
    {
        using var w = new ShellWorld(ShellWorld.Levels(1));
        using var sounds = new SoundRecorder(w.World);
        w.Profile.UpdateWallet<KeyCurrency>(3);
        w.WaitFor<MenuScreen>(ScreenType.Menu);

        w.Win();
        w.WaitFor<EndScreen>(ScreenType.End);
        w.Tap("Screens/EndScreen/Next");
        w.RunUntil(() => w.PopupManager.TopPopup is GameKeyPopup { IsOpenable: true }, what: "the key chest");
        var chest = (GameKeyPopup)w.PopupManager.TopPopup!;
        w.Run(0.5f);
        w.Tap("Popups/GameKeyPopup/Panel/Cells/Cell0");
        w.Run(0.5f);

        Assert.Equal(2, chest.Chest.KeysCount);
        Assert.Contains(GameSoundType.ClaimReward, sounds.Types);   // the end screen's reward
        Assert.Contains(GameSoundType.OpenReward, sounds.Types);    // the cell
    }
}
