/*
 * Plays shots on a BonusStage inside a ChallengeWorld and compares the events the world records,
 * in order, with the expected list. A stage is configured in the setup callback, placed with the
 * ball, and then shot at, with PlayOut letting each shot finish before the next. The tests cover
 * the end after the last shot, the counting of coins, and shots fired in another world on another
 * thread.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Challenge;

public class BonusStageTests
{
    [Theory]
    // Each shot's outcome, then what the stage reported after each shot.
    [InlineData("goal wide wide", "bonus-shot bonus-goal:10 coins:10 reset:Bonus announcer | bonus-shot reset:Bonus | bonus-shot completed:Bonus |")]
    [InlineData("wide goal goal", "bonus-shot reset:Bonus | bonus-shot bonus-goal:10 coins:10 reset:Bonus announcer | bonus-shot bonus-goal:10 coins:10 completed:Bonus announcer |")]
    public void The_third_shot_ends_the_level_and_a_goal_before_it_brings_the_ball_back_at_once(string shots, string expected)
    {
        using var c = new ChallengeWorld(LevelType.Bonus);
        var stage = c.AddStage<BonusStage>("Bonus", setup: (s, _) => { s.shotsCount = 3; s.coinsCountForGoal = 10; });
        c.Place(stage);

        var outcomes = shots.Split(' ');
        for (int i = 0; i < outcomes.Length; i++)
        {
            if (outcomes[i] == "goal") c.ShootAtGoal(); else c.ShootWide();
            c.PlayOut();
            // Put back and re-armed: the next shot can score again.
            if (i < outcomes.Length - 1) Assert.False(stage.footballGoals[0].IsGoal);
            // The bar closes the events of one shot, so the expected string also fixes which shot
            // caused which event.
            c.Events.Add("|");
        }

        Assert.Equal(expected, string.Join(' ', c.Events));
        Assert.Equal(3, stage.CurrentShotsCount);
        // The ball leaving play afterwards changes nothing: the level was completed once.
        stage.CheckStage();
        Assert.Single(c.Events, e => e.StartsWith("completed:"));
    }

    [Fact]
    public void A_bonus_goal_announces_the_goal_coins_with_those_picked_up_and_counts_only_the_goal_coins_again()
    {
        using var c = new ChallengeWorld(LevelType.Bonus);
        var stage = c.AddStage<BonusStage>("Bonus", setup: (s, root) =>
        {
            s.shotsCount = 3;
            s.coinsCountForGoal = 10;
            s.coins = new List<Coin>();
            // Both coins lie at x 0 in front of the goal, where the scoring shot rolls through
            // them.
            foreach (var z in new[] { 4f, 7f })
            {
                var coin = c.W.Kits.BuildCoin(root.Transform, new Vector3(0f, 0f, z));
                coin.addedCoinsCount = 5;
                s.coins.Add(coin);
            }
        });
        c.Place(stage);

        c.ShootAtGoal();
        c.PlayOut();

        // The goal announces 5 + 5 + 10 = 20, but the coins event after it carries just 10. The
        // two fives were already reported at pickup, and sending 20 would count them twice.
        Assert.Equal(["bonus-shot", "coins:5", "coin", "coins:5", "coin", "bonus-goal:20", "coins:10", "reset:Bonus", "announcer"], c.Events);
        Assert.Empty(stage.Coins);
    }

    [Fact]
    public void A_kick_in_a_world_running_on_another_thread_is_not_this_stages_shot()
    {
        using var c = new ChallengeWorld(LevelType.Bonus);
        var stage = c.AddStage<BonusStage>("Bonus", setup: (s, _) => s.shotsCount = 3);
        c.Place(stage);

        // The solver plays stages side by side, one world per thread; each ball raises its shot event in its own world.
        Exception? failure = null;
        // An exception that escapes a plain thread would end the test process, so it is caught
        // there and checked after Join, when the other world has finished its shot.
        var other = new Thread(() =>
        {
            try
            {
                using var o = new ChallengeWorld(LevelType.Bonus);
                o.Place(o.AddStage<BonusStage>("Other", setup: (s, _) => s.shotsCount = 3));
                o.ShootWide();
                o.PlayOut();
            }
            catch (Exception e) { failure = e; }
        });
        other.Start();
        other.Join();
        Assert.Null(failure);
        Assert.Equal(0, stage.CurrentShotsCount);

        // A shot in this world still counts, which shows that the zero above did not come from a
        // stage that hears nothing.
        c.ShootWide();
        Assert.Equal(1, stage.CurrentShotsCount);
    }
}
