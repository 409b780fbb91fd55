using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Missions;
using CurveKick.Game.Ui.Shell;
using CurveKick.Game.WorldMap;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// What a player does on the menu between two levels: open the missions popup when a mission is
/// finished and claim it (and the prize when the road is full), and now and then open the world map,
/// watch the kick, swipe along the strip and press play. Everything is pressed through the
/// interface's pointer events, as a player's finger would; the interface player holds still meanwhile.
/// </summary>
internal sealed class MenuVisits
{
    /// <summary>Levels between two visits of the map.</summary>
    public int MapEvery { get; init; } = 6;
    public bool ClaimMissions { get; init; } = true;
    /// <summary>Game time a map visit may take before it counts as stuck and the map is closed.</summary>
    public const float MAX_MAP_SECONDS = 30f;

    private readonly World world;
    private readonly LevelManager manager;
    private readonly Action step;
    private readonly InterfacePlayer? ui;
    private int levelsSinceMap;

    public MenuVisits(World world, LevelManager manager, Action step, InterfacePlayer? ui = null)
    {
        this.world = world;
        this.manager = manager;
        this.step = step;
        this.ui = ui;
    }

    /// <summary>A level has ended and the next one waits for its first shot.</summary>
    public void BetweenLevels(AutoPlayReport report)
    {
        if (ui != null) ui.Paused = true;
        try { Visit(report); }
        finally { if (ui != null) ui.Paused = false; }
    }

    private void Visit(AutoPlayReport report)
    {
        if (ClaimMissions) ClaimFinished(report);
        levelsSinceMap++;
        int completed;
        using (world.Enter()) completed = StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0;
        // The map is opened from the menu: after a loss the game screen stands instead, and the visit
        // waits for a level that begins on the menu.
        if (levelsSinceMap >= MapEvery && manager.IsMapAvailable && completed >= manager.MinLevelsForMap && manager.CurrentStageNumber == 0
            && WaitFor(() => Menu() is { mapButton: { } map } && InterfacePlayer.Usable(map), 1f))
        {
            levelsSinceMap = 0;
            VisitMap(report);
        }
    }

    private void ClaimFinished(AutoPlayReport report)
    {
        var missions = MissionManager.Of(world);
        if (missions?.CurrentMissions is not { } running || !running.Any(m => !m.IsDestroyed && m.IsCompleted)) return;
        WaitFor(() => Menu() != null, 3f);
        if (Menu()?.missionsButton is not { } open || !TapWhenUsable(open)) return;
        if (!WaitFor(() => PopupManager.Of(world)?.TopPopup is MissionPopup { IsHideAvailable: true }, 3f)) return;
        var popup = (MissionPopup)PopupManager.Of(world)!.TopPopup!;
        Pause(0.4f);
        int claimed = 0;
        void Claimed(UiMissionPanel _) => claimed++;
        using (world.Enter()) UiMissionPanel.OnMissionCompleted += Claimed;
        try
        {
            // Each finished panel's claim button in turn; its coins fly into the coin bar.
            for (int tries = 0; tries < 6; tries++)
            {
                var button = popup.uiMissionPanels.Select(p => p?.missionButton).FirstOrDefault(b => InterfacePlayer.Usable(b));
                if (button == null) break;
                TapWhenUsable(button);
                Pause(1.6f);
            }
            if (popup.prizeButton is { } prize && InterfacePlayer.Usable(prize))
            {
                // The gift of a full road: the shop player answers the gift popup it opens.
                TapWhenUsable(prize);
                WaitFor(() => PopupManager.Of(world)?.TopPopup is MissionPopup, 15f);
                Pause(0.4f);
            }
            if (popup.closeButton is { } close) TapWhenUsable(close);
            WaitFor(() => PopupManager.Of(world)?.TopPopup is not MissionPopup, 3f);
        }
        finally
        {
            using (world.Enter()) UiMissionPanel.OnMissionCompleted -= Claimed;
        }
        report.Missions += claimed;
    }

    private MenuScreen? Menu() => UiManager.Of(world)?.CurrentScreen is MenuScreen { IsShown: true } menu ? menu : null;

    /// <summary>Waits for the button to take a finger (input may be held by an animation), then taps its middle.</summary>
    private bool TapWhenUsable(Button button)
    {
        if (!WaitFor(() => world.Input.Enabled && InterfacePlayer.Usable(button), 3f)) return false;
        Tap(UiSystem.ScreenPointOf(button.GetComponent<RectTransform>()!));
        return true;
    }

    private bool WaitFor(Func<bool> done, float seconds)
    {
        float start = (float)world.Time.Time;
        while (!done())
        {
            if (world.Time.Time - start > seconds) return false;
            step();
        }
        return true;
    }

    private void Pause(float seconds)
    {
        float start = (float)world.Time.Time;
        while (world.Time.Time - start < seconds) step();
    }

    private void VisitMap(AutoPlayReport report)
    {
        // The menu's map button, as a player opens the map.
        if (Menu()?.mapButton is not { } open || !TapWhenUsable(open))
        {
            world.Log.Warning("autoplay: the menu's map button could not be pressed");
            return;
        }
        float start = (float)world.Time.Time;
        MapSwipeController? swipe = null;
        while (world.Time.Time - start < MAX_MAP_SECONDS)
        {
            step();
            swipe ??= world.Scenes.GetScene(MapScene.NAME) is { } scene && scene.IsLive ? world.FindObjectOfType<MapSwipeController>() : null;
            if (swipe is { IsSwipeAvailable: true }) break;
        }
        if (swipe is not { IsSwipeAvailable: true })
        {
            world.Log.Warning("autoplay: the map did not become ready; it is closed");
            using (world.Enter()) manager.DestroyMap();
            Settle();
            return;
        }
        report.Maps++;
        var middle = new Vector2(world.App.ScreenWidth * 0.5f, world.App.ScreenHeight * 0.5f);
        Drag(middle, new Vector2(0f, world.App.ScreenHeight * 0.3f), 12);
        for (int i = 0; i < 40; i++) step();
        Drag(middle, new Vector2(0f, -world.App.ScreenHeight * 0.3f), 12);
        for (int i = 0; i < 40; i++) step();

        var play = UiSystem.For(world).Find("MapUI/Play");
        if (play != null) Tap(UiSystem.ScreenPointOf(play));
        Settle();
        if (world.Scenes.GetScene(MapScene.NAME) != null)
        {
            world.Log.Warning("autoplay: the map's play button did not close the map");
            using (world.Enter()) manager.DestroyMap();
            Settle();
        }
    }

    private void Settle()
    {
        for (int i = 0; i < 10 && world.Scenes.GetScene(MapScene.NAME) != null; i++) step();
        step();
    }

    private void Drag(Vector2 from, Vector2 by, int moves)
    {
        world.Input.PointerDown(0, from);
        step();
        for (int i = 1; i <= moves; i++)
        {
            world.Input.PointerMove(0, from + by * (i / (float)moves));
            step();
        }
        world.Input.PointerUp(0, from + by);
        step();
    }

    private void Tap(Vector2 at)
    {
        world.Input.PointerDown(0, at);
        step();
        world.Input.PointerUp(0, at);
        step();
    }
}
