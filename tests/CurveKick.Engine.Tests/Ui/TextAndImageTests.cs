using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Engine.Tests.Ui;

public class TextAndImageTests
{
    /// <summary>Every glyph 10 wide (a space 10 too), lines 20 apart, at base size 20.</summary>
    private sealed class GridFont : ITextMeasurer
    {
        public float BaseSize => 20f;
        public float LineHeight => 20f;
        public bool TryGetGlyph(int cp, out UiGlyph g)
        {
            g = cp == ' ' ? new UiGlyph(10, 0, 0, 0, 0, cp) : new UiGlyph(10, 0, 2, 10, 16, cp);
            return cp != '¤'; // one glyph the font lacks
        }
    }

    private static (UiScene Scene, Text Text, RecordingRenderer Out) Label(float width, Action<Text> setup)
    {
        var s = new UiScene(1080, 1920);
        s.Ui.TextMeasurer = new GridFont();
        var node = s.Box("Label", Vector2.Zero, new Vector2(width, 200));
        var text = s.Add(node, setup);
        return (s, text, new RecordingRenderer());
    }

    private static string Lines(RecordingRenderer r)
    {
        // Glyphs regrouped into lines by their top edge, in reading order.
        return string.Join("|", r.Quads.Where(q => q.Texture == UiTexture.Glyph)
            .GroupBy(q => -MathF.Round(q.P3.Y))
            .OrderBy(g => g.Key)
            .Select(g => new string(g.OrderBy(q => q.P0.X).Select(q => (char)q.Region).ToArray())));
    }

