/*
 * Opens screens and popups one after another at several picture shapes and measures the buttons on
 * them. Check takes the visible buttons' rectangles in canvas units and adds a line to a shared
 * list for each broken rule, and the test fails once at the end with the whole list. Buttons cut
 * away by a mask are left out, and a button inside another may overlap it.
 */
using CurveKick.Engine.Ui;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The screens' and popups' buttons at the picture shapes of phones and tablets: on the screen, apart, big enough, off the edges.</summary>
public class LayoutTests
{
    /// <summary>
    /// Width and height in pixels: 9:16, a taller phone of 9:19.5, and a 3:4 tablet.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 540, 1170 }, { 768, 1024 } };

    private static readonly ScreenType[] Screens = { ScreenType.Menu, ScreenType.End, ScreenType.BonusEnd, ScreenType.ChallengeEnd, ScreenType.Dead, ScreenType.Restart, ScreenType.Shop };
    private static readonly PopupType[] Popups = { PopupType.GDPR, PopupType.RateUs, PopupType.ChallengeWelcome, PopupType.GameKey, PopupType.Prize, PopupType.Offer, PopupType.Mission };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_button_stands_on_the_picture_apart_from_the_others_and_clear_of_its_edges(int width, int height)
    {
        using var w = new ShellWorld(width: width, height: height);
        var canvas = w.Ui.GetComponent<Canvas>()!;
        var size = canvas.Size;
        var faults = new List<string>();
        foreach (var type in Screens)
        {
            // The shop needs its own kind of info; the other screens are all given the end
            // screen's, with coins and a multiplier to show.
            w.Ui.HideCurrentAndShow(type, type == ScreenType.Shop ? new Game.Ui.Shop.ShopWindowInfo { isHumanShop = true } : new EndScreenInfo { coinsCount = 40, coinMultiplier = 5 });
            w.RunUntil(() => w.Ui.CurrentScreen is { IsShown: true } s && s.ScreenType == type);
            w.Run(2.5f); // the bonus end screen's "no, thanks" and the dead screen's restart come after a moment
            var root = w.Ui.CurrentScreen!.GameObject;
            // Buttons the menu would hide at this progress are switched on, so the fullest menu is
            // measured.
            if (type == ScreenType.Menu)
                foreach (var b in root.Transform.Find("Buttons")!.Children) b.GameObject.SetActive(true);
            Check(type.ToString(), root, size, faults);
        }
        foreach (var type in Popups)
        {
            var popup = w.PopupManager.ShowPopup(type)!;
            w.Run(0.6f);
            // The chest's more-keys and next buttons come together once the keys are spent.
            if (popup is Game.Ui.Shop.GameKeyPopup chest)
            {
                chest.nextButton?.GameObject.SetActive(true);
                chest.moreKeysButton?.GameObject.SetActive(true);
            }
            Check(type.ToString(), popup.GameObject, size, faults);
            // Each popup is put away before the next is shown, so that they are measured one at a
            // time.
            popup.Hide();
            w.Run(0.5f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Check(string what, GameObject root, System.Numerics.Vector2 canvas, List<string> faults)
    {
        // A button a mask cuts away entirely (the shop's other swipe pages) is neither seen nor hit.
        var buttons = root.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy && !MaskedAway(b)).ToList();
        var rects = buttons.Select(b => (b.GameObject.Name, Rect: b.GetComponent<RectTransform>()!.CanvasRect)).ToList();
        // The margin holds for top and bottom only: on a canvas 1000 high, a button must lie
        // between 50 and 950, while at the sides it may touch the edge.
        float edge = canvas.Y * 0.05f;
        foreach (var (name, r) in rects)
        {
            if (r.X < 0f || r.Y < edge || r.XMax > canvas.X || r.YMax > canvas.Y - edge)
                faults.Add($"{what}/{name}: {r} leaves the picture or sits in its top or bottom 5 % ({canvas})");
            if (MathF.Min(r.Width, r.Height) < 100f) faults.Add($"{what}/{name}: {r} is smaller than a finger");
        }
        // Starting j after i compares each pair once, so three buttons give three comparisons.
        // Both lists have the same order, so one index serves the rectangle and its button.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (rects[i].Rect.Overlaps(rects[j].Rect) && !Nested(buttons[i], buttons[j]))
                    faults.Add($"{what}: {rects[i].Name} {rects[i].Rect} and {rects[j].Name} {rects[j].Rect} overlap");
    }

    /// <summary>
    /// Walks up from the button's parent, and one mask that misses the rectangle is enough. A
    /// button that is partly inside its masks is still checked, by its full rectangle.
    /// </summary>
    private static bool MaskedAway(Button b)
    {
        var rect = b.GetComponent<RectTransform>()!.CanvasRect;
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask>() != null && !t.GameObject.GetComponent<RectTransform>()!.CanvasRect.Overlaps(rect)) return true;
        return false;
    }

    /// <summary>
    /// Tested both ways, as either of the pair may be the outer one.
    /// </summary>
    private static bool Nested(Button a, Button b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);
}
