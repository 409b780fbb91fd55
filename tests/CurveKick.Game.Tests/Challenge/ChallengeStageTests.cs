/*
 * Plays the three kinds of challenge stage (aim shoot, human shoot and usual sequence) in a
 * ChallengeWorld and checks the recorded events in order. A test adds and fills a stage, places
 * it, shoots, and lets PlayOut bring the shot to its end. The verdict is then a completion, a loss
 * or a return of the ball, and the return follows after ChallengeStage.RESET_DELAY.
 * DeadScreen.RaiseReborn stands for the player's revive and reaches the stages through a static
 * event, which is why a destroyed stage is tested too.
 */
using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Challenge;

public class ChallengeStageTests
{
    [Fact]
    public void Aim_shoot_one_shot_through_two_discs_shows_the_third_and_a_following_miss_loses()
    {
        using var c = new ChallengeWorld(LevelType.Challenge);
        var stage = c.AddStage<AimShootChallenge>("Aim", setup: (s, root) =>
        {
            // Two discs on the straight line to the goal, the third far to the left.
            foreach (var at in new[] { new Vector3(0f, 0.5f, 4f), new Vector3(0f, 0.5f, 7f), new Vector3(-6f, 0.5f, 8f) })
                s.targetList.Add(Disc(c, root, at));
        });
        Assert.Equal(ChallengeType.AimShoot, stage.ChallengeType);
        c.Place(stage);
        c.World.Tick(1f / 60f);
        Assert.Equal([true, false, false], Shown(stage));

        c.ShootAtGoal();
        c.PlayOut();
        // The first hit brings up the second disc and the second hit the third, within a single
        // shot. Two of three discs are gone, so one is left and the progress is 2/3.
        Assert.Equal([false, false, true], Shown(stage));
        Assert.Equal(1, stage.CurrentTargetsCount);
        Assert.Equal(2f / 3f, stage.StageProgress, 1e-5f);
        Assert.Equal(["shots:-1", "targets", "targets", "announcer"], c.Events);

        // Judged at the stop: discs are left and this shot hit, so the ball comes back after the pause.
        c.World.RunFor(ChallengeStage.RESET_DELAY - 0.1f);
        // The two runs enclose the delay: 0.1 s before its end nothing may have happened, and 0.1
        // s after it the reset must be there.
        Assert.DoesNotContain("reset:Aim", c.Events);
        c.World.RunFor(0.2f);
        Assert.Contains("reset:Aim", c.Events);

        // Clearing the list lets the next check see the events of the second shot alone.
        c.Events.Clear();
        c.ShootWide();
        c.PlayOut();
        Assert.Equal(["shots:-1", "lose:Aim"], c.Events);
    }

