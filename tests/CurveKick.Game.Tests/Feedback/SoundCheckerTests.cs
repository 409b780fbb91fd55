/*
 * Checks which sound answers which game event by building a small playable world, attaching the
 * real feedback to it and reading what the recorder heard. Tests that need a world first call
 * Feedback, which creates the sound manager with its checker, runs a frame and only then starts
 * recording. They then cause the event, by rolling a ball, striking a wall or raising a level
 * event, and compare the recorded names in order. The obstacle table needs no world, since it
 * calls the mapping directly. Where a sound must stop or replace another, the tests also look at
 * the audio sources themselves.
 */
using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Feedback;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Challenge;
using CurveKick.Game.Tests.Obstacles;
using CurveKick.Game.Tests.Stages;
using CurveKick.Game.Ui.Shell;
using static CurveKick.Game.Feedback.GameSoundType;

namespace CurveKick.Game.Tests.Feedback;

/// <summary>The game's events, raised by the real components, and the sounds that answer them.</summary>
public class SoundCheckerTests
{
    /// <summary>
    /// As a velocity this covers 6 units in the 0.6 s roll below, enough to carry a ball from z =
    /// 10 past the goal at z = 14.
    /// </summary>
    private static readonly Vector3 Forward = new(0f, 0f, 10f);

    /// <summary>
    /// The recorder subscribes after the first frame, so a sound started while the feedback sets
    /// itself up would not be in the list. Call it before the action under test, because the
    /// recorder hears nothing that was played earlier.
    /// </summary>
    private static (SoundManger Sound, SoundRecorder Sounds) Feedback(World world)
    {
        var sound = GameFeedback.Create(world);
        world.Run(1);
        return (sound, new SoundRecorder(world));
    }

