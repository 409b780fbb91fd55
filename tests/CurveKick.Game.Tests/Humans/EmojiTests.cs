/*
 * Tests when the speech bubble appears, which emoji it carries and how long it stays, by running a
 * real world frame by frame. BubbleWorld sets up a camera, a LevelManager and one bubble made from
 * the content's template. A test calls one of the Show methods, advances time with Play, then
 * reads the pop count and the sprites noted at each pop. Timings come from the bubble's own
 * fields, so tuning those values moves the tests along with them.
 */
using System.Numerics;
using CurveKick.Engine.Storage;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Humans;

/// <summary>The speech bubble of the content's template, over an anchor in front of a camera.</summary>
public class EmojiTests
{
    private sealed class BubbleWorld : IDisposable
    {
        public BubbleWorld(ChallengeType challenge = ChallengeType.None)
        {
            // Exceptions thrown inside the loop reach the test, and the fixed seed gives two such
            // worlds the same random sequence, which the random source test relies on.
            World = new World(new WorldOptions { RethrowExceptions = true, Seed = 7 });
            var scene = World.Scenes.Create("test");
            var camera = new GameObject(World, "Main Camera", scene);
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 4f, -8f);
            var manager = new GameObject(World, "LevelManager", scene).AddComponent<LevelManager>();
            manager.currentChallengeType = challenge;
            var anchor = new GameObject(World, "EmojiAnchor", scene);
            anchor.Transform.Position = new Vector3(1f, 2f, 6f);
            var template = Conten.Default(World).EmojiPrefab!;
            Emoji = World.Instantiate(template, anchor.Transform).GetComponent<Emoji>()!;
            World.Run(1);
        }

        public World World { get; }
        public Emoji Emoji { get; }
        /// <summary>
        /// The X scale of the emoji image stands for the whole bubble's visibility: zero is hidden,
        /// and anything above it counts as up.
        /// </summary>
        public float Shown => Emoji.emojiImage!.Transform.LocalScale.X;
        public int Pops { get; private set; }
        public List<string> Sprites { get; } = new();

        /// <summary>Plays <paramref name="seconds"/>, counting each bubble that pops up and the emoji it shows.</summary>
        public void Play(float seconds)
        {
            // Pops are rising edges of Shown, seen at frame ends. A bubble already up when Play
            // starts is not counted again, and a changed sprite adds no pop unless the scale was
            // seen at zero in between.
            bool wasUp = Shown > 0f;
            // Seconds become whole frames by rounding: 0.5 s gives 30 ticks, and less than half a
            // frame gives none.
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            {
                World.Tick(1f / 60f);
                bool up = Shown > 0f;
                if (up && !wasUp) { Pops++; Sprites.Add(Emoji.CurrentSprite!); }
                wasUp = up;
            }
        }

