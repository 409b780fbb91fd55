/*
 * Checks which haptic answers which game event by giving the events haptics of different kinds and
 * counting how often each kind was played. Feedback creates the real component, assigns the kinds,
 * runs a frame and clears the counts, so a test starts from zero. The tests then shoot balls,
 * click buttons or raise a level event, and read the counts. The last one follows the vibration
 * switch through the settings store into a second world, where it matters which world is current,
 * because the switch is static.
 */
using System.Numerics;
using CurveKick.Game.Feedback;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Tests.Challenge;
using CurveKick.Game.Tests.Obstacles;
using CurveKick.Game.Tests.Stages;
using static CurveKick.Game.Platform.HapticKind;

namespace CurveKick.Game.Tests.Feedback;

/// <summary>The haptics of the game's events, counted by the haptics package kind by kind.</summary>
public class TapticsTests
{
    /// <summary>
    /// The kinds and the fire delay are set before the first frame, and the counts are cleared
    /// after it, so a haptic given during the start is not counted.
    /// </summary>
    private static (Taptics Taptics, Haptics Haptics) Feedback(World world)
    {
        var taptics = GameFeedback.Create(world).GetComponent<Taptics>()!;
        // One kind per event, so that each count tells its event.
        taptics.buttonTapticSettings = Selection;
        taptics.giftOpenTapticSettings = Success;
        taptics.collisionTapticSettings = RigidImpact;
        taptics.coinTapticSettings = LightImpact;
        taptics.shotTapticSettings = MediumImpact;
        taptics.goalTapticSettings = Warning;
        taptics.fireTapticSettings = SoftImpact;
        // A short, known interval lets the fire test work out how many haptics belong in a given
        // time.
        taptics.delayOnFireTaptic = 0.1f;
        world.Run(1);
        var haptics = Haptics.Of(world);
        haptics.ResetCounts();
        return (taptics, haptics);
    }