    /// <summary>
    /// Stage numbers count from zero, so a stage is the last when its number plus one equals the
    /// count: 0 of 2 gives only the goal, while 1 of 2 and 0 of 1 add the crowd.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "Goal")]
    [InlineData(1, 2, "Goal Crowd")]
    [InlineData(0, 1, "Goal Crowd")]
    public void A_goal_cheers_and_the_level_s_last_stage_adds_the_win(int stageNumber, int stagesCount, string expected)
    {
        using var w = new StageWorld();
        w.LevelManager.currentStageNumber = stageNumber;
        w.LevelManager.currentStagesCount = stagesCount;
        var (sound, sounds) = Feedback(w.World);
        w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) });
        var ball = w.AddBall(new Vector3(0f, 1f, 10f));

        w.Roll(ball, Forward, 0.6f);

        Assert.Equal(expected, sounds.Names);
        Assert.All(sounds.Played, p => Assert.Equal(SoundChannel.Second, p.Channel));
        // Goal and crowd share the second channel, so the clip left on it is that of the sound
        // started last. After a win the crowd has taken the place of the goal cheer.
        Assert.Equal(expected.EndsWith("Crowd") ? "sounds/crowd" : "sounds/goal", sound.audioSource2!.Clip!.Name);
    }

    [Fact]
    public void Ten_coins_within_a_tenth_of_a_second_make_one_coin_sound_and_a_later_coin_another()
    {
        using var w = new StageWorld();
        // Integer division puts two neighbouring indexes at one distance: i = 0 and 1 give z = 3,
        // i = 2 and 3 give z = 5, and so on to z = 11, with x at 0.15 on either side of the
        // middle.
        var (_, sounds) = Feedback(w.World);
        // Five pairs of coins side by side, and one more further on.
        var coins = Enumerable.Range(0, 10).Select(i => new Vector3(i % 2 == 0 ? -0.15f : 0.15f, 0f, 3f + i / 2 * 2f))
            .Append(new Vector3(0f, 0f, 20f)).ToArray();
        // The goal lies at z = 40, well behind the last coin at z = 20, so no goal sound mixes
        // with the coin sounds.
        var stage = w.AddStage("S", new[] { new Vector3(0f, 0f, 40f) }, coins: coins);
        var ball = w.AddBall(new Vector3(0f, 1f, -5f));
        var hover = new Vector3(0f, w.Kits.Coin.hoverHeight, 0f);
        var all = stage.Coins.ToList();
        w.World.Run(2);

        double start = w.World.Time.UnscaledTime;
        // A pair a physics step: ten coins in five steps of 0.02 s.
        for (int i = 0; i < 10; i += 2)
        {
            // The ball is set down at x = 0, midway between the two coins of a pair, so a single
            // step collects both. Moving it by hand fixes the timing exactly, which a rolling ball
            // would not.
            StageWorld.Teleport(ball, new Vector3(0f, 0f, all[i].Transform.Position.Z) + hover);
            w.World.Run(1, 0.02f);
        }
        Assert.All(all.Take(10), c => Assert.True(c.IsCoinsCollected));
        // Guards the setup: five steps of 0.02 s make 0.1 s, and the small allowance covers
        // rounding. If the coins took longer, a second sound would be correct and the next check
        // would mean nothing.
        Assert.True(w.World.Time.UnscaledTime - start <= 0.1 + 1e-6);
        Assert.Equal("CoinCollect", sounds.Names);

        // Waits longer than the tenth of a second during which further coins are silent, so the
        // eleventh coin must be heard.
        w.World.RunFor(0.2f);
        StageWorld.Teleport(ball, all[10].Transform.Position + hover);
        w.World.Run(3);
        Assert.Equal("CoinCollect CoinCollect", sounds.Names);
    }

    [Fact]
    public void Every_obstacle_kind_has_the_sound_of_its_material()
    {
        var expected = new Dictionary<ObstracleType, GameSoundType>
        {
            [ObstracleType.Tree] = TreeHit, [ObstracleType.Snowman] = SnowmanHit, [ObstracleType.SnowTree] = SnowTreeHit,
            [ObstracleType.ChristmasTree] = ChristmasTreeHit, [ObstracleType.Car] = CarHit, [ObstracleType.Hydrant] = HydrantHit,
            [ObstracleType.Building] = BuildingHit, [ObstracleType.Barricade] = BarricadeHit, [ObstracleType.Cone] = ConeHit,
            [ObstracleType.DeckChair] = DeckChairHit, [ObstracleType.Umbrella] = UmbrellaHit, [ObstracleType.Palm] = PalmHit,
            [ObstracleType.Gift] = GiftHit, [ObstracleType.Gates] = GatesHit, [ObstracleType.Human] = HumanHit,
            [ObstracleType.Surf] = SurfHit, [ObstracleType.SnowBoard] = SnowboardHit, [ObstracleType.Stone] = StoneHit,
            [ObstracleType.Beam] = BeamHit, [ObstracleType.TrafficLight] = TrafficLightHit,
            [ObstracleType.Coffin] = None, [ObstracleType.Pumpkin] = None,
        };
        // Runs over the enum and not over the table, so a newly added obstacle kind makes the
        // lookup throw until it gets a line here. Kinds without a sound must be listed too, as
        // None.
        foreach (var type in Enum.GetValues<ObstracleType>()) Assert.Equal(expected[type], SoundChecker.SoundOf(type));
    }

    [Theory]
    // Strikes on two obstacles this far apart in time, and what is heard.
    [InlineData(ObstracleType.Cone, ObstracleType.Car, 0.3f, "ConeHit CarHit")]
    [InlineData(ObstracleType.Cone, ObstracleType.Car, 0.06f, "ConeHit")]
    // A kind without a sound still closes the gate.
    [InlineData(ObstracleType.Pumpkin, ObstracleType.Car, 0.06f, "")]
    public void Obstacle_strikes_sound_at_most_once_a_tenth_of_a_second(ObstracleType first, ObstracleType second, float apart, string expected)
    {
        // Each ball has a lane of its own, at x = -1.5 and x = 1.5, and meets only the wall in
        // that lane. This lets the two strikes be timed independently.
        using var s = new ObstacleScene();
        var (_, sounds) = Feedback(s.World);
        s.Wall(new Vector3(-1.5f, 0.5f, 5), new Vector3(2, 1, 0.5f), go => go.AddComponent<CollisionObstracle>(c => c.obstracleType = first));
        s.Wall(new Vector3(1.5f, 0.5f, 5), new Vector3(2, 1, 0.5f), go => go.AddComponent<CollisionObstracle>(c => c.obstracleType = second));
        const float speed = 10f;
        s.Ball(new Vector3(-1.5f, 0.5f, 3f), new Vector3(0, 0, speed));
        // Both balls have the same speed, so starting this one speed * apart further back makes it
        // strike that much later: 0.3 s is 3 units, a start at z = 0, and 0.06 s is 0.6 units, a
        // start at z = 2.4.
        s.Ball(new Vector3(1.5f, 0.5f, 3f - speed * apart), new Vector3(0, 0, speed));

        s.Seconds(1f);

        // Both strikes must really have happened, otherwise a missing sound could come from a ball
        // that missed its wall and not from the time limit.
        Assert.Equal(2, s.Strikes.Count);
        Assert.Equal(expected, sounds.Names);
    }

    /// <summary>
    /// The names in the first column only select a branch of the switch below. A name without a
    /// branch would do nothing and fail at the search for the expected sound.
    /// </summary>
    [Theory]
    [InlineData("kick", "Ballkick", SoundChannel.First)]
    [InlineData("fall", "HumanHit", SoundChannel.First)]
    [InlineData("button", "ButtonPress", SoundChannel.Button)]
    [InlineData("bonus goal", "Goal", SoundChannel.Second)]
    public void Kicks_falls_clicks_and_bonus_goals_have_their_sound(string happening, string expected, SoundChannel channel)
    {
        using var c = new ChallengeWorld(LevelType.Bonus);
        var (_, sounds) = Feedback(c.World);
        var stage = c.AddStage<BonusStage>("Bonus", setup: (s, _) => s.shotsCount = 3);
        c.Place(stage);

        switch (happening)
        {
            case "kick": c.Ball.Shot(new BezieCurve(new Vector3(4f, 0f, 3f), new Vector3(9f, 0f, 6f), 0.1f)); break;
            case "fall": new GameObject(c.World, "Defender", c.W.Scene).AddComponent<Ragdoll>().EnableRagdoll(); break;
            case "button": new GameObject(c.World, "Button", c.W.Scene).AddComponent<ButtonTaptic>().Click(); break;
            case "bonus goal": c.ShootAtGoal(); c.PlayOut(); break;
        }

        // Scoring the bonus goal takes a shot, which makes a kick sound of its own. It is dropped
        // unless the kick is what is being tested.
        var played = sounds.Played.Where(p => p.Type != Ballkick || happening == "kick").ToList();
        // Exactly one sound of the expected type is required, while sounds of other types may
        // stand beside it.
        var first = Assert.Single(played, p => p.Type.ToString() == expected);
        Assert.Equal(channel, first.Channel);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_lost_level_ticks_only_from_the_third_stage_on(int stageNumber, bool ticks)
    {
        using var w = new StageWorld();
        var (sound, sounds) = Feedback(w.World);
        // Puts a playing clip on the second channel first. For stages 0 and 1 it must still be
        // there and playing after the loss, and for stage 2 the ticking must have replaced it.
        sound.Play(Goal);
        w.LevelManager.currentStageNumber = stageNumber;

        Level.RaiseLevelLosed();

        // No frame runs between the raised event and this check, so the ticking has to start
        // within the event call itself.
        Assert.Equal(ticks ? "Goal Ticking" : "Goal", sounds.Names);
        Assert.Equal(ticks ? "sounds/ticking" : "sounds/goal", sound.audioSource2!.Clip!.Name);
        Assert.True(sound.audioSource2.IsPlaying);
    }

    [Fact]
    public void A_completed_level_stops_the_second_channel_after_the_crowd_delay_and_a_restart_at_once()
    {
        using var w = new StageWorld();
        var (sound, _) = Feedback(w.World);
        var checker = sound.GetComponent<SoundChecker>()!;
        // One sound on each channel, so that the checks can tell stopping the second channel from
        // stopping everything.
        sound.Play(Crowd);
        sound.Play(Ballkick);

        LevelManager.RaiseLevelCompleted(LevelType.Game);
        // Looks at half the delay, when the crowd must still be heard, and again at one and a half
        // times the delay, when it must have ended. Taking the delay from the checker keeps the
        // test valid if its value changes.
        w.World.RunFor(checker.crowdDelay * 0.5f);
        Assert.True(sound.audioSource2!.IsPlaying);
        w.World.RunFor(checker.crowdDelay);
        Assert.False(sound.audioSource2.IsPlaying);
        Assert.True(sound.audioSource1!.IsPlaying);

        sound.Play(Ticking);
        DeadScreen.RaiseRestart(w.World);
        // Checked with no time run since the restart was raised, so this stop may not wait for the
        // crowd delay.
        Assert.False(sound.audioSource2.IsPlaying);
    }
}
