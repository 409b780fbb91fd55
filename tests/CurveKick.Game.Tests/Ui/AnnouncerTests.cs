/*
 * Runs real stages, balls and cameras through simulated frames and checks what the player then
 * sees and hears: win captions, a bonus goal's coins, bubbles over points of the world, and a
 * button's click. The announcer tests first build the canvas through a helper that places the main
 * camera, then play, and then search the world for the components the play produced. Times to wait
 * are read from the components themselves, so a changed delay or fade needs no change here.
 * Positions are compared in canvas units after going from world to screen to canvas.
 */
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Feedback;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Tests.Challenge;
using CurveKick.Game.Tests.Feedback;
using CurveKick.Game.Tests.Stages;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The announcers' canvas of the content over stages with real goals, a real ball and a camera.</summary>
public class AnnouncerTests
{
    /// <summary>
    /// A speed of 10 units a second along +z, so the ball at z = 10 needs about 0.4 s to reach a
    /// goal at z = 14, well inside the 0.6 s rolls.
    /// </summary>
    private static readonly Vector3 Forward = new(0f, 0f, 10f);
    private const int Ground = 8;

    /// <summary>
    /// The camera is placed before the announcers are created, and one frame is run so that the
    /// controller has lived through a frame before a test adds its stage or ball.
    /// </summary>
    private static AnnouncerController Announcers(World world, Scene scene)
    {
        var camera = new GameObject(world, "Main Camera", scene);
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 12f));
        var controller = GameAnnouncers.Create(world, scene)!;
        world.Run(1);
        return controller;
    }

    /// <summary>
    /// Skips destroyed objects as well as destroyed components on living ones, so an empty result
    /// means gone and not merely faded. Inactive objects are still counted, and an object adds one
    /// entry at most.
    /// </summary>
    private static List<T> Live<T>(World world) where T : Component
    {
        var list = new List<T>();
        foreach (var go in world.AllObjects)
            if (!go.IsDestroyed && go.GetComponent<T>() is { IsDestroyed: false } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// Flattens the texts of the templates into one list, so a caption can be matched whichever
    /// template was picked. The cast throws if a set holds an announcer of another kind.
    /// </summary>
    private static List<string> Terms(List<BaseAnnouncer> templates) =>
        templates.SelectMany(t => ((WinAnnouncer)t).texts).ToList();

    [Fact]
    public void A_clean_goal_is_praised_from_the_normal_set_translated_and_the_caption_goes_after_its_time()
    {
        using var w = new StageWorld();
        var controller = Announcers(w.World, w.Scene);
        // The language is set before the goal, so the caption is translated as it appears; the
        // checks below compare it with the table's entry and make sure it is not the bare term.
        UiSystem.For(w.World).Localization.SetLanguage("de");
        w.AddStage("S", new[] { new Vector3(0f, 0f, 14f) });
        var ball = w.AddBall(new Vector3(0f, 1f, 10f));

        w.Roll(ball, Forward, 0.6f);
        w.World.RunFor(0.3f);

        var caption = Assert.Single(Live<WinAnnouncer>(w.World));
        Assert.False(controller.IsDifficultWin);
        Assert.Contains(caption.Term, Terms(controller.winAnnouncersPrefabs));
        Assert.Equal(UiSystem.For(w.World).Localization.Get(caption.Term!), caption.text!.DisplayedText);
        Assert.NotEqual(caption.Term, caption.text.DisplayedText);
        Assert.Equal(1f, caption.canvasGroup!.alpha, 3);
        Assert.Same(controller.announcerTransform!.Transform, caption.Transform.Parent);

        // The caption has already lived for the 0.3 s run above, so that much is taken off its
        // hide delay; the fade and a 0.1 s margin follow.
        w.World.RunFor(caption.delayForHide - 0.3f + caption.fadeAnimationInfo.duration + 0.1f);
        Assert.Empty(Live<WinAnnouncer>(w.World));
    }

    [Fact]
    public void A_ball_that_hit_something_but_the_ground_since_its_kick_is_praised_from_the_difficult_set()
    {
        using var w = new StageWorld();
        var controller = Announcers(w.World, w.Scene);
        // Two goals, at x = 0 and x = 6, so that each of the two scored balls has a goal of its
        // own.
        w.AddStage("S", new[] { new Vector3(0f, 0f, 14f), new Vector3(6f, 0f, 14f) });
        // The layer is what tells this box from the post below, which keeps its default layer.
        // Centred at y = -0.5 and 1 high, its top lies at y = 0, under the ball dropped from y =
        // 1.
        var ground = new GameObject(w.World, "Ground", w.Scene) { Layer = Ground };
        ground.Transform.Position = new Vector3(-6f, -0.5f, 10f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 2f));
        var post = new GameObject(w.World, "Post", w.Scene);
        post.Transform.Position = new Vector3(-12f, 1f, 4f);
        post.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 2f, 0.5f));
        var ball = w.AddBall(new Vector3(-6f, 1f, 10f));

        // Bounced on the grass, then into the goal: no hit on the way.
        w.Roll(ball, new Vector3(0f, -10f, 0f), 0.15f);
        StageWorld.Teleport(ball, new Vector3(0f, 1f, 10f));
        w.Roll(ball, Forward, 0.6f);
        var clean = Assert.Single(Live<WinAnnouncer>(w.World));
        Assert.Contains(clean.Term, Terms(controller.winAnnouncersPrefabs));

        // Off a post and into the other goal: the difficult set, and the first caption fades away.
        // (The ball came to rest in the net: a resting ball is laid still until kicked again.)
        ball.GetComponent<Rigidbody>()!.IsKinematic = false;
        // From z = 6 at 10 units a second the ball meets the post's face at z = 4.25 in under 0.2
        // s, within the 0.3 s roll.
        StageWorld.Teleport(ball, new Vector3(-12f, 1f, 6f));
        w.Roll(ball, new Vector3(0f, 0f, -10f), 0.3f);
        Assert.True(controller.IsDifficultWin);
        ball.GetComponent<Rigidbody>()!.IsKinematic = false;
        // Neither the teleport nor the roll is a kick, so the hit on the post still counts when
        // this goal is scored.
        StageWorld.Teleport(ball, new Vector3(6f, 1f, 10f));
        w.Roll(ball, Forward, 0.6f);
        // The first caption may still be fading out, so it is left out of the search by reference.
        var trick = Assert.Single(Live<WinAnnouncer>(w.World), c => c != clean);
        Assert.Contains(trick.Term, Terms(controller.difficultWinAnnouncerPrefabs));
        Assert.Same(trick, controller.LastWinAnnouncer);
        Assert.True(clean.IsDestroyed || clean.canvasGroup!.alpha < 1f);
        w.World.RunFor(clean.fadeAnimationInfo.duration + 0.05f);
        Assert.True(clean.IsDestroyed);

        // The next kick starts clean.
        ball.Shot(new BezieCurve(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 4f), 0.5f));
        Assert.False(controller.IsDifficultWin);
    }

    [Fact]
    public void A_bonus_goal_shows_its_coins_where_it_was_scored_rising_and_then_going()
    {
        using var c = new ChallengeWorld(LevelType.Bonus);
        var controller = Announcers(c.World, c.W.Scene);
        // Ten coins a goal is where the "+10" below comes from.
        var stage = c.AddStage<BonusStage>("Bonus", setup: (s, _) => { s.shotsCount = 3; s.coinsCountForGoal = 10; });
        c.Place(stage);
        var goalPoint = stage.footballGoals[0].Transform.Position;

        c.ShootAtGoal();
        // Ticks frame by frame for at most 120 frames (2 s) and stops on the first that has the
        // announcer, so its place is read before the rise has carried it off.
        for (int i = 0; i < 120 && Live<BonusGoalAnnouncer>(c.World).Count == 0; i++) c.World.Tick(1f / 60f);

        var bonus = Assert.Single(Live<BonusGoalAnnouncer>(c.World));
        Assert.Equal("+10", bonus.coinsText!.DisplayedText);
        var canvas = controller.GetComponent<RectTransform>()!.RootCanvas!;
        var camera = Camera.Main(c.World)!;
        var screen = camera.WorldToScreenPoint(goalPoint);
        // The goal's world point becomes screen pixels, then canvas units, and the announcer's own
        // starting offset is added last, as it is already in canvas units.
        var expected = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) + bonus.beginOffset;
        // Placed where the goal was (the ball's point in it, a little off the goal's origin).
        Assert.True(Vector2.Distance(expected, bonus.mainRect!.AnchoredPosition) < 150f, $"{bonus.mainRect.AnchoredPosition} vs {expected}");
        var group = bonus.canvasGroup!.GetComponent<RectTransform>()!;
        float before = group.AnchoredPosition.Y;
        c.World.RunFor(bonus.delayForMove + bonus.moveAnimationInfo.duration + 0.05f);
        Assert.Equal(before + bonus.yOffset, group.AnchoredPosition.Y, 1);

        // The time already spent on the rise serves as the margin here, so none is added.
        c.World.RunFor(bonus.delayForHide + bonus.fadeAnimationInfo.duration);
        Assert.Empty(Live<BonusGoalAnnouncer>(c.World));
    }

    /// <summary>
    /// The first two windows share the 9:16 shape at different sizes, and the third is 3:4, so both
    /// scale and shape vary.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 1920)]
    public void Bubbles_stand_over_their_point_at_the_same_canvas_size_however_large_the_window(int width, int height)
    {
        using var w = new StageWorld();
        // The window's size is set before the canvas is built, so the canvas is laid out for it
        // from its first frame.
        w.World.App.ScreenWidth = width;
        w.World.App.ScreenHeight = height;
        Announcers(w.World, w.Scene);
        var head = new GameObject(w.World, "Head", w.Scene);
        head.Transform.Position = new Vector3(1f, 2f, 12f);
        var emoji = w.World.Instantiate(Conten.Default(w.World).EmojiPrefab!, head.Transform).GetComponent<Emoji>()!;
        var layer = Live<WorldSpriteLayer>(w.World).Single();
        w.World.Run(2);
        Assert.Equal(0, layer.ShownCount);

        emoji.Show(1f, 1f);
        // Waits out the pop-up animation, as the bubble's size is compared with its full size
        // below.
        w.World.RunFor(emoji.animTime + 0.05f);

        // One emoji gives two images: the bubble and the face on it.
        Assert.Equal(2, layer.ShownCount);
        var images = layer.GameObject.GetComponentsInChildren<Image>();
        var bubble = images.Single(i => i.sprite == "emoji/bubble");
        var face = images.Single(i => i.sprite == emoji.CurrentSprite);
        // Later siblings are drawn over earlier ones, so the face must come after the bubble or it
        // would be hidden.
        Assert.True(face.Transform.GetSiblingIndex() > bubble.Transform.GetSiblingIndex());
        Assert.Equal(emoji.emojiBackImage!.size, bubble.RectTransform.SizeDelta);
        var canvas = layer.GetComponent<RectTransform>()!.RootCanvas!;
        var screen = Camera.Main(w.World)!.WorldToScreenPoint(head.Transform.Position);
        var point = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        Assert.True(Vector2.Distance(point + emoji.emojiBackImage.offset, bubble.RectTransform.AnchoredPosition) < 0.5f);

        // Behind the camera nothing shows.
        head.Transform.Position = new Vector3(1f, 2f, -20f);
        w.World.Run(1);
        Assert.Equal(0, layer.ShownCount);
    }

    [Fact]
    public void A_canvas_button_with_the_feedback_component_clicks_with_its_sound_and_haptic()
    {
        using var w = new StageWorld();
        GameFeedback.Create(w.World);
        var go = new GameObject(w.World, "Canvas", w.Scene);
        // The object stays inactive until its three components are on it, so they come alive
        // together.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.SetActive(true);
        var node = UiNodes.Create(canvas.RectTransform, "Play", AnchorPreset.Center);
        node.SizeDelta = new Vector2(300, 160);
        node.GameObject.AddComponent<Image>();
        node.GameObject.AddComponent<Button>();
        node.GameObject.AddComponent<ButtonTaptic>();
        UiNodes.Show(node);
        w.World.Run(1);
        using var sounds = new SoundRecorder(w.World);
        var haptics = Haptics.Of(w.World);
        // Cleared just before the press, so the count below belongs to this click alone.
        haptics.ResetCounts();

        var at = UiSystem.ScreenPointOf(node);
        // Press and release fall in separate frames at the same point, which makes them a click
        // and not a drag.
        w.World.Input.PointerDown(0, at);
        w.World.Run(1);
        w.World.Input.PointerUp(0, at);
        w.World.Run(1);

        Assert.Equal([GameSoundType.ButtonPress], sounds.Types);
        Assert.Equal(1, haptics.Count(HapticKind.Selection));
    }
}
