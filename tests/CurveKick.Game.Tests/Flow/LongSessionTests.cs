using System.Numerics;
using CurveKick.Solver.Autoplay;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Flow;

/// <summary>A long session holds no more than a short one: nothing a level builds outlives it.</summary>
public class LongSessionTests
{
    private const string First = "templates/stages/field/first_01.t.json";
    private const string Moving = "templates/stages/field/medium_02.t.json";
    private static readonly Vector2 FirstStageDrag = new(-0.3f, 0.15f);

    [Fact]
    public void Live_objects_event_subscribers_and_tweens_do_not_grow_with_the_levels_played()
    {
        // From the fourth completed level on the missions run; left unclaimed, their kinds (and so what
        // they listen to) stay the same. The map is opened and closed every few levels.
        var store = new Engine.Storage.MemorySettingsStore();
        store.SetInt(Game.Profile.StatisticsManager.LAST_COMPLETED_LEVEL, 4);
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            // A moving goal and keeper bring tweens and ragdolls; random shots lose some levels.
            m.generator.TESTPATHS = new List<string> { First, Moving };
        }, store: store);
        var player = new AutoPlayer(w.World, w.Manager, path => path == First ? SolvedAim.Still(FirstStageDrag) : null)
            { MissRate = 0.3f, SnapshotEvery = 0, ClaimMissions = false, MapEvery = 3 };

        var early = AtNextShot(w, player, 5);
        var late = AtNextShot(w, player, 20);

        Assert.Equal(early.Subscribers, late.Subscribers);
        // Pools grow to the most effects (and the longest aim) ever shown at once and then stay; the
        // rest must match exactly. The interface's coin flight (coins and their sparkles) joins them
        // the first time an end screen pays with flying coins.
        Assert.Equal(early.Objects - early.Pooled, late.Objects - late.Pooled);
        Assert.InRange(late.Pooled, 0, early.Pooled + 40);
        Assert.InRange(late.Tweens, 0, early.Tweens + 4);
    }

    /// <summary>Plays <paramref name="levels"/> more levels and reads the game when the next level waits for its first shot.</summary>
    private static LiveCounts AtNextShot(GameSceneWorld w, AutoPlayer player, int levels)
    {
        var report = player.Play(levels);
        Assert.True(report.Exceptions == 0, string.Join(" | ", report.Errors));
        // Read on the menu, as after a won level: after a loss the game (or a challenge's) screen
        // stands instead, and each screen holds its own subscriptions.
        for (int i = 0; i < 10 && Game.Ui.Shell.UiManager.Of(w.World)?.CurrentScreenType != Game.Ui.Shell.ScreenType.Menu; i++)
            Assert.True(player.Play(1).Exceptions == 0);
        for (int i = 0; i < 600 && !(w.Manager.Level?.IsShotAvailable ?? false); i++) w.World.Tick(AutoPlayer.FRAME);
        Assert.True(w.Manager.Level!.IsShotAvailable);
        w.World.Run(30, AutoPlayer.FRAME);
        return LiveCounts.Take(w.World);
    }
}
