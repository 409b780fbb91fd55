using System.Numerics;
using System.Text.Json;
using CurveKick.Solver.Autoplay;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Tests.Solving;

namespace CurveKick.Game.Tests.Flow;

/// <summary>The autoplayer drives the real game scene headless through several levels.</summary>
public class AutoPlayTests
{
    // The winning drag of the first stage template, as the solver reports it.
    private const string First = "templates/stages/field/first_01.t.json";
    private static readonly Vector2 FirstStageDrag = new(-0.3f, 0.15f);

    [Fact]
    public void Five_levels_are_played_to_an_end_without_faults_and_reported_as_one_json_line()
    {
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { First, First };
        });
        var asked = new List<string>();
        var player = new AutoPlayer(w.World, w.Manager, path => { asked.Add(path); return SolvedAim.Still(FirstStageDrag); }) { MissRate = 0.3f };

        var report = player.Play(5);

        Assert.Equal(5, report.Levels);
        Assert.Equal(report.Levels, report.Completed + report.Lost);
        Assert.Equal(0, report.Stuck);
        Assert.True(report.Exceptions == 0, string.Join(" | ", report.Errors));
        // Most shots take the winning drag, so levels are won; some of the random ones lose theirs.
        Assert.InRange(report.Completed, 1, 5);
        // Challenges the player started from the menu count as completed levels, not as level numbers.
        Assert.InRange(report.Completed - StatisticsManager.Instance.LastCompletedLevel, 0, report.Challenge);
        // The drag of a template is asked for once.
        Assert.Equal(First, asked[0]);
        Assert.Equal(asked.Distinct(), asked);
        Assert.All(asked.Skip(1), p => Assert.StartsWith("templates/stages/challenge/", p));
        // Played through the interface: the menu, the game screen, and an end or a loss screen each level.
        Assert.True(report.Screens["Menu"] > 0 && report.Screens["Game"] > 0);
        Assert.True(report.Screens.GetValueOrDefault("End") + report.Screens.GetValueOrDefault("Dead") + report.Screens.GetValueOrDefault("Restart") >= report.Levels - report.Challenge);

        using var json = JsonDocument.Parse(report.ToJsonLine());
        foreach (var key in new[] { "levels", "completed", "lost", "bonus", "challenge", "keys", "exceptions", "peak_mb", "levels_per_s", "screens", "popups", "missions", "maps", "stuck", "first_try" })
            Assert.True(json.RootElement.TryGetProperty(key, out _), key);
        Assert.Equal(5, json.RootElement.GetProperty("levels").GetInt32());
    }

    [Fact]
    public void Every_shot_missing_loses_the_levels_and_the_same_level_is_played_again()
    {
        using var w = new GameSceneWorld();
        var player = new AutoPlayer(w.World, w.Manager, _ => null) { MissRate = 1f };
        var firstPaths = w.Manager.StagePaths.ToArray();

        var report = player.Play(2);

        Assert.Equal(2, report.Lost + report.Completed);
        Assert.Equal(report.Completed, StatisticsManager.Instance.LastCompletedLevel);
        if (report.Completed == 0) Assert.Equal(firstPaths, w.Manager.StagePaths);
    }

    [Fact]
    public void Between_levels_finished_missions_are_claimed_and_the_map_is_visited_and_left()
    {
        var store = new Engine.Storage.MemorySettingsStore();
        store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, 6);
        store.SetString(Game.Missions.MissionManager.CURRENT_MISSIONS, "1_5_1_40;2_1_9_30;3_4_9_30"); // one goal ends the first
        using var w = new GameSceneWorld(m =>
        {
            m.generator!.testLevelType = LevelType.Game;
            m.generator.TESTPATHS = new List<string> { First, First };
        }, store: store);
        var player = new AutoPlayer(w.World, w.Manager, _ => SolvedAim.Still(FirstStageDrag)) { MapEvery = 2 };
        float coins = StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>()?.Amount ?? 0f;

        var report = player.Play(4);

        Assert.True(report.Exceptions == 0, string.Join(" | ", report.Errors));
        Assert.True(report.Missions >= 1, $"{report.Missions} missions claimed");
        Assert.Equal(2, report.Maps);
        Assert.Null(w.World.Scenes.GetScene(WorldMap.MapScene.NAME));
        Assert.True(w.Manager.MainCamera!.GameObject.ActiveSelf);
        Assert.True(StatisticsManager.Instance.UserProfileModel.GetWallet<CoinCurrency>()!.Amount >= coins + 40f);
        Assert.DoesNotContain(Game.Missions.MissionManager.Of(w.World)!.CurrentMissions!, m => m.MissionType == Game.Missions.MissionType.ScoreNGoals && m.GoalValue == 1);
    }

    [Fact]
    public void A_level_lost_ten_times_in_a_row_counts_as_stuck_and_is_skipped()
    {
        // Every level a goal walled off, so that no shot can win: the level list plays it.
        const string walled = "code/walled";
        using var w = new GameSceneWorld(m =>
        {
            m.AddStageTemplate(walled, CodeStages.Build(m.World, goalZ: 20f, gap: 0f));
            m.generator = null;
            m.fixedLevels = new FixedLevelList { levels = { new FixedLevelList.Entry { stages = { walled } } } };
        });
        var player = new AutoPlayer(w.World, w.Manager, _ => SolvedAim.Still(new Vector2(0f, 0.2f)));

        var report = player.Play(AutoPlayer.STUCK_LOSSES + 2);

        Assert.Equal(AutoPlayer.STUCK_LOSSES + 2, report.Lost);
        Assert.Equal(1, report.Stuck);
        Assert.Equal(0, report.FirstTryWins);
        Assert.Equal(2, report.FirstAttempts);
        // Skipped: the next level is played (and lost twice so far).
        Assert.Equal(1, StatisticsManager.Instance.LastCompletedLevel);
        Assert.Contains("\"first_try\":0", report.ToJsonLine());
    }
}
