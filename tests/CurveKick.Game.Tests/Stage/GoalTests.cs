/*
 * Rolls balls and ball-like bodies at goals in a simulated stage and checks the consequences:
 * reported events, stage progress, defender emojis and pooled effects. Every test builds its own
 * StageWorld, adds a stage and a body, then calls Roll, which sets the velocity and runs the
 * simulation, so results come from physics contacts. StageWorld writes class-wide events to Events
 * as strings, so comparing whole arrays fixes both their number and their order.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Stages;

public class GoalTests
{
    /// <summary>
    /// Ten units per second along +Z. From z = 10 a ball needs about 0.4 s to reach a goal at z =
    /// 14, so runs of 0.6 s and 0.8 s leave time to cross the line.
    /// </summary>
    private static readonly Vector3 Forward = new(0f, 0f, 10f);

    [Fact]
    public void First_goal_completes_the_stage_and_a_second_goal_only_celebrates()
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { new Vector3(-3.5f, 0f, 14f), new Vector3(3.5f, 0f, 14f) });
        var (left, right) = (stage.footballGoals[0], stage.footballGoals[1]);
        var enemy = (RecordingEnemy)stage.Enemies[0];
        var ball = w.AddBall(new Vector3(-3.5f, 1f, 10f));

        w.Roll(ball, Forward, 0.6f);
        Assert.Equal(new[] { "completed:S", "announcer" }, w.Events);
        Assert.Equal(1f, stage.StageProgress);
        Assert.Equal(1, enemy.GoalEmojis);
        var confetti = Assert.Single(w.ActiveEffects(EffectNames.GOAL_CONFETTI));
        Assert.Same(left.Transform, confetti.Transform.Parent);
        Assert.InRange(confetti.Transform.Position.Z, 14f, 15f); // where the ball crossed into the volume
        Assert.Empty(w.ActiveEffects(EffectNames.GOAL_BIG));
        // The tween held under the goal is the wait before the big celebration, which is why no
        // GOAL_BIG copy is active yet.
        Assert.True(w.World.Tweens.IsTweening(left));

        // The big celebration follows after the goal's delay, one on each anchor.
        w.World.RunFor(0.3f);
        var big = w.ActiveEffects(EffectNames.GOAL_BIG);
        Assert.Equal(2, big.Count);
        Assert.All(big, e => Assert.Contains(e.Transform.Parent, left.goalBigTransforms));

        // The same ball scores in the second goal: effects and emoji, no second completion.
        StageWorld.Teleport(ball, new Vector3(3.5f, 1f, 10f));
        // Teleport takes effect at the next physics step, so this run both moves the ball and
        // sends it off again.
        w.Roll(ball, Forward, 0.6f);
        // Events keeps growing through the test, so the second goal added just the last
        // "announcer".
        Assert.Equal(new[] { "completed:S", "announcer", "announcer" }, w.Events);
        Assert.Equal(2, enemy.GoalEmojis);
        // Contains, not Single, because the first goal's confetti may still be active.
        Assert.Contains(w.ActiveEffects(EffectNames.GOAL_CONFETTI), e => e.Transform.Parent == right.Transform);
        Assert.True(left.IsGoal && right.IsGoal);

        // Everything goes back to the pool after its time.
        w.World.RunFor(3.5f);
        Assert.Empty(w.ActiveEffects(EffectNames.GOAL_CONFETTI));
        Assert.Empty(w.ActiveEffects(EffectNames.GOAL_BIG));
    }

    [Theory]
    [InlineData(LevelType.Game, true)]
    [InlineData(LevelType.Bonus, true)]
    [InlineData(LevelType.Challenge, false)]
    public void Base_goal_handler_completes_except_in_challenge_levels_and_always_shows_emoji(LevelType levelType, bool completes)
    {
        using var w = new StageWorld();
        w.SetLevelType(levelType);
        var stage = w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) });
        var ball = w.AddBall(new Vector3(0f, 1f, 10f));

        w.Roll(ball, Forward, 0.8f);

        // A challenge level leaves the stage open: the goal is announced, but there is no
        // completion, and progress stays at 0.
        Assert.Equal(completes ? new[] { "completed:S", "announcer" } : new[] { "announcer" }, w.Events);
        Assert.Equal(completes, stage.IsStageEnd);
        Assert.Equal(completes ? 1f : 0f, stage.StageProgress);
        Assert.Equal(1, ((RecordingEnemy)stage.Enemies[0]).GoalEmojis);
    }

    [Fact]
    public void Goal_reset_lets_the_goal_count_again()
    {
        using var w = new StageWorld();
        // In a challenge level a goal does not end the stage, so both goals can be compared
        // through the announcer alone.
        w.SetLevelType(LevelType.Challenge);
        var stage = w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) });
        var ball = w.AddBall(new Vector3(0f, 1f, 10f));
        w.Roll(ball, Forward, 0.8f);

        stage.footballGoals[0].ResetGoal();
        StageWorld.Teleport(ball, new Vector3(0f, 1f, 10f));
        w.Roll(ball, Forward, 0.8f);

        Assert.Equal(new[] { "announcer", "announcer" }, w.Events);
    }

    /// <summary>
    /// Both bodies carry the ball tag, but TaggedBody has neither Ball nor BallPhysics, so a goal
    /// that went by the tag alone would fail the third case.
    /// </summary>
    public enum Striker { Ball, TaggedBody }

    /// <summary>
    /// In the first case the ball starts at z = 12.5 and meets the post front at 13.9 when its
    /// centre is near 13.68 (radius 0.22), about 0.12 s into the 0.4 s run. Where sparks is 0, the
    /// last two values are not read.
    /// </summary>
    [Theory]
    // Straight onto the right post: a spark where the ball touched it.
    [InlineData(Striker.Ball, 2.6f, 14f - 1.5f, 0f, 1, 2.6f, 13.9f)]
    // Sideways into the net's side panel: no spark, no goal.
    [InlineData(Striker.Ball, 5f, 14.8f, -1f, 0, 0f, 0f)]
    // A "ball"-tagged body without ball physics hitting the post: no spark.
    [InlineData(Striker.TaggedBody, 2.6f, 14f - 1.5f, 0f, 0, 0f, 0f)]
    public void Post_hit_sparks_only_for_the_ball_on_barbells(Striker striker, float x, float z, float sideways, int sparks, float sparkX, float sparkZ)
    {
        using var w = new StageWorld();
        var stage = w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) });
        var goal = stage.footballGoals[0];
        Component body = striker == Striker.Ball ? w.AddBall(new Vector3(x, 1f, z)) : w.AddTaggedBody(new Vector3(x, 1f, z));

        // A non-zero sideways replaces the forward motion entirely: -1 gives (-10, 0, 0).
        var velocity = sideways != 0f ? new Vector3(sideways * 10f, 0f, 0f) : Forward;
        w.Roll(body, velocity, 0.4f);

        var hits = w.ActiveEffects(EffectNames.POST_HIT);
        Assert.Equal(sparks, hits.Count);
        Assert.DoesNotContain("announcer", w.Events);
        if (sparks == 0) return;
        var spark = hits[0];
        Assert.Same(goal.Transform, spark.Transform.Parent);
        // On the ball's surface where it met the post's front.
        Assert.Equal(sparkX, spark.Transform.Position.X, 0.15f);
        Assert.Equal(1f, spark.Transform.Position.Y, 0.15f);
        Assert.Equal(sparkZ, spark.Transform.Position.Z, 0.15f);
    }
}
