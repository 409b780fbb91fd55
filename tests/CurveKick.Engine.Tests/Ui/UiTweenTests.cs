/*
 * Runs position, scale, colour and fade tweens on a live canvas and checks their midpoint, their
 * end values and the two ways they stop early. Time advances only through the world's RunFor
 * calls, so each check depends on the seconds run before it.
 */
using System.Numerics;
using CurveKick.Engine.Tweening;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

public class UiTweenTests
{
    [Fact]
    public void Interface_tweens_move_fade_scale_and_tint_and_die_with_their_owner()
    {
        using var s = new UiScene(1080, 1920);
        var bar = s.Box("Bar", new Vector2(0, 0), new Vector2(300, 100));
        var image = s.Add<Image>(bar);
        var group = s.Add<CanvasGroup>(bar);
        var label = s.Add<Text>(s.Box("Label", Vector2.Zero, new Vector2(200, 60), bar));
        var owner = new object();

        bar.TweenAnchorPosX(200f, 0.5f).SetId(owner);
        bar.TweenScale(2f, 0.5f).SetId(owner);
        image.TweenColor(new Color(1, 0, 0), 0.5f).SetId(owner);
        group.TweenFade(0f, 0.5f).SetId(owner);
        label.TweenFade(0.5f, 0.5f);
        // Half of the 0.5 seconds: a linear move would stand at 100, and the range leaves room
        // around it.
        s.World.RunFor(0.25f);
        Assert.InRange(bar.AnchoredPosition.X, 80f, 120f);
        s.World.RunFor(0.3f);
        Assert.Equal(200f, bar.AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(2, 2), bar.Scale);
        Assert.Equal(new Color(1, 0, 0), image.color);
        Assert.Equal(0f, group.alpha, 3);
        Assert.Equal(0.5f, label.Alpha, 3);
        Assert.Equal(new Vector2(740, 960), bar.CanvasCenter); // moved, and the child follows the scale
        // The 200×60 label doubles to 400×120 around the bar's centre (740, 960), so its corner is
        // (540, 900).
        Assert.Equal(new UiRect(540, 900, 400, 120), label.RectTransform.CanvasRect);

        // Killed by its owner's id, or stopped when the node goes.
        bar.TweenAnchorPosY(500f, 1f).SetId(owner);
        label.TweenFade(1f, 1f);
        s.World.RunFor(0.1f);
        // Counts the bar's new tween alone: the four earlier ones with this id have finished, and
        // the label's has no id.
        Assert.Equal(1, s.World.Tweens.Kill(owner));
        s.World.Destroy(label.GameObject);
        s.World.RunFor(1f);
        // A kill leaves the value where it was; had the tween lived on, it would have reached 500
        // by now.
        Assert.InRange(bar.AnchoredPosition.Y, 1f, 100f);
        Assert.Equal(0, s.World.Tweens.ActiveCount);
    }
}
