using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.WorldMap;

namespace CurveKick.Solver.Autoplay;

/// <summary>
/// What a player does on the menu between two levels: claim the missions that are finished, and
/// now and then open the world map, watch the kick, swipe along the strip and press play. The map's
/// buttons and swipes are pressed through the interface's pointer events, as a player's finger would.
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
    private int levelsSinceMap;

    public MenuVisits(World world, LevelManager manager, Action step)
    {
        this.world = world;
        this.manager = manager;
        this.step = step;
    }

    /// <summary>A level has ended and the next one waits for its first shot.</summary>
    public void BetweenLevels(AutoPlayReport report)
    {
        if (ClaimMissions) ClaimFinished(report);
        levelsSinceMap++;
        int completed;
        using (world.Enter()) completed = StatisticsManager.HasInstance ? StatisticsManager.Instance.LastCompletedLevel : 0;
        if (levelsSinceMap >= MapEvery && manager.IsMapAvailable && completed >= manager.MinLevelsForMap && manager.CurrentStageNumber == 0)
        {
            levelsSinceMap = 0;
            VisitMap(report);
        }
    }

    private void ClaimFinished(AutoPlayReport report)
    {
        var missions = MissionManager.Of(world);
        if (missions?.CurrentMissions is not { } running) return;
        for (int slot = 0; slot < running.Count; slot++)
        {
            var mission = running[slot];
            if (mission.IsDestroyed || !mission.IsCompleted) continue;
            int reward = mission.CoinsReward;
            using (world.Enter())
            {
                // The mission popup's claim: its coins reach the wallet, then the mission is replaced.
                StatisticsManager.Instance.UserProfileModel.UpdateWallet<CoinCurrency>(reward);
                if (missions.CompleteMission(mission)) report.Missions++;
            }
            step();
        }
        if (missions.IsGiftReady)
            using (world.Enter())
                missions.ShowPrize(missions.ResetCompletedMissionsForGift);
    }

    private void VisitMap(AutoPlayReport report)
    {
        using (world.Enter()) manager.CreateMap();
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