    [Fact]
    public void Human_shoot_with_one_shot_loses_when_a_human_stands_and_a_revive_grants_one_more_shot_after_the_pause()
    {
        using var c = new ChallengeWorld(LevelType.Challenge);
        var arrowTemplate = GameObject.CreateDetached(c.World, "Arrow");
        arrowTemplate.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        var arrowPrefab = arrowTemplate.AddComponent<Arrow>();
        // Assigned inside the setup callback, which runs before AddStage returns; the test needs
        // it later to make the human fall.
        TestRagdoll? human = null;
        var stage = c.AddStage<HumanShootChallenge>("Humans", setup: (s, root) =>
        {
            s.shotCount = 1;
            s.arrowPrefab = arrowPrefab;
            human = c.W.Child(root, "Defender", new Vector3(-5f, 0f, 8f)).AddComponent<TestRagdoll>();
            s.humanList.Add(human);
        });
        c.Place(stage);
        var arrow = Assert.Single(stage.Arrows);
        Assert.Same(human!.Transform, arrow.Transform.Parent);
        Assert.Equal(new Vector3(-5f, 2.5f, 8f), arrow.Transform.Position);

        c.ShootAtGoal();
        c.PlayOut();
        // A goal is announced but does not win this challenge. The human still stands and the
        // single shot is used up, so the stage is lost.
        Assert.Equal(["shots:-1", "announcer", "lose:Humans"], c.Events);
        Assert.Equal(0, stage.ShotCount);

        c.Events.Clear();
        DeadScreen.RaiseReborn();
        // The extra shot is granted at once, while the ball comes back after the delay; the next
        // lines wait for that with 0.05 s to spare.
        Assert.Equal(["shots:1"], c.Events);
        Assert.Equal(1, stage.ShotCount);
        c.World.RunFor(ChallengeStage.RESET_DELAY + 0.05f);
        Assert.Equal(["shots:1", "reset:Humans"], c.Events);

        c.Events.Clear();
        c.ShootWide();
        // The fall comes before PlayOut, so the human is already down when the shot is judged, and
        // the stage is won although the shot went wide.
        human.Fall(); // knocked down on the way
        c.PlayOut();
        Assert.Equal(["shots:-1", "completed:Humans"], c.Events);
        Assert.Equal(1f, stage.StageProgress);
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Human_shoot_with_shots_left_brings_the_ball_back_while_humans_stand()
    {
        using var c = new ChallengeWorld(LevelType.Challenge);
        var humans = new List<TestRagdoll>();
        var stage = c.AddStage<HumanShootChallenge>("Humans", setup: (s, root) =>
        {
            s.shotCount = 2;
            // Each human goes into two lists: the stage's own and a local one that keeps the type
            // with the Fall method.
            foreach (var x in new[] { -5f, 5f }) s.humanList.Add(humans.AddAndReturn(c.W.Child(root, "Human", new Vector3(x, 0f, 8f)).AddComponent<TestRagdoll>()));
        });
        c.Place(stage);

        c.ShootWide();
        humans[0].Fall();
        c.PlayOut();
        c.World.RunFor(ChallengeStage.RESET_DELAY + 0.05f);
        // One of two shots is left, so a standing human leads to a reset and not to a loss. With
        // one of two humans down the progress is 0.5.
        Assert.Equal(["shots:-1", "reset:Humans"], c.Events);
        Assert.Equal(0.5f, stage.StageProgress);
        Assert.Equal(1, stage.CurrentHumansCount);
    }

    [Theory]
    [InlineData("goal", "shots:-1 completed:First announcer")]
    [InlineData("stop", "shots:-1 lose:First")]
    [InlineData("out", "shots:-1 lose:First")]
    public void Usual_sequence_is_won_at_the_goal_and_lost_at_a_stop_or_a_ball_out_of_play(string outcome, string expected)
    {
        using var c = new ChallengeWorld(LevelType.Challenge);
        var first = c.AddStage<UsualSequenceChallenge>("First");
        // This stage never gets the ball and must stay undecided whatever happens on the first.
        var second = c.AddStage<UsualSequenceChallenge>("Second", z: 30f);
        Assert.Equal(ChallengeType.UsualSequence, first.ChallengeType);
        c.Place(first);

        if (outcome == "goal") c.ShootAtGoal(); else c.ShootWide();
        if (outcome == "out")
        {
            // The ball is let go for a moment first, so that it is in play when it is reported
            // out. The case returns early because the verdict must come without waiting for the
            // ball to stop.
            c.World.RunFor(0.2f);
            // Leaving the field sideways: the level reports it and the stage decides at once.
            first.BallOutOfBorder();
            second.BallOutOfBorder(); // the ball is not on this one: nothing
            Assert.Equal(expected, string.Join(' ', c.Events));
            return;
        }
        if (outcome == "goal")
        {
            // Won the moment the ball is in, before it stops.
            for (int i = 0; i < 300 && !first.IsStageEnd; i++) c.World.Tick(1f / 60f);
            // PrepareShot would mean that the ball had already been made ready again, so any other
            // state shows that the win did not wait for that.
            Assert.NotEqual(BallState.PrepareShot, c.Ball.BallPhysics.CurrentBallState);
        }
        c.PlayOut();
        Assert.Equal(expected, string.Join(' ', c.Events));
        Assert.False(second.IsStageEnd);
    }

    [Fact]
    public void A_revive_in_a_usual_sequence_grants_a_shot_without_moving_the_ball()
    {
        using var c = new ChallengeWorld(LevelType.Challenge);
        var stage = c.AddStage<UsualSequenceChallenge>("First");
        c.Place(stage);
        c.ShootWide();
        c.PlayOut();

        DeadScreen.RaiseReborn();
        // Gives a wrongly scheduled reset time to show up in the events; the list below contains
        // none.
        c.World.RunFor(1f);

        Assert.Equal(["shots:-1", "lose:First", "shots:1"], c.Events);
        Assert.Equal(1, stage.ShotCount);
    }

    [Fact]
    public void A_destroyed_challenge_stage_hears_nothing_more()
    {
        using var c = new ChallengeWorld(LevelType.Challenge);
        var stage = c.AddStage<HumanShootChallenge>("Humans");
        c.Place(stage);
        c.World.Destroy(stage.GameObject);
        // The step carries the destruction out before the events are raised. A handler still
        // subscribed after it would add an entry to the list.
        c.World.Tick(1f / 60f);

        DeadScreen.RaiseReborn();
        c.ShootWide();
        c.PlayOut();
        c.World.RunFor(1f);

        Assert.Empty(c.Events);
    }

    /// <summary>
    /// The trigger box is as wide as the disc, 2 x 0.8 = 1.6, and 0.2 thick. As a trigger it
    /// reports the ball without stopping it, which lets one shot pass through two discs.
    /// </summary>
    private static TargetCircle Disc(ChallengeWorld c, GameObject root, Vector3 at)
    {
        var go = c.W.Child(root, "Disc", at);
        var renderer = go.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Disc(0.8f));
        var collider = go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.6f, 1.6f, 0.2f); b.IsTrigger = true; });
        return go.AddComponent<TargetCircle>(t => { t.meshRenderer = renderer; t.collider = collider; });
    }

    /// <summary>
    /// Lists visibility in the order in which the discs must be hit, so a single true marks the
    /// current one.
    /// </summary>
    private static bool[] Shown(AimShootChallenge stage) => stage.targetList.Select(t => t.meshRenderer!.Enabled).ToArray();
}

internal static class ListExtensions
{
    /// <summary>
    /// Returns the item so that it can be created, stored and passed on in one expression.
    /// </summary>
    public static T AddAndReturn<T>(this List<T> list, T item)
    {
        list.Add(item);
        return item;
    }
}
