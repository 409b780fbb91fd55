/*
 * Follows a stage from waking to destruction: its single outcome, its coin list, its link to the
 * current ball, its clean-up and its measured length. Outcomes are triggered by direct calls or by
 * a ball rolled into the goal, and are read from the events StageWorld records. Ball placement is
 * raised through StageWorld.PlaceBall, which invokes the handlers that SetBall attached to the
 * ball, so SetBall must come first.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Stages;

public class StageLifecycleTests
{
    private static readonly Vector3 Goal = new(0f, 0f, 14f);

    [Theory]
    [InlineData("complete,lose", "completed:S", 1f)]
    [InlineData("lose,complete", "lose:S", 0f)]
    [InlineData("complete,complete", "completed:S", 1f)]
    [InlineData("lose,lose", "lose:S", 0f)]
    public void Outcome_is_reported_once(string calls, string reported, float progress)
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal });

        // The first call decides the outcome; the second must change neither the events nor the
        // progress.
        foreach (var call in calls.Split(','))
            if (call == "complete") stage.StageCompleted(); else stage.StageLose();

        Assert.Equal(new[] { reported }, w.Events);
        Assert.True(stage.IsStageEnd);
        Assert.Equal(progress, stage.StageProgress);
    }

    [Fact]
    public void A_listener_answering_an_outcome_with_the_other_one_gets_no_second_report()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal });
        void LoseAtOnce(Stage s) => s.StageLose();
        // StageWorld subscribed its recorder earlier, so "completed:S" is written before this
        // handler answers with a loss.
        Stage.OnStageCompleted += LoseAtOnce;
        try
        {
            var ball = w.AddBall(new Vector3(0f, 1f, 10f));
            w.Roll(ball, new Vector3(0f, 0f, 10f), 0.8f);
        }
        finally { Stage.OnStageCompleted -= LoseAtOnce; }

        Assert.Equal(new[] { "completed:S", "announcer" }, w.Events);
    }

    [Fact]
    public void Stage_without_coins_in_its_template_plays_with_an_empty_list()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal }, coins: null);
        Assert.NotNull(stage.coins); // made on creation
        Assert.Empty(stage.Coins);

        var ball = w.AddBall(new Vector3(0f, 1f, 10f));
        w.Roll(ball, new Vector3(0f, 0f, 10f), 0.8f);

        Assert.Equal(new[] { "completed:S", "announcer" }, w.Events);
    }

    [Fact]
    public void Ball_placement_follows_only_the_last_ball_and_greets_after_a_moment()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal });
        var other = w.AddStage("T", new[] { Goal });
        var enemy = (RecordingEnemy)stage.Enemies[0];
        var first = w.AddBall(new Vector3(0f, 1f, -5f));
        var second = w.AddBall(new Vector3(2f, 1f, -5f));

        stage.SetBall(first);
        // Setting the same ball again must not add a second handler, or one placement would be
        // handled twice.
        stage.SetBall(first);
        stage.SetBall(second);
        // An event without subscribers holds null, so this shows that the stage has let go of the
        // first ball.
        Assert.Null(StageWorld.PlacementHandlers(first));
        Assert.Single(StageWorld.PlacementHandlers(second)!.GetInvocationList());

        StageWorld.PlaceBall(second, stage);
        Assert.True(stage.IsBallOnThisStage);
        // The two runs bracket the greeting: not yet at 0.05 s, shown by 0.15 s.
        w.World.RunFor(0.05f);
        Assert.Equal(0, enemy.NewStageEmojis);
        w.World.RunFor(0.1f);
        Assert.Equal(1, enemy.NewStageEmojis);

        StageWorld.PlaceBall(second, other);
        // Longer than the 0.15 s within which a greeting appeared above, so an unwanted one would
        // have been counted.
        w.World.RunFor(0.2f);
        Assert.False(stage.IsBallOnThisStage);
        Assert.Equal(1, enemy.NewStageEmojis);
    }

    [Fact]
    public void Destroyed_stage_leaves_no_handler_and_no_pending_tween()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal });
        var goal = stage.footballGoals[0];
        var enemy = (RecordingEnemy)stage.Enemies[0];
        // Gives the stage a key, so the last check can tell that it goes when the stage does.
        stage.CreateGameKey();
        var ball = w.AddBall(new Vector3(0f, 1f, 10f));
        stage.SetBall(ball);

        // Score, so the goal's big celebration is pending, and place the ball, so the greeting is.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 10f);
        // Stops at the step in which the goal is announced, or after 120 steps, because a fixed
        // longer run could let the celebration's delay expire before the stage is destroyed.
        for (int i = 0; i < 120 && !w.Events.Contains("announcer"); i++) w.World.Run(1);
        Assert.Contains("completed:S", w.Events);
        StageWorld.PlaceBall(ball, stage);
        Assert.True(w.World.Tweens.IsTweening(stage));
        Assert.True(w.World.Tweens.IsTweening(goal));

        w.World.Destroy(stage.GameObject);
        w.World.Run(1);

        Assert.True(stage.IsDestroyed && goal.IsDestroyed);
        Assert.Null(StageWorld.PlacementHandlers(ball));
        Assert.False(w.World.Tweens.IsTweening(stage));
        Assert.False(w.World.Tweens.IsTweening(goal));
        // One second outlasts both delays, so a surviving tween would have shown its effect or
        // emoji by now.
        w.World.RunFor(1f);
        Assert.Empty(w.ActiveEffects(EffectNames.GOAL_BIG));
        // The counter is a plain field, so it can still be read after the enemy's stage is
        // destroyed.
        Assert.Equal(0, enemy.NewStageEmojis);
        Assert.Equal(0, w.ObjectsWith<GameKey>());
    }

    /// <summary>
    /// The plane is 10 wide and 30 long. Doubling the Z scale gives 60, and a yaw of 90 degrees
    /// lays the 10-unit side along world Z.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 30f)]
    [InlineData(2f, 0f, 60f)]
    [InlineData(1f, 90f, 10f)]
    public void ZSize_is_the_length_of_the_ground_plane_in_the_world(float zScale, float yaw, float expected)
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { Goal }, setup: s =>
        {
            s.Transform.LocalScale = new Vector3(1f, 1f, zScale);
            s.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        });

        Assert.Equal(expected, stage.ZSize, 1e-3f);
    }
}
