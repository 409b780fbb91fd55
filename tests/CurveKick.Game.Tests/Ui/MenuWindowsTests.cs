/*
 * Plays the menu's Missions and Map buttons through a ShellWorld and checks what they open, how it
 * closes and that the menu is the current screen afterwards. Each test sets the completed level
 * count in the configure callback, then waits for the menu to be fully shown before it taps or
 * asserts. RunUntil steps frames until a window has come or gone, and fails with the given text if
 * it never does.
 */
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Missions;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.WorldMap;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The menu's missions and map buttons open their windows over the game and come back to the menu.</summary>
public sealed class MenuWindowsTests
{
    [Theory]
    [InlineData(-1, false)]   // one level short: the popup would have no missions to show
    [InlineData(0, true)]
    public void The_missions_button_shows_once_missions_have_started(int levelsPastStart, bool shown)
    {
        using var w = new ShellWorld(m =>
        {
            ShellWorld.Levels(1)(m);
            // The count is taken relative to minLevelsForMissions, so -1 lands just below the
            // threshold and 0 exactly on it, whatever the threshold is.
            StatisticsManager.Instance.LastCompletedLevel = MissionManager.Instance!.minLevelsForMissions + levelsPastStart;
        });
        var menu = w.WaitFor<MenuScreen>(ScreenType.Menu);

        Assert.Equal(shown, menu.missionsButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_missions_button_opens_the_mission_popup_and_its_close_button_shuts_it()
    {
        using var w = new ShellWorld(m =>
        {
            ShellWorld.Levels(1)(m);
            StatisticsManager.Instance.LastCompletedLevel = MissionManager.Instance!.minLevelsForMissions;
        });
        w.WaitFor<MenuScreen>(ScreenType.Menu);

        w.Tap("Screens/MenuScreen/Buttons/Missions");
        w.RunUntil(() => w.PopupManager.TopPopup is MissionPopup, what: "the mission popup");
        // RunUntil returns on the first frame the popup is on top. Tap fails unless Close is what
        // is drawn at its centre, so the popup gets 0.6 s to settle first.
        w.Run(0.6f);
        w.Tap("Popups/MissionPopup/Panel/Close");
        w.RunUntil(() => w.PopupManager.TopPopup == null, what: "the popup to close");

        Assert.Equal(ScreenType.Menu, w.Screen);
        Assert.Contains(PopupType.Mission, w.Popups);
    }

    [Fact]
    public void The_map_button_hides_the_interface_while_the_map_stands_and_play_brings_the_menu_back()
    {
        using var w = new ShellWorld(m =>
        {
            ShellWorld.Levels(1)(m);
            StatisticsManager.Instance.LastCompletedLevel = m.MinLevelsForMap + 2;
        });
        w.WaitFor<MenuScreen>(ScreenType.Menu);

        w.Tap("Screens/MenuScreen/Buttons/Map");
        // No map found counts as not ready yet, so the wait covers both the map's creation and its
        // flight.
        w.RunUntil(() => w.World.FindObjectOfType<WorldMap.Map>() is { IsAnimationEnded: true }, what: "the map's flight");
        Assert.False(w.Manager.gameInterface!.ActiveSelf);
        w.Manager.DestroyMap();
        w.RunUntil(() => w.World.Scenes.GetScene(MapScene.NAME) == null, what: "the map to close");

        Assert.True(w.Manager.gameInterface.ActiveSelf);
        Assert.Equal(ScreenType.Menu, w.Screen);
    }
}
