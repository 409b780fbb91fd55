/*
 * Plays levels through LevelWorld and checks shots, stage changes, losses, coins, revives and the
 * choice of the next level. A typical test kicks with a simulated finger, ends the stage through
 * the stage's own operation or lets the ball fail, runs simulated time and reads counters filled
 * by the level's events. Time matters: the next shot is offered only after the stage delay and the
 * camera move, which ScoreAndMoveOn waits out. Ball and CurrentStage look their object up at each
 * read, because a new skin or a revive replaces it.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Tests.Levels;

public class LevelTests
{
    private static readonly (LevelType, string[]) ThreeFields = (LevelType.Game, new[] { "test/field", "test/field", "test/field" });

    [Fact]
    public void Giving_up_an_aiming_returns_to_the_menu_only_before_the_first_kick()
    {
        using var w = new LevelWorld(ThreeFields);
        w.GiveUpAiming();
        Assert.Equal(1, w.MenuAimingStops);

        w.Kick();
        w.ScoreAndMoveOn();
        // Shows that a shot is on offer again, so the unchanged count below comes from the earlier
        // kick and not from blocked input.
        Assert.True(w.Level.IsShotAvailable);
        w.GiveUpAiming();
        Assert.Equal(1, w.MenuAimingStops);
    }

    [Fact]
    public void The_ball_leaves_when_the_footballers_kick_connects_and_the_next_stage_waits_for_the_camera()
    {
        using var w = new LevelWorld(footballer: true, ThreeFields);
        var footballer = w.Level.PlayerAnimation!;
        w.Kick();
        Assert.False(w.Level.IsShotAvailable);
        Assert.Equal(BallState.PrepareShot, w.Ball.BallPhysics.CurrentBallState); // still running up
        w.Run(1.2f);
        Assert.NotEqual(BallState.PrepareShot, w.Ball.BallPhysics.CurrentBallState);

        w.CurrentStage.StageCompleted();
        // Stops just after the stage delay (0.5 s) and well before the camera's own 0.5 s move
        // ends, the only window in which the ball is placed but the shot still held back.
        w.Run(w.Level.delayForNexStage + 0.05f);
        // On the next stage the footballer stands at the ball, but the shot waits until the camera has arrived.
        Assert.Equal(w.Manager.Stages[1].BallPosition.Z, w.Ball.Transform.Position.Z, 3);
        Assert.InRange(footballer.Transform.Position.Z, w.Ball.Transform.Position.Z - 2f, w.Ball.Transform.Position.Z);
        Assert.False(w.Level.IsShotAvailable);
        w.Run(w.Camera.newLevelDuration + 0.1f);
        Assert.True(w.Level.IsShotAvailable);
    }

    [Fact]
    public void The_game_starts_once_per_aiming_even_while_no_shot_is_available()
    {
        using var w = new LevelWorld(ThreeFields);
        w.Kick();
        Assert.False(w.Level.IsShotAvailable);
        Assert.Equal(1, w.GameStarts);

        // The ball is in flight: dragging shows no aim, and the game does not start again.
        w.Drag(new Vector2(0.2f, 0.1f));
        // Letting go in flight must not count as a new aiming either.
        w.Release(new Vector2(0.2f, 0.1f));
        Assert.Equal(1, w.GameStarts);
        Assert.Empty(w.Aim.ExistedCircles);

        // An aiming given up while a shot is available lets the next drag start the game again.
        w.ScoreAndMoveOn();
        w.GiveUpAiming();
        // The drag of a given-up aiming is too short to start the game, so the count moves from 1
        // to 2 only with the longer drag that follows.
        Assert.Equal(1, w.GameStarts);
        w.Drag(new Vector2(0.1f, 0.2f));
        Assert.Equal(2, w.GameStarts);
        Assert.NotEmpty(w.Aim.ExistedCircles);
    }

    [Fact]
    public void A_ball_that_stops_loses_the_level_unless_its_stage_was_completed()
    {
        using (var w = new LevelWorld(ThreeFields))
        {
            // At 1.5 times the minimum offset the drag is long enough to shoot, but the ball soon
            // rolls to a stop.
            w.Kick(new Vector2(0f, w.Shot.minOffset * 1.5f));
            w.Run(6f);
            // The six seconds also pass the five-second limit on a ball in play, yet the loss is
            // counted once.
            Assert.Equal(1, w.Losses);
            // The flag is set by a loss too, so it means that the stage is over, not that a goal
            // was scored.
            Assert.True(w.Level.IsStageCompleted);
            Assert.Contains(EventName.LEVEL_END, w.Sink.Names);
        }
        using (var w = new LevelWorld((LevelType.Game, new[] { "test/field" })))
        {
            w.Kick(new Vector2(0f, w.Shot.minOffset * 1.5f));
            // Completed while the ball still rolls: its later stop must not turn the win into a
            // loss. With a single stage, this also completes the level.
            w.CurrentStage.StageCompleted();
            w.Run(6f);
            Assert.Equal(0, w.Losses);
            Assert.Single(w.Completions);
        }
    }

    [Fact]
    public void A_kicked_ball_still_in_play_after_five_seconds_loses_the_level()
    {
        using var w = new LevelWorld(ThreeFields);
        w.Kick();
        // Keep the ball rolling, as on an endless slope: it never stops and never leaves the field.
        var body = w.Ball.BallPhysics.MainRigidbody!;
        // Rewriting the velocity before each tick keeps friction from stopping the ball. At 3
        // units a second it covers about 16 units in the whole test, so from its spot at z 3 it
        // stays on the first 30-unit stage.
        void Push() { if (!body.IsKinematic) body.Velocity = new Vector3(0f, 0f, 3f); }
        // The two loops bracket the limit: about 288 ticks reach 4.8 s without a loss, and some 30
        // more pass five seconds.
        for (int i = 0; i < (int)(4.8f / LevelWorld.Frame); i++) { Push(); w.World.Tick(LevelWorld.Frame); }
        Assert.Equal(0, w.Losses);
        for (int i = 0; i < (int)(0.5f / LevelWorld.Frame); i++) { Push(); w.World.Tick(LevelWorld.Frame); }
        Assert.Equal(1, w.Losses);
    }

    [Fact]
    public void Progress_is_a_third_after_the_first_of_three_stages_and_one_at_the_end_while_the_stage_number_follows()
    {
        using var w = new LevelWorld(ThreeFields);
        Assert.Equal(0f, w.Level.CurrentLevelProgress);
        // The stage number counts from zero and doubles as the index into Stages.
        Assert.Equal((0, 3), (w.Manager.CurrentStageNumber, w.Manager.CurrentStagesCount));

        w.Kick();
        w.ScoreAndMoveOn();
        Assert.Equal(1f / 3f, w.Level.CurrentLevelProgress, 5);
        Assert.Equal(1, w.Manager.CurrentStageNumber);
        Assert.Equal(w.Manager.Stages[1].BallPosition.Z, w.Ball.Transform.Position.Z, 3);

        w.Kick();
        w.ScoreAndMoveOn();
        w.Kick();
        w.ScoreAndMoveOn();
        Assert.Equal(1f, w.Level.CurrentLevelProgress, 5);
        Assert.Equal(LevelType.Game, Assert.Single(w.Completions).Type);
        Assert.Equal(1, Game.Profile.StatisticsManager.Instance.LastCompletedLevel);
        Assert.Contains(EventName.LEVEL_COMPLETED, w.Sink.Names);
    }

    /// <summary>
    /// Pickups are 3 + 4 = 7. An ordinary level adds its reward of 20 to give 27, a special one
    /// pays a flat 50 without the pickups, and a bonus level pays the pickups alone.
    /// </summary>
    public static TheoryData<LevelType, string, int> CompletionCoins => new()
    {
        { LevelType.Game, "test/field", 7 + 20 },
        { LevelType.Game, "test/special", 50 },
        { LevelType.Bonus, "test/bonus", 7 },
    };

    [Theory]
    [MemberData(nameof(CompletionCoins))]
    public void A_completed_level_is_worth_its_picked_up_coins_plus_the_reward_or_the_special_reward(LevelType type, string stage, int expected)
    {
        using var w = new LevelWorld((type, new[] { stage }));
        // Pins the two rewards the table's figures rest on, so a changed reward fails here and not
        // in a puzzling sum.
        Assert.Equal((20, 50), (w.Level.levelCoinsReward, w.Level.specialLevelCoinsReward));
        w.CurrentStage.CoinsCollected(3);
        w.CurrentStage.CoinsCollected(4);
        w.ScoreAndMoveOn();
        Assert.Equal((type, expected), Assert.Single(w.Completions));
        Assert.Equal(0f, w.Coins); // the end screen pays, not the level
    }

    [Fact]
    public void A_lost_level_credits_its_picked_up_coins_at_once_and_a_revived_one_never_pays_them_twice()
    {
        using var w = new LevelWorld((LevelType.Game, new[] { "test/field", "test/field" }));
        w.CurrentStage.CoinsCollected(7);
        w.Kick(new Vector2(0f, w.Shot.minOffset * 1.5f));
        w.Run(6f);
        Assert.Equal(1, w.Losses);
        Assert.Equal(7f, w.Coins);

        // Revived and lost again without a new pickup: nothing more.
        DeadScreen.RaiseReborn();
        // The picked-up coins were credited with the first loss, so this second loss has nothing
        // left to pay.
        w.Kick(new Vector2(0f, w.Shot.minOffset * 1.5f));
        w.Run(6f);
        Assert.Equal(2, w.Losses);
        Assert.Equal(7f, w.Coins);

        // Revived and won: the reward and the new pickup only.
        DeadScreen.RaiseReborn();
        // CurrentStage is read again after the revive, since the stage that held the first pickup
        // has been replaced.
        w.CurrentStage.CoinsCollected(2);
        // Scoring is driven through the stage itself, so no kick is needed first.
        w.ScoreAndMoveOn();
        w.Kick();
        w.ScoreAndMoveOn();
        // The total is 22 and not 29: the 7 coins paid at the loss are left out of the level's
        // result.
        Assert.Equal((LevelType.Game, 2 + 20), Assert.Single(w.Completions));
    }

    public static TheoryData<LevelType, string, bool> SidewaysOut => new()
    {
        { LevelType.Game, "test/field", true },
        { LevelType.Bonus, "test/bonus", false },
    };

    [Theory]
    [MemberData(nameof(SidewaysOut))]
    public void A_ball_leaving_the_field_sideways_loses_an_ordinary_level_but_asks_a_bonus_stage_to_check_itself(LevelType type, string stage, bool loses)
    {
        using var w = new LevelWorld((type, new[] { stage, stage }));
        // One unit past the side limit, but at a normal height and well within the stage's length,
        // so only the sideways rule can apply.
        w.Ball.Transform.Position = new Vector3(w.Level.maxXPosition + 1f, 0.3f, 10f);
        w.World.Tick(LevelWorld.Frame);
        Assert.Equal(loses ? 1 : 0, w.Losses);
        // The bonus stage has shots left: it has the ball put back on its spot for the next one.
        if (!loses) Assert.Equal(w.Manager.Stages[0].BallPosition.X, w.Ball.Transform.Position.X, 3);
    }

    [Fact]
    public void A_quick_bonus_goal_that_cuts_the_footballers_run_short_still_offers_the_next_shot()
    {
        using var w = new LevelWorld(footballer: true, (LevelType.Bonus, new[] { "test/bonus" }));
        w.Run(w.Camera.newLevelDuration + 0.2f);
        Assert.True(w.Level.IsShotAvailable);
        w.Kick();
        // Steps to the first frame after the ball has left, while the footballer is still
        // finishing his run. The cap of 300 frames, five seconds, ends the loop even if the kick
        // never connects.
        for (int i = 0; i < 300 && w.Ball.BallPhysics.CurrentBallState == BallState.PrepareShot; i++) w.World.Tick(LevelWorld.Frame);
        // A goal at once: the ball is put back beside the footballer before his run after the kick ends.
        ((BonusStage)w.CurrentStage).CheckStage();
        w.Run(w.Camera.newLevelDuration + 0.2f);
        Assert.True(w.Level.IsShotAvailable);
        // The goal did not use up the bonus stage's shots, so the level must still be open.
        Assert.Empty(w.Completions);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void The_fire_trail_burns_on_the_last_stage_of_a_three_stage_level_only(int stages, bool fire)
    {
        using var w = new LevelWorld((LevelType.Game, Enumerable.Repeat("test/field", stages).ToArray()));
        for (int i = 0; i < stages - 1; i++)
        {
            // Checked before each kick that leads up to the last stage, so fire that starts too
            // early fails here.
            Assert.DoesNotContain(true, w.Trails);
            w.Kick();
            w.ScoreAndMoveOn();
        }
        // Read on arrival at the last stage, before any kick there: the trail changes with the
        // stage, not with the shot.
        Assert.Equal(fire, w.Trails.Contains(true));
    }

    [Fact]
    public void A_new_ball_skin_rebuilds_a_waiting_ball_but_keeps_a_ball_in_play()
    {
        using var w = new LevelWorld(ThreeFields);
        var waiting = w.Ball;
        w.Profile.CurrentBallSkinId = "ball_basket";
        // One tick is enough for the level to swap a waiting ball.
        w.World.Tick(LevelWorld.Frame);
        Assert.True(waiting.IsDestroyed);
        Assert.NotSame(waiting, w.Ball);
        Assert.Equal(w.CurrentStage.BallPosition.Z, w.Ball.Transform.Position.Z, 3);

        w.Kick();
        var flying = w.Ball;
        w.Profile.CurrentBallSkinId = "ball_volley";
        // Many ticks pass here, where one was enough above, so a swap in flight would have shown.
        w.Run(0.3f);
        Assert.Same(flying, w.Ball);
        Assert.False(flying.IsDestroyed);
        Assert.NotEqual(BallState.PrepareShot, flying.BallPhysics.CurrentBallState);
    }

    [Fact]
    public void A_revive_rebuilds_the_stage_being_played_and_puts_the_ball_back_on_it()
    {
        using var w = new LevelWorld(ThreeFields);
        w.Kick();
        w.ScoreAndMoveOn();
        // Held from the second stage, so the test can tell a rebuilt stage from the one that was
        // lost.
        var lostOn = w.CurrentStage;
        w.Kick(new Vector2(0f, w.Shot.minOffset * 1.5f));
        w.Run(6f);
        Assert.Equal(1, w.Losses);

        DeadScreen.RaiseReborn();
        w.World.Tick(LevelWorld.Frame);
        Assert.True(lostOn.IsDestroyed);
        Assert.NotSame(lostOn, w.CurrentStage);
        // The rebuilt stage takes the same slot in the level's list, so the stage number stays
        // valid.
        Assert.Same(w.CurrentStage, w.Level.CurrentStages[1]);
        Assert.True(w.Manager.IsRebornedLevel);
        Assert.True(w.Level.IsShotAvailable);
        Assert.Equal(w.CurrentStage.BallPosition.Z, w.Ball.Transform.Position.Z, 3);

        w.Kick();
        w.ScoreAndMoveOn();
        // Reaching 2 shows that the revive kept the progress from the first stage.
        Assert.Equal(2, w.Manager.CurrentStageNumber);
    }

    [Fact]
    public void After_a_level_the_screens_choices_build_the_next_level_or_play_the_lost_one_again()
    {
        using var w = new LevelWorld((LevelType.Game, new[] { "test/field" }), (LevelType.Game, new[] { "test/special", "test/field" }));
        w.CurrentStage.CoinsCollected(2);
        w.ScoreAndMoveOn();
        // The end screen pays the level's coins, not the manager: without one nothing is paid.
        Assert.Equal(0f, w.Coins);
        w.Run(3f);
        // Three seconds after the win the old one-stage level still stands: the next is built only
        // when the end screen's choice is raised.
        Assert.Equal(1, w.Manager.CurrentStagesCount);
        Game.Ui.Shell.EndScreen.RaiseNextLevel(w.World);
        // One special stage is enough to make the level special, though its second stage is an
        // ordinary one.
        Assert.Equal((2, true), (w.Manager.CurrentStagesCount, w.Manager.IsSpecialLevel));
        Assert.Equal(2, w.Sink.Names.Count(n => n == EventName.LEVEL_START));

        // A lost level is played again after the dead screen's restart: the completed count has not moved.
        w.Ball.Transform.Position = new Vector3(0f, w.Level.minYPosition - 1f, 10f);
        w.Run(0.1f);
        Assert.Equal(1, w.Losses);
        Game.Ui.Shell.DeadScreen.RaiseRestart(w.World);
        // The lost level does not raise the completed count, so the restart picks the same
        // two-stage level again.
        Assert.Equal((2, 1), (w.Manager.CurrentStagesCount, Game.Profile.StatisticsManager.Instance.LastCompletedLevel));
        w.Run(1.1f);
        Assert.True(w.Level.IsShotAvailable);
        Assert.Equal(0, w.Manager.CurrentStageNumber);
    }
}
