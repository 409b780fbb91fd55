using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

public class CanvasInputTests
{
    private static Image Picture(UiScene s, RectTransform node, Action<Image>? setup = null) => s.Add(node, setup);

    [Fact]
    public void Raycast_takes_the_top_most_target_and_honours_groups()
    {
        using var s = new UiScene(1080, 1920);
        var back = s.Box("Back", Vector2.Zero, new Vector2(600, 600));
        Picture(s, back);
        var front = s.Box("Front", new Vector2(100, 0), new Vector2(200, 200));
        var frontImage = Picture(s, front);
        var inner = s.Box("Inner", new Vector2(-150, 0), new Vector2(100, 100), back); // a child of Back
        var innerImage = Picture(s, inner);
        var centre = s.Root.Rect.Center + new Vector2(-150, 0); // on Inner

        // Later siblings cover earlier ones; children cover their parent.
        Assert.Same(frontImage, s.Canvas.Raycast(centre + new Vector2(250, 0)));
        Assert.Same(innerImage, s.Canvas.Raycast(centre));
        Assert.Same(back.GetComponent<Image>(), s.Canvas.Raycast(centre + new Vector2(-100, 0)));
        Assert.Null(s.Canvas.Raycast(centre + new Vector2(-200, 0)));

        // Faded out to nothing, it still takes the hit; not a raycast target, it does not.
        frontImage.Alpha = 0f;
        Assert.Same(frontImage, s.Canvas.Raycast(centre + new Vector2(250, 0)));
        frontImage.raycastTarget = false;
        Assert.Same(back.GetComponent<Image>(), s.Canvas.Raycast(centre + new Vector2(250, 0)));

        // A group with alpha 0 still blocks; one that does not block lets the hit through to what is behind.
        var group = s.Add<CanvasGroup>(back, g => g.alpha = 0f);
        Assert.Same(innerImage, s.Canvas.Raycast(centre));
        group.blocksRaycasts = false;
        Assert.Null(s.Canvas.Raycast(centre));
        // ... unless a group below ignores its parents.
        s.Add<CanvasGroup>(inner, g => g.ignoreParentGroups = true);
        Assert.Same(innerImage, s.Canvas.Raycast(centre));

        // Inactive nodes and masks: nothing outside a mask is hit.
        inner.GameObject.SetActive(false);
        Assert.Null(s.Canvas.Raycast(centre));
        group.blocksRaycasts = true;
        var masked = s.Box("Masked", new Vector2(0, 400), new Vector2(100, 100));
        s.Add<RectMask>(masked);
        var spill = s.Box("Spill", new Vector2(0, 50), new Vector2(100, 100), masked); // half outside
        Picture(s, spill);
        var top = s.Root.Rect.Center;
        Assert.Null(s.Canvas.Raycast(top + new Vector2(0, 480)));
        Assert.NotNull(s.Canvas.Raycast(top + new Vector2(0, 420)));
    }

    [Fact]
    public void A_canvas_inside_another_draws_and_takes_pointers_once_by_its_own_order()
    {
        using var s = new UiScene(1080, 1920);
        var popup = s.Node("Popup", null, rt => { rt.Anchor = AnchorPreset.Stretch; rt.SizeDelta = Vector2.Zero; });
        var inner = s.Add<Canvas>(popup, c => c.sortingOrder = 5);
        var box = s.Box("Box", Vector2.Zero, new Vector2(200, 200), popup);
        var image = Picture(s, box);
        var r = new RecordingRenderer();
        s.Ui.Draw(r);
        Assert.Single(r.Quads);
        Assert.Null(s.Canvas.Raycast(s.Root.Rect.Center));        // not part of the outer tree
        Assert.Same(image, s.Ui.RaycastScreen(s.Screen(s.Root.Rect.Center), out var hitCanvas));
        Assert.Same(inner, hitCanvas);
    }