        public void Dispose()
        {
            World.Dispose();
        }
    }

    [Fact]
    public void A_new_stage_shows_a_teasing_bubble_after_its_start_delay_one_more_after_the_pause_and_then_no_more()
    {
        using var b = new BubbleWorld();
        var e = b.Emoji;
        Assert.Equal(0f, b.Shown);
        Assert.Equal(0f, e.emojiBackImage!.Transform.LocalScale.X);

        e.ShowOnNewStage();
        // The delay can fall anywhere between its limits, so the test reads it back and times the
        // next steps from it.
        Assert.InRange(e.DelayForStartShow, e.minDelayForStartShow, e.maxDelayForStartShow);
        // Stops three frames short of the delay, when nothing may have popped; the next Play
        // crosses it and leaves time for the growth.
        b.Play(e.DelayForStartShow - 0.05f);
        Assert.Equal(0, b.Pops);
        b.Play(0.1f + e.animTime);
        Assert.Equal(1, b.Pops);
        // Popped to the emoji's own size, the bubble facing the camera.
        b.Play(0.3f);
        Assert.Equal(1f, b.Shown, 3);
        Assert.True(e.IsShow);
        // Repeats the camera position set in BubbleWorld, so the two must change together.
        var toCamera = Vector3.Normalize(new Vector3(0f, 4f, -8f) - e.Transform.Position);
        Assert.True(Vector3.Dot(e.Transform.Forward, toCamera) > 0.999f);

        b.Play(e.showTime + e.animTime);
        Assert.False(e.IsShow);
        Assert.Equal(0f, b.Shown);
        b.Play(20f);

        // Two is the total: the new-stage bubble and a single idle one. A third within the 20 s
        // would be counted here.
        Assert.Equal(2, b.Pops);
        Assert.All(b.Sprites, s => Assert.Contains(s, e.idleSprites));
    }

    [Fact]
    public void A_goal_while_a_bubble_is_up_keeps_it_up_with_a_goal_emoji_and_stops_the_idle_ones()
    {
        using var b = new BubbleWorld();
        var e = b.Emoji;
        e.ShowOnNewStage();
        b.Play(e.DelayForStartShow + 0.5f);
        Assert.True(e.IsShow);

        e.ShowOnGoal();
        b.Play(20f);

        Assert.True(e.IsShow);
        Assert.True(b.Shown > 0f);
        Assert.Contains(e.CurrentSprite, e.goalSprites);
        // One pop means the goal emoji replaced the idle one without the scale being seen at zero.
        Assert.Equal(1, b.Pops);
    }

    [Fact]
    public void A_knocked_over_opponent_shows_a_dizzy_bubble_that_shrinks_and_then_none_even_for_a_goal_until_a_revive()
    {
        using var b = new BubbleWorld();
        var e = b.Emoji;

        e.ShowOnRagdoll();
        // The dizzy bubble grows in animTime times its own coefficient; the extra 0.05 s is three
        // frames of margin.
        b.Play(e.animTime * e.collisionSpeedCoefficient + 0.05f);
        Assert.Equal(e.collisionScaleCoefficient, b.Shown, 3);
        Assert.Contains(e.CurrentSprite, e.collisionSprites);
        b.Play(e.showTime + e.animTime + 0.1f);
        Assert.False(e.IsShow);
        Assert.True(e.IsDie);

        e.ShowOnNewStage();
        b.Play(5f);
        // The only pop is still the dizzy one, so the new-stage call made while IsDie is set
        // showed nothing.
        Assert.Equal(1, b.Pops);

        // A revive stands the opponent up again: the new-stage bubble comes back (and an idle one
        // that was waiting meanwhile may follow).
        DeadScreen.RaiseReborn();
        Assert.False(e.IsDie);
        // Waits out the longest possible delay, so the check holds whichever delay applies after
        // the revive.
        b.Play(e.maxDelayForStartShow + e.animTime + 0.1f);
        Assert.True(b.Pops >= 2);

        // After a goal a revive changes nothing.
        e.ShowOnGoal();
        e.ShowOnRagdoll();
        b.Play(1f);
        DeadScreen.RaiseReborn();
        Assert.True(e.IsDie);
    }

    [Fact]
    public void A_hit_target_swaps_a_bubble_that_is_up_for_a_goal_emoji()
    {
        using var b = new BubbleWorld();
        var e = b.Emoji;
        e.ShowOnNewStage();
        b.Play(e.DelayForStartShow + 0.5f);

        e.ShowOnTarget();
        b.Play(e.animTime * 0.5f);
        // Halfway through animTime the old bubble is already shrinking. The second pop below needs
        // it to reach zero first, unlike ShowOnGoal, which keeps the bubble up.
        Assert.True(b.Shown < 1f);
        b.Play(e.animTime * 2f);

        Assert.Equal(2, b.Pops);
        Assert.Contains(e.CurrentSprite, e.goalSprites);
        Assert.Equal(e.goalScaleCoefficient, b.Shown, 2);
    }

    [Fact]
    public void A_human_shoot_challenge_shows_no_new_stage_or_idle_bubbles()
    {
        using var b = new BubbleWorld(ChallengeType.HumanShoot);

        b.Emoji.ShowOnNewStage();
        // StartDelay is called directly as well, so the idle route is tried even if ShowOnNewStage
        // did not lead to it.
        b.Emoji.StartDelay();
        b.Play(10f);

        Assert.Equal(0, b.Pops);
    }

    [Fact]
    public void Bubbles_draw_no_numbers_from_the_game_s_random_source()
    {
        using var quiet = new BubbleWorld();
        using var busy = new BubbleWorld();
        busy.Emoji.ShowOnNewStage();
        busy.Emoji.ShowOnTarget();
        busy.Play(8f);
        quiet.Play(8f);

        // What the game plays out (and the solver measures) stays the same however many bubbles popped.
        Assert.True(busy.Pops > 0);
        // Both worlds share a seed and play 8 s, so their next numbers match only if the bubbles
        // left the sequence where it was.
        Assert.Equal(quiet.World.Random.NextDouble(), busy.World.Random.NextDouble());
    }
}
