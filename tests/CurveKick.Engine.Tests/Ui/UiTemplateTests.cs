/*
 * Builds the sample canvas from its template on a 540×960 screen and checks it end to end:
 * template values, layout, taps through the world's pointer input, and the independence of a
 * second copy. The steps build on one another: the copy is compared with a first canvas whose
 * button has been clicked and whose toggle has been switched off. Taps aim at a node's screen
 * point, so whichever canvas is on top there receives them.
 */
using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

public class UiTemplateTests
{
    [Fact]
    public void The_sample_canvas_builds_from_its_template_and_works_through_pointer_events()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, App = new AppInfo { ScreenWidth = 540, ScreenHeight = 960 } });
        world.Scenes.Create("ui");
        var ui = UiSystem.For(world);
        world.Resources.Instantiate("ui/samples/sample");

        // Values from the template and from the widgets it nests, with their overrides.
        var canvas = Assert.Single(ui.Canvases);
        Assert.Equal(10, canvas.sortingOrder);
        // 540 pixels across a canvas 1080 units wide give 0.5; the rectangles checked below are in
        // canvas units, not pixels.
        Assert.Equal(0.5f, canvas.ScaleFactor);
        var play = ui.Find("Sample/Panel/Play")!;
        Assert.Equal(new Vector2(460, 150), play.SizeDelta);
        Assert.Equal(AnchorPreset.Bottom, play.Anchor);
        Assert.Equal(Color.FromHex("#2F8CFF"), play.GetComponent<Image>()!.color);
        Assert.Equal(ImageType.Sliced, play.GetComponent<Image>()!.imageType);
        Assert.Equal("START", ui.Find("Panel/Play/Label")!.GetComponent<Text>()!.DisplayedText);
        var panel = ui.Find("Panel")!;
        Assert.Equal(new UiRect(90, 360, 900, 1200), panel.Rect);
        // 220 centres the button in the panel, (900 - 460) / 2, and 60 lifts it off the bottom
        // edge, as y grows upwards.
        Assert.Equal(new UiRect(90 + 220, 360 + 60, 460, 150), play.CanvasRect);

        // The grid sized its content to two rows of cells.
        var content = ui.Find("Panel/List/Content")!;
        Assert.Equal(2 * 240 + 30 + 40, content.Rect.Height);
        Assert.NotNull(ui.Find("Panel/List/Content/Trophy"));
        Assert.Null(ui.Find("Panel/Nothing"));

        // Its widgets answer taps as a player makes them.
        int clicks = 0;
        play.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        var sound = ui.Find("Panel/Sound")!.GetComponent<Toggle>()!;
        Assert.True(sound.IsOn);
        Tap(world, ui, play);
        Tap(world, ui, ui.Find("Panel/Sound/Box")!);
        Assert.Equal(1, clicks);
        Assert.False(sound.IsOn);
        Assert.False(ui.Find("Panel/Sound/Box/Tick")!.GetComponent<Image>()!.Enabled);

        // A second copy has its own listeners and its own state.
        var copy = world.Resources.Instantiate("ui/samples/sample");
        var copyCanvas = copy.GetComponent<Canvas>()!;
        copyCanvas.sortingOrder = 20; // now on top
        var copyPlay = copy.Transform.Find("Panel/Play")!.GameObject.GetComponent<Button>()!;
        Assert.Equal(0, copyPlay.onClick.ListenerCount);
        Assert.True(copy.Transform.Find("Panel/Sound")!.GameObject.GetComponent<Toggle>()!.IsOn);
        Tap(world, ui, play); // the copy covers the original: the copy's button takes it
        Assert.Equal(1, clicks);
        // Both buttons lie at the same screen point, so sorting order 20 against 10 decides what
        // the raycast returns.
        Assert.Same(copyPlay.GetComponent<Image>(), ui.RaycastScreen(UiSystem.ScreenPointOf(play), out var top));
        Assert.Same(copyCanvas, top);
    }

    /// <summary>
    /// Runs a frame after the press and another after the release, so the two reach the widgets as
    /// separate steps.
    /// </summary>
    private static void Tap(World world, UiSystem ui, RectTransform node)
    {
        var at = UiSystem.ScreenPointOf(node);
        world.Input.PointerDown(0, at);
        world.Tick(1f / 60f);
        world.Input.PointerUp(0, at);
        world.Tick(1f / 60f);
    }
}
