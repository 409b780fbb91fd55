/*
 * Drives swipe pages, an input field, a drop-down and a slider as a player would, through the
 * finger of UiScene and the keys of UiSystem. Each test builds its widget from plain nodes,
 * subscribes a list to its event, and compares both the state and the recorded notifications. The
 * 1080×1920 screen matches the canvas reference, so finger distances are the same in pixels and
 * canvas units. Steps within a test follow on from the page, text or value left by the previous
 * one.
 */
using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

public class WidgetTests
{
    [Fact]
    public void Swipe_pages_turn_on_a_long_enough_swipe_and_stop_at_the_ends()
    {
        using var s = new UiScene(1080, 1920);
        var view = s.Box("View", Vector2.Zero, new Vector2(800, 600));
        s.Add<Image>(view);
        s.Add<RectMask>(view);
        var content = s.Node("Content", view, rt => rt.Anchor = AnchorPreset.LeftStretch);
        for (int i = 0; i < 3; i++) s.Add<Image>(s.Node("Page" + i, content));
        var pages = s.Add<SwipePages>(view, p => { p.content = content; p.swipeDelay = 100; p.snapDuration = 0.1f; });
        var turned = new List<int>();
        pages.onPageChanged.AddListener(turned.Add);
        s.World.Tick(UiScene.Frame); // pages laid out at the view's width
        var at = view.CanvasCenter;

        // Runs 0.2 seconds after the release, longer than the 0.1 second snap, so the content has
        // come to rest before it is checked.
        void Swipe(float dx) { s.Drag(at, at + new Vector2(dx, 0)); s.World.RunFor(0.2f); }

        Swipe(-80);   // shorter than the swipe delay: springs back
        Assert.Equal(0, pages.CurrentPage);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
        Swipe(-300);  // to the left: the next page
        Assert.Equal(1, pages.CurrentPage);
        // The content moves left by one view width per page: page 1 is at -800 and page 2 at
        // -1600.
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);
        Swipe(-300);
        Swipe(-300);  // on the last page: nothing
        Assert.Equal(2, pages.CurrentPage);
        Assert.Equal(-1600f, content.AnchoredPosition.X, 1);
        Swipe(300);   // back to the right
        Assert.Equal(1, pages.CurrentPage);
        // Only real page changes are reported: the swipe that sprang back and the one on the last
        // page left no entry.
        Assert.Equal(new[] { 1, 2, 1 }, turned);

        pages.GoToPage(5); // out of range: ignored
        Assert.Equal(1, pages.CurrentPage);
        pages.GoToPage(0, animate: false);
        // Checked without running a frame: an unanimated change places the content at once.
        Assert.Equal(0f, content.AnchoredPosition.X, 1);

        // The window grew: pages take the new width and the current page stays in view.
        view.SizeDelta = new Vector2(1000, 600);
        pages.GoToPage(2, animate: false);
        s.World.Tick(UiScene.Frame);
        // Page 2 at the new width of 1000 lies at -2000; the old width would have left it at
        // -1600.
        Assert.Equal(-2000f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Input_field_takes_typed_digits_and_the_drop_down_list_blocks_and_chooses()
    {
        using var s = new UiScene(1080, 1920);
        var box = s.Box("Coins", new Vector2(0, 400), new Vector2(400, 100));
        s.Add<Image>(box);
        var label = s.Add<Text>(s.Node("Text", box, rt => rt.Anchor = AnchorPreset.Stretch));
        var field = s.Add<InputField>(box, f => { f.textComponent = label; f.contentType = InputContentType.IntegerNumber; f.characterLimit = 4; });
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        s.Ui.TypeCharacter('5'); // not focused: ignored
        Assert.Equal("", field.Text);
        s.Tap(box);
        Assert.True(field.IsFocused);
        // 1 and 2 go in, the letter is refused, the minus is refused because it is not first, 3
        // and 4 fill the limit of four, and 5, 6 and 7 are dropped.
        foreach (var c in "12a-34567") s.Ui.TypeCharacter(c); // letters and a late minus are refused; four at most
        Assert.Equal("1234", field.Text);
        s.Ui.PressKey(UiKey.Backspace);
        Assert.Equal("123", label.text);
        Assert.Equal(123, field.IntValue());
        s.Ui.PressKey(UiKey.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "123" }, ended);

        var drop = s.Box("Popups", new Vector2(0, -200), new Vector2(500, 100));
        s.Add<Image>(drop);
        var caption = s.Add<Text>(s.Node("Caption", drop, rt => rt.Anchor = AnchorPreset.Stretch));
        var dropdown = s.Add<Dropdown>(drop, d => { d.captionText = caption; d.itemHeight = 80; });
        // Setting the options also selects the first one, so the caption shows it before any tap.
        dropdown.SetOptions(new[] { "GameKey", "Prize", "BuyHuman", "GDPR" });
        Assert.Equal("GameKey", caption.text);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);

        s.Tap(drop);
        Assert.True(dropdown.IsExpanded);
        // The open list covers the whole canvas: the input field cannot be reached through it.
        s.Tap(box);
        Assert.False(field.IsFocused);
        Assert.False(dropdown.IsExpanded); // a tap beside the list closes it, unchanged
        Assert.Empty(chosen);

        s.Tap(drop);
        // The list hangs under the canvas rather than under the drop-down's node, and its items
        // are numbered from zero: Item2 is the third option.
        var third = s.Ui.Find("Canvas/DropdownList/Panel/Content/Item2")!;
        s.Tap(third);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("BuyHuman", caption.text);
        // The closed list is looked up only after a frame has run, which gives its removal time to
        // take effect.
        s.World.Tick(UiScene.Frame);
        Assert.Null(s.Ui.Find("DropdownList"));

        s.Tap(drop);
        Assert.True(s.Ui.PressKey(UiKey.Escape)); // Escape closes the list before anything else hears it
        s.World.Tick(UiScene.Frame);
        Assert.False(dropdown.IsExpanded);
        int backs = 0;
        s.Ui.BackPressed += () => backs++;
        // With no list open and no field focused, Escape reaches BackPressed, and PressKey still
        // reports the key as handled.
        Assert.True(s.Ui.PressKey(UiKey.Escape));
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Slider_follows_the_finger_along_its_track()
    {
        using var s = new UiScene(1080, 1920);
        var node = s.Box("Volume", Vector2.Zero, new Vector2(600, 80));
        s.Add<Image>(node);
        // Stretched with no extra size, the fill takes its width from its anchors alone, so the
        // slider can size it by moving AnchorMax.
        var fill = s.Node("Fill", node, rt => { rt.Anchor = AnchorPreset.Stretch; rt.SizeDelta = Vector2.Zero; });
        var slider = s.Add<Slider>(node, sl => { sl.fillRect = fill; sl.minValue = 0; sl.maxValue = 10; sl.wholeNumbers = true; });
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The left end of the track at half its height of 80, so that x offsets from here are
        // distances along the 600 unit track.
        var left = node.CanvasRect.Min + new Vector2(0, 40);

        s.Tap(left + new Vector2(150, 0));  // a quarter along: 2.5 rounds to 2
        Assert.Equal(2f, slider.Value);
        s.Drag(left + new Vector2(150, 0), left + new Vector2(900, 0)); // dragged past the end: clamped
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.Value = 5;
        // 5 of 10 fills half of the 600 units. A value set from code is also reported to
        // listeners, as the last entry of the list shows.
        Assert.Equal(300f, fill.Rect.Width, 1);
        Assert.Equal(10f, seen[^2]);
        Assert.Equal(5f, seen[^1]);
    }
}
