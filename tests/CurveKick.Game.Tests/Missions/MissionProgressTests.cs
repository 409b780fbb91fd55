/*
 * Raises the game's own events and checks how far the running missions advance, when they finish
 * and what that does to the menu badge. Most tests start a MissionWorld from a stored string, so
 * the kinds and goals are known, and fire the events inside Do(). The last test uses the full game
 * scene instead, because the first-try mission depends on a revive and on a new level being
 * created.
 */
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Missions;

/// <summary>Each kind advances from the game events it follows, and a finished mission waits to be claimed.</summary>
public class MissionProgressTests
{
    /// <summary>
    /// Kind, goal, event and the expected gain in progress, which is the amount divided by the
    /// goal: 30 coins of 150 give 0.2, one fall of 8 gives 0.125. Rows with 0 are events that look
    /// similar but must not count.
    /// </summary>
    public static TheoryData<MissionType, int, string, float> Events => new()
    {
        { MissionType.CompleteNLevels, 4, "game level", 0.25f },
        { MissionType.CompleteNLevels, 4, "bonus level", 0f },
        { MissionType.CompleteNLevels, 4, "challenge level", 0f },
        { MissionType.CollectNCoins, 150, "30 coins", 0.2f },
        { MissionType.CollectNCoins, 150, "30 coins spent", 0f },
        { MissionType.CollectNCoins, 150, "a key", 0f },
        { MissionType.KnockDownNHumans, 8, "a human falls", 0.125f },
        { MissionType.ScoreNGoals, 5, "a goal", 0.2f },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_kind_advances_by_its_own_events_only(MissionType kind, int goal, string happening, float expected)
    {
        // Two other kinds fill the remaining slots and must not move. The first-try kind is left
        // out of the candidates because a won level can advance it too.
        var others = new[] { MissionType.CompleteNLevels, MissionType.CollectNCoins, MissionType.KnockDownNHumans, MissionType.ScoreNGoals }.Where(k => k != kind).Take(2).ToArray();
        // The kind under test goes into slot 1, so its saved progress is StoredProgress(0).
        using var w = new MissionWorld(stored: $"1_{(int)kind}_{goal}_40;2_{(int)others[0]}_50_40;3_{(int)others[1]}_50_40");
        // Gives the wallet something to spend. Those 100 coins already advance the mission by 100
        // / 150, so the starting progress is read only after them.
        if (happening == "30 coins spent") w.Do(() => w.Wallet.UpdateWallet<CoinCurrency>(100));
        float before = w.Mission(kind).Progress;

        w.Do(() =>
        {
            switch (happening)
            {
                case "game level": LevelManager.RaiseLevelCompleted(LevelType.Game); break;
                case "bonus level": LevelManager.RaiseLevelCompleted(LevelType.Bonus); break;
                case "challenge level": LevelManager.RaiseLevelCompleted(LevelType.Challenge); break;
                case "30 coins": w.Wallet.UpdateWallet<CoinCurrency>(30); break;
                case "30 coins spent": w.Wallet.UpdateWallet<CoinCurrency>(-30); break;
                case "a key": w.Wallet.UpdateWallet<KeyCurrency>(1); break;
                case "a human falls": Ragdoll.RaiseRagdollEnablePublic(); break;
                case "a goal": FootballGoal.RaiseAnnouncerGoal(); break;
            }
        });

        Assert.Equal(expected, w.Mission(kind).Progress - before, 4);
        // Progress reaches the store with the event itself; nothing has to be saved separately.
        Assert.Equal(w.Mission(kind).Progress, w.StoredProgress(0), 4);
        foreach (var other in others) Assert.Equal(0f, w.Mission(other).Progress);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]   // seven sevenths do not add up to exactly 1 in single precision
    [InlineData(49)]
    public void A_mission_reaches_its_goal_on_the_last_step_raises_the_badge_and_then_stays_finished(int goal)
    {
        using var w = new MissionWorld(stored: $"1_{(int)MissionType.ScoreNGoals}_{goal}_40;2_{(int)MissionType.CompleteNLevels}_5_40;3_{(int)MissionType.KnockDownNHumans}_5_40");
        Assert.False(w.Manager.IsMenuBadgeShown); // the stored flag starts raised, but nothing can be claimed
        // Lowers the flag so that the last goal can be seen to raise it.
        w.Manager.IsAlertForMissionCompletedAvailable = false;
        var mission = w.Mission(MissionType.ScoreNGoals);
        var completed = new List<BaseMission>();
        w.Do(() => BaseMission.OnMissionCompleted += completed.Add);

        // Stops one goal short: with a goal of 7, six goals give about 0.857 and must neither
        // finish the mission nor raise the flag.
        for (int i = 0; i < goal - 1; i++) w.Do(FootballGoal.RaiseAnnouncerGoal);
        Assert.True(mission.Progress < 1f);
        Assert.False(w.Manager.IsAlertForMissionCompletedAvailable);
        Assert.False(w.Manager.HasCompletedMission);

        w.Do(FootballGoal.RaiseAnnouncerGoal);
        // Compared without tolerance, because a sum that ends just below 1 would leave the mission
        // impossible to claim.
        Assert.Equal(1f, mission.Progress);
        Assert.Equal([mission], completed);
        Assert.True(w.Manager.IsAlertForMissionCompletedAvailable);
        Assert.True(w.Manager.HasCompletedMission);
        Assert.True(w.Manager.IsMenuBadgeShown);
        w.Manager.IsAlertForMissionCompletedAvailable = false; // the popup was shown
        // The badge needs both the raised flag and a finished mission: at the start the flag was
        // up with nothing finished, and here it is the other way round.
        Assert.False(w.Manager.IsMenuBadgeShown);

        // Finished: more goals, or a write below 1, change nothing until it is claimed; only 0 restarts it.
        w.Do(FootballGoal.RaiseAnnouncerGoal);
        mission.Progress = 0.5f;
        Assert.Equal(1f, mission.Progress);
        // The completion event was raised once and is not repeated by goals scored afterwards.
        Assert.Single(completed);
        mission.ResetProgress();
        Assert.Equal(0f, mission.Progress);
    }

    [Fact]
    public void A_level_won_after_a_revive_does_not_count_for_the_first_try_mission_but_the_next_one_does()
    {
        var store = new Engine.Storage.MemorySettingsStore();
        // Four completed levels are the least at which missions run.
        store.SetInt(StatisticsManager.LAST_COMPLETED_LEVEL, 4);
        store.SetString(MissionManager.CURRENT_MISSIONS, MissionWorld.Stored(MissionType.CompleteLevelWithFirstTime, MissionType.CompleteNLevels, MissionType.ScoreNGoals));
        using var game = new GameSceneWorld(store: store);
        game.World.Tick(1f / 60f);
        var missions = MissionManager.Of(game.World)!;
        var firstTry = missions.CurrentMissions!.Single(m => m.MissionType == MissionType.CompleteLevelWithFirstTime);
        var levels = missions.CurrentMissions!.Single(m => m.MissionType == MissionType.CompleteNLevels);
        // The rest of the test relies on an ordinary level, since bonus and challenge levels do
        // not count for these missions.
        Assert.Equal(LevelType.Game, game.Manager.CurrentLevelType);

        using (game.World.Enter())
        {
            // The revive comes before the win, so the level is no longer a first try, though it
            // still counts as a completed level: 1 of 10.
            DeadScreen.RaiseReborn();
            LevelManager.RaiseLevelCompleted(LevelType.Game);
        }
        Assert.Equal(0f, firstTry.Progress);
        Assert.Equal(0.1f, levels.Progress, 4);

        using (game.World.Enter())
        {
            // Creating the next level ends the effect of the revive, so it has to come before the
            // second win.
            game.Manager.CreateNewLevel();
            LevelManager.RaiseLevelCompleted(LevelType.Game);
        }
        Assert.Equal(0.1f, firstTry.Progress, 4);
        Assert.Equal(0.2f, levels.Progress, 4);
    }
}