    [Fact]
    public void A_shot_through_a_coin_into_the_goal_gives_the_shot_coin_and_goal_haptics()
    {
        using var w = new StageWorld();
        var (_, haptics) = Feedback(w.World);
        w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) }, coins: new[] { new Vector3(0f, 0f, 6f) });
        var ball = w.AddBall(new Vector3(0f, 1f, 0f));
        new GameObject(w.World, "Button", w.Scene).AddComponent<ButtonTaptic>().Click();

        // The curve's points count from the ball, which is at height 1: taking 1 from the hover
        // height brings the path to the coin's height at z = 6, and the end at z = 15 lies just
        // behind the goal.
        ball.Shot(new BezieCurve(new Vector3(0f, w.Kits.Coin.hoverHeight - 1f, 6f), new Vector3(0f, 0f, 15f), 0f));
        w.World.RunFor(2f);

        Assert.Equal((1, 1, 1, 1), (haptics.Count(Selection), haptics.Count(MediumImpact), haptics.Count(LightImpact), haptics.Count(Warning)));
        // The ball has no fire trail here, so an ordinary shot must not start the fire haptics.
        Assert.Equal(0, haptics.Count(SoftImpact));
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    public void Bounces_closer_than_a_fifth_of_a_second_give_one_collision_haptic(float apart, int haptic)
    {
        using var s = new ObstacleScene();
        var (_, haptics) = Feedback(s.World);
        s.Wall(new Vector3(0, 0.5f, 5), new Vector3(6, 1, 0.5f));
        const float speed = 10f;
        s.Ball(new Vector3(-1.5f, 0.5f, 3f), new Vector3(0, 0, speed));
        // At equal speed the distance sets the time between the bounces: 0.1 s is 1 unit further
        // back and falls within the fifth of a second, 0.3 s is 3 units and falls outside it.
        s.Ball(new Vector3(1.5f, 0.5f, 3f - speed * apart), new Vector3(0, 0, speed));

        s.Seconds(1f);

        Assert.Equal(haptic, haptics.Count(RigidImpact));
    }

    [Theory]
    // How the fire train ends: the ball's first collision, the goal, or the lost level.
    [InlineData("collision")]
    [InlineData("goal")]
    [InlineData("lost")]
    public void The_fire_trail_gives_a_train_of_fire_haptics_until_it_is_stopped_and_one_more_after(string stop)
    {
        using var c = new ChallengeWorld(LevelType.Game);
        var (taptics, haptics) = Feedback(c.World);
        var stage = c.AddStage<Stage>("S");
        c.Place(stage);
        c.Ball.ChangeTrail(true);
        // Turning the trail on is what makes the fire haptics available, and this already holds
        // before the shot.
        Assert.True(taptics.IsFireTapticAvailable);

        // Kicked high and slow: nothing is touched for the first half second.
        c.Ball.Shot(new BezieCurve(new Vector3(0f, 3f, 2f), new Vector3(0f, 0f, 4f), 2f));
        c.World.RunFor(0.45f);
        Assert.Equal(1, haptics.Count(MediumImpact));
        int during = haptics.Count(SoftImpact);
        // At one haptic every 0.1 s, 0.45 s holds four full intervals, and a haptic at the very
        // start would make five. The range leaves room for how the frames fall.
        Assert.InRange(during, 4, 6);

        switch (stop)
        {
            case "collision": c.World.RunFor(3f); break;
            case "goal": c.ShootAtGoal(); c.World.RunFor(1.5f); break;
            case "lost": Level.RaiseLevelLosed(); break;
        }
        // Read when the stopping event has already happened. In the lost case no time has passed
        // since, so a haptic that was already waiting may still come, which is why one more is
        // allowed.
        int atStop = haptics.Count(SoftImpact);
        c.World.RunFor(0.5f);
        int after = haptics.Count(SoftImpact);
        c.World.RunFor(1f);

        Assert.False(taptics.IsFireTapticAvailable);
        Assert.InRange(after - atStop, 0, 1);
        // A train still running would add about ten haptics in this last second, so an unchanged
        // count shows that it has ended.
        Assert.Equal(after, haptics.Count(SoftImpact));
    }

    [Fact]
    public void Vibration_switched_off_is_kept_and_silences_everything_and_switching_on_gives_one_selection()
    {
        using var w = new StageWorld();
        var (_, haptics) = Feedback(w.World);
        var button = new GameObject(w.World, "Button", w.Scene).AddComponent<ButtonTaptic>();

        Taptics.IsVibroOn = false;
        button.Click();
        Taptic.Vibrate(new TapticSettings { androidMilliseconds = 40 });
        // The click and the direct vibration are both turned away, but they are counted as
        // ignored, which shows that the requests did arrive.
        Assert.Equal((0, 0, 2), (haptics.PlayedCount, haptics.VibrationCount, haptics.IgnoredCount));
        Assert.Equal(0, w.Store.GetInt(Taptics.VIBRO_ON, 1));

        // The next start (a new world on the same store) begins with the switch as it was left.
        using (var next = new World(new WorldOptions { Settings = w.Store }))
        {
            next.Scenes.Create("next");
            GameFeedback.Create(next);
            next.Run(1);
            Assert.False(Haptics.Of(next).HapticsEnabled);
        }

        // The static switch and Taptic.Vibrate act on the current world, and the second world was
        // built in between. Without this call the lines below would not reach the world whose
        // counts are checked.
        w.World.MakeCurrent();
        Taptics.IsVibroOn = true;
        // Switching on answers with a single selection haptic of its own. No button was clicked
        // since, so this count can come only from the switch.
        Assert.Equal(1, haptics.Count(Selection));
        Assert.Equal(1, haptics.PlayedCount);
        Taptic.Vibrate(new TapticSettings { androidMilliseconds = 40 });
        Assert.Equal(1, haptics.VibrationCount);
        Assert.Equal(1, w.Store.GetInt(Taptics.VIBRO_ON, 0));
    }
}