    [Fact]
    public void A_tap_on_a_label_clicks_its_button_and_a_disabled_button_swallows_it()
    {
        using var s = new UiScene();
        var node = s.Box("Play", Vector2.Zero, new Vector2(400, 150));
        Picture(s, node);
        var button = s.Add<Button>(node);
        var label = s.Box("Label", Vector2.Zero, new Vector2(300, 100), node);
        s.Add<Text>(label, t => { t.text = "PLAY"; t.raycastTarget = true; });
        var under = s.Add<Probe>(s.Root); // would hear the tap if the button let it through
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        s.Tap(label);
        Assert.Equal(1, clicks);
        Assert.Empty(under.Heard);

        button.Interactable = false;
        s.Tap(label);
        Assert.Equal(1, clicks);
        Assert.Empty(under.Heard);

        // A group that is not interactable disables everything under it.
        button.Interactable = true;
        var group = s.Add<CanvasGroup>(s.Root, g => g.interactable = false);
        s.Tap(label);
        Assert.Equal(1, clicks);
        group.interactable = true;
        s.Tap(label);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Click_needs_the_release_over_the_pressed_button_and_dragging_a_list_cancels_it()
    {
        using var s = new UiScene(1080, 1920);
        var view = s.Box("View", Vector2.Zero, new Vector2(600, 800));
        Picture(s, view);
        s.Add<RectMask>(view);
        var content = s.Node("Content", view, rt => { rt.Anchor = AnchorPreset.TopStretch; rt.SizeDelta = new Vector2(0, 2000); });
        var scroll = s.Add<ScrollRect>(view, r => { r.content = content; r.inertia = false; });
        var item = s.Box("Item", new Vector2(0, -150), new Vector2(500, 200), content, AnchorPreset.Top);
        Picture(s, item);
        var button = s.Add<Button>(item);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var at = item.CanvasCenter;

        // Press, wander less than the drag threshold, release: a click.
        s.Down(at); s.Move(at + new Vector2(6, 5)); s.Up(at + new Vector2(6, 5));
        Assert.Equal(1, clicks);

        // Press on the button and drag: the list takes the drag (the button has none of its own), no click.
        // The list follows the finger from where the drag began (the first move, 50 units up).
        s.Drag(at, at + new Vector2(0, 300));
        Assert.Equal(1, clicks);
        Assert.Equal(250f, content.AnchoredPosition.Y, 1);
        Assert.False(button.IsPressed);

        // Without a list: sliding off and back on still clicks; releasing elsewhere does not.
        button.transform().SetParent(s.Root.Transform, false);
        at = item.CanvasCenter;
        s.Down(at); s.Move(at + new Vector2(400, 0)); s.Move(at); s.Up(at);
        Assert.Equal(2, clicks);
        s.Down(at); s.Move(at + new Vector2(400, 0)); s.Up(at + new Vector2(400, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_drag_stays_with_its_target_outside_it_and_the_switch_ends_it()
    {
        using var s = new UiScene();
        var handle = s.Box("Handle", Vector2.Zero, new Vector2(100, 100));
        Picture(s, handle);
        var probe = s.Add<Probe>(handle);
        var field = new FieldProbe();
        s.World.Input.AddReceiver(field);
        var at = handle.CanvasCenter;

        s.Drag(at, at + new Vector2(500, 700));
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, probe.Heard);
        Assert.Equal(0, field.Downs + field.Begins); // the field never saw it

        // Off the interface the field takes the press; on it, the field gets nothing.
        s.Drag(at + new Vector2(0, 600), at + new Vector2(0, 900));
        Assert.Equal(1, field.Begins);

        // Switching the dispatcher off mid-drag ends the drag, without a click; the release is lost.
        probe.Heard.Clear();
        s.Down(at); s.Move(at + new Vector2(60, 0)); s.Move(at + new Vector2(120, 0));
        s.World.Input.Enabled = false;
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, probe.Heard);
        s.Up(at);
        s.World.Input.Enabled = true;
        Assert.Equal(5, probe.Heard.Count);
        Assert.False(s.Canvas.HasOpenPress);

        // A press that had not moved yet is let go too: a button pressed then does not stay pressed.
        var node = s.Box("Button", new Vector2(0, -300), new Vector2(200, 100));
        Picture(s, node);
        var button = s.Add<Button>(node);
        s.Down(node.CanvasCenter);
        Assert.True(button.IsPressed);
        s.World.Input.Enabled = false;
        Assert.False(button.IsPressed);
        s.World.Input.Enabled = true;
    }

    [Fact]
    public void Hover_and_wheel_go_to_what_is_under_the_mouse()
    {
        using var s = new UiScene(1080, 1920);
        var node = s.Box("Button", Vector2.Zero, new Vector2(300, 120));
        Picture(s, node);
        var button = s.Add<Button>(node);
        var over = s.Screen(node.CanvasCenter);

        s.Ui.PointerHover(over);
        Assert.True(button.IsHovered);
        s.Ui.PointerHover(over + new Vector2(0, 400));
        Assert.False(button.IsHovered);
        s.Ui.PointerHover(over);
        s.Ui.PointerHover(null); // the mouse left the picture
        Assert.False(button.IsHovered);

        var view = s.Box("View", new Vector2(0, 600), new Vector2(600, 400));
        Picture(s, view);
        var content = s.Node("Content", view, rt => { rt.Anchor = AnchorPreset.TopStretch; rt.SizeDelta = new Vector2(0, 1000); });
        s.Add<ScrollRect>(view, r => { r.content = content; r.scrollSensitivity = 100; });
        Assert.True(s.Ui.Scroll(s.Screen(view.CanvasCenter), -2f)); // two notches down
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        s.Ui.Scroll(s.Screen(view.CanvasCenter), -10f); // clamped at the bottom end
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
        Assert.False(s.Ui.Scroll(s.Screen(view.CanvasCenter) + new Vector2(0, 900), 1f)); // nothing there
    }
}

internal static class ComponentTestExtensions
{
    public static Transform transform(this Component c) => c.Transform;
}