    public static TheoryData<string, float, bool, string> WrapCases => new()
    {
        // text, box width, wrap, lines
        { "one two three", 200f, true, "onetwothree" },
        { "one two three", 80f, true, "onetwo|three" },       // "one two" is 70 wide; "three" moves down whole
        { "one two three", 40f, true, "one|two|thre|e" },     // a word longer than the line breaks between letters
        { "one two three", 40f, false, "onetwothree" },       // no wrapping: one line past the box
        { "first\nsecond", 300f, true, "first|second" },
        { "a¤b", 100f, true, "a?b" },                         // a glyph the font lacks shows as "?"
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Text_breaks_lines_at_spaces_and_newlines(string value, float width, bool wrap, string lines)
    {
        var (s, _, r) = Label(width, t => { t.text = value; t.fontSize = 20; t.wrap = wrap; t.alignment = TextAlign.UpperLeft; });
        using var _s = s;
        s.Ui.Draw(r);
        Assert.Equal(lines, Lines(r));
    }

    [Fact]
    public void Alignment_places_lines_in_the_box_and_best_fit_shrinks_to_fit()
    {
        var (s, text, r) = Label(300, t => { t.text = "abcd"; t.fontSize = 20; t.alignment = TextAlign.MiddleCenter; });
        using var _s = s;
        var box = text.RectTransform.CanvasRect; // 300 × 200 in the middle
        s.Ui.Draw(r);
        var first = r.Quads[0];
        Assert.Equal(box.X + (300 - 40) / 2f, first.P0.X, 2); // centred across
        Assert.Equal(box.YMax - (200 - 20) / 2f - 2f, first.P3.Y, 2); // centred down, glyph 2 below the line top

        text.alignment = TextAlign.LowerRight;
        r.Clear(); s.Ui.Draw(r);
        Assert.Equal(box.XMax - 10f, r.Quads[^1].P0.X, 2);
        Assert.Equal(box.Y + 20f - 2f, r.Quads[^1].P3.Y, 2);

        // Ten words at size 100 cannot fit 300 × 200; best fit finds the largest size that does:
        // 42 (three words a line, four lines); at 43 only two words fit a line and five lines are too tall.
        text.text = string.Join(" ", Enumerable.Repeat("abcd", 10));
        text.fontSize = 100;
        text.bestFit = true;
        text.minFontSize = 10;
        Assert.Equal(42f, text.ShownFontSize);
        Assert.Equal(4, text.LineCount);
        // One long word is never broken between letters to fit: it shrinks until it fits on its line.
        text.text = new string('x', 40);
        Assert.Equal(15f, text.ShownFontSize);
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void Glyphs_are_laid_out_again_only_when_the_text_or_its_box_changes()
    {
        var (s, text, r) = Label(400, t => t.text = "");
        using var _s = s;
        text.SetNumber(7);
        s.Ui.Draw(r);
        Assert.Equal(1, s.Ui.Stats.TextLayouts);
        Assert.Equal("7", text.DisplayedText);

        // The same number every frame, a tween moving the label, a fade: no new layout.
        var display = text.DisplayedText;
        for (int i = 0; i < 5; i++)
        {
            text.SetNumber(7);
            text.RectTransform.AnchoredPosition += new Vector2(3, 0);
            text.Alpha = 1f - i * 0.1f;
            s.Ui.Draw(r);
            Assert.Equal(0, s.Ui.Stats.TextLayouts);
        }
        Assert.Same(display, text.DisplayedText); // and no new string

        text.SetNumber(8);
        s.Ui.Draw(r);
        Assert.Equal(1, s.Ui.Stats.TextLayouts);
        text.text = "x{0}";
        s.Ui.Draw(r);
        Assert.Equal("x8", text.DisplayedText);
        text.RectTransform.SizeDelta = new Vector2(500, 200); // a wider box lays out again
        s.Ui.Draw(r);
        Assert.Equal(1, s.Ui.Stats.TextLayouts);
        text.text = string.Concat("x", "{0}"); // equal characters in a new string: kept
        s.Ui.Draw(r);
        Assert.Equal(0, s.Ui.Stats.TextLayouts);
    }

    [Fact]
    public void Terms_translate_fall_back_to_English_then_to_the_key_and_are_reported_once()
    {
        using var s = new UiScene();
        var loc = s.Ui.Localization;
        Assert.Equal("en", loc.Language);
        var node = s.Box("Label", Vector2.Zero, new Vector2(400, 100));
        var label = s.Add<Text>(node, t => t.term = "NEXT");
        Assert.Equal("NEXT", label.DisplayedText);

        Assert.True(loc.SetLanguage("de"));
        Assert.Equal("WEITER", label.DisplayedText);
        label.term = "LEVEL {0}";
        label.SetNumber(12);
        Assert.True(loc.SetLanguage("ru"));
        Assert.Equal("УРОВЕНЬ 12", label.DisplayedText);

        Assert.False(loc.SetLanguage("xx"));        // no such table: nothing changes
        Assert.False(loc.SetLanguage("../en"));     // not a language code
        Assert.Equal("ru", loc.Language);

        label.term = "NO SUCH TERM";
        for (int i = 0; i < 3; i++) Assert.Equal("NO SUCH TERM", loc.Get("NO SUCH TERM"));
        Assert.Equal("NO SUCH TERM", label.DisplayedText);
        Assert.Single(s.World.Log.Recent, e => e.Message.Contains("\"NO SUCH TERM\"", StringComparison.Ordinal));

        // Every language table carries every English term and keeps its placeholders.
        var english = new Localization(s.World.Resources.ContentRoot, new Log());
        foreach (var code in english.AvailableLanguages)
        {
            var log = new Log();
            var table = new Localization(s.World.Resources.ContentRoot, log);
            Assert.True(table.SetLanguage(code), code);
            foreach (var key in Keys(s.World.Resources.ContentRoot))
                Assert.Equal(key.Contains("{0}"), table.Get(key).Contains("{0}"));
            Assert.DoesNotContain(log.Recent, e => e.Level >= LogLevel.Warning);
        }
    }

    private static IEnumerable<string> Keys(string root)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "localization", "en.json")));
        return doc.RootElement.GetProperty("terms").EnumerateObject().Select(p => p.Name).ToArray();
    }

    public static TheoryData<string, string> LocaleCases => new()
    {
        { "de_DE.UTF-8", "de" }, { "ru_RU", "ru" }, { "tr-TR", "tr" }, { "en_GB.utf8@euro", "en" },
        { "C", null! }, { "POSIX", null! }, { "ja_JP.UTF-8", null! }, { "", null! },
    };

    [Theory]
    [MemberData(nameof(LocaleCases))]
    public void The_system_locale_picks_a_table(string locale, string? code)
    {
        var loc = new Localization(new World().Resources.ContentRoot, new Log());
        Assert.Equal(code, loc.LanguageForLocale(locale));
    }

    [Fact]
    public void Images_draw_simple_sliced_and_filled()
    {
        using var s = new UiScene(1080, 1920);
        var sprites = s.Ui.Sprites;
        var node = s.Box("Bar", Vector2.Zero, new Vector2(400, 100));
        var image = s.Add<Image>(node);
        var r = new RecordingRenderer();
        float full = 400 * 100;

        s.Ui.Draw(r);
        var plain = Assert.Single(r.Quads);
        Assert.Equal(UiTexture.White, plain.Texture);
        Assert.Equal(full, RecordingRenderer.Area(plain), 1);

        // Filled horizontally from the right: the right 30 %, with the texture cut to match.
        image.imageType = ImageType.Filled;
        image.fillAmount = 0.3f;
        image.fillOrigin = 1;
        r.Clear(); s.Ui.Draw(r);
        var part = Assert.Single(r.Quads);
        Assert.Equal(0.3f * full, RecordingRenderer.Area(part), 1);
        Assert.Equal(node.CanvasRect.XMax, part.P1.X, 2);
        Assert.Equal(0.7f, part.T0.X, 3);

        // Radial fills turn by angle. On a square, the turns that end on a diagonal or an axis cover
        // their share of the area; whatever the origin and direction, nothing leaves the box.
        node.SizeDelta = new Vector2(400, 400);
        var box = node.CanvasRect;
        float square = 400 * 400;
        var shares = new Dictionary<FillMethod, float[]>
        {
            [FillMethod.Radial90] = new[] { 0.5f, 1f },
            [FillMethod.Radial180] = new[] { 0.5f, 1f },
            [FillMethod.Radial360] = new[] { 0.125f, 0.25f, 0.5f, 0.75f, 1f },
        };
        foreach (var (method, amounts) in shares)
            for (int origin = 0; origin < 4; origin++)
                foreach (bool clockwise in new[] { true, false })
                    foreach (float amount in amounts)
                    {
                        image.fillMethod = method; image.fillOrigin = origin; image.fillClockwise = clockwise; image.fillAmount = amount;
                        r.Clear(); s.Ui.Draw(r);
                        float area = r.Quads.Sum(RecordingRenderer.Area);
                        Assert.True(MathF.Abs(area - amount * square) < square * 0.002f, $"{method} origin {origin} cw {clockwise} {amount}: {area / square:F3}");
                        Assert.All(r.Quads, q => Assert.True(box.Contains(q.P1) && box.Contains(q.P2)));
                    }
        // A quarter turn clockwise from the bottom covers the lower-left quarter; counter-clockwise the lower-right.
        image.fillMethod = FillMethod.Radial360; image.fillOrigin = 0; image.fillAmount = 0.25f;
        foreach (var (clockwise, left) in new[] { (true, true), (false, false) })
        {
            image.fillClockwise = clockwise;
            r.Clear(); s.Ui.Draw(r);
            var c = r.Quads.Aggregate(Vector2.Zero, (sum, q) => sum + (q.P0 + q.P1 + q.P2) / 3f * RecordingRenderer.Area(q)) / r.Quads.Sum(RecordingRenderer.Area);
            Assert.True(c.Y < box.Center.Y && (c.X < box.Center.X) == left, $"clockwise {clockwise}: centre of the fill {c}");
        }
        node.SizeDelta = new Vector2(400, 100);
        image.fillMethod = FillMethod.Horizontal;

        // Sliced: nine parts; the corners keep their size, the middle stretches.
        var button = sprites.Find("ui/sprites/button");
        Assert.NotNull(button);
        Assert.True(button!.HasBorder);
        image.imageType = ImageType.Sliced;
        image.sprite = "ui/sprites/button";
        node.SizeDelta = new Vector2(400, 200);
        r.Clear(); s.Ui.Draw(r);
        Assert.Equal(9, r.Quads.Count);
        Assert.All(r.Quads, q => Assert.Equal(button.Index, q.Region));
        Assert.Equal(2 * full, r.Quads.Sum(RecordingRenderer.Area), 0);
        var corner = r.Quads[0]; // bottom-left
        Assert.Equal(button.Border.X, corner.P1.X - corner.P0.X, 2);
        Assert.Equal(button.Border.Y, corner.P3.Y - corner.P0.Y, 2);

        // A box smaller than the borders shrinks them together; an unknown sprite draws plain colour once reported.
        node.SizeDelta = new Vector2(40, 40);
        r.Clear(); s.Ui.Draw(r);
        Assert.Equal(40f * 40f, r.Quads.Sum(RecordingRenderer.Area), 1);
        image.sprite = "icons/no_such_icon";
        r.Clear(); s.Ui.Draw(r); s.Ui.Draw(r);
        Assert.All(r.Quads, q => Assert.Equal(UiTexture.White, q.Texture));
        Assert.Single(s.World.Log.Recent, e => e.Message.Contains("icons/no_such_icon", StringComparison.Ordinal));
    }
}
