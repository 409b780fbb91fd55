using System.Globalization;
using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>
/// A label in the interface font. It shows the translation of <see cref="term"/> when one is set,
/// else <see cref="text"/>; <see cref="SetNumber"/> fills the "{0}" of that text (or shows the
/// number alone), so counters make a new string only when their value changes. The glyphs are laid
/// out again only when the shown text, the size, the box or the language changes.
/// Texts do not take pointer hits unless <see cref="Graphic.raycastTarget"/> is set (a label over
/// the field must not stop a shot; a tap on a button's label reaches the button through its image).
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Term key of the localization tables; its translation replaces <see cref="text"/>.</summary>
    public string? term;
    /// <summary>Canvas units, the height of a line before <see cref="lineSpacing"/>.</summary>
    public float fontSize = 40f;
    public TextAlign alignment = TextAlign.MiddleCenter;
    /// <summary>Break lines to fit the width; off, a line runs past the box.</summary>
    public bool wrap = true;
    /// <summary>Shrink the size (down to <see cref="minFontSize"/>) until the text fits the box.</summary>
    public bool bestFit;
    public float minFontSize = 16f;
    public float lineSpacing = 1f;
    /// <summary>An outline around the letters (for text over the field); transparent draws none.</summary>
    public Color outlineColor = Color.Clear;
    /// <summary>Outline thickness in canvas units (the font holds outlines up to about an eighth of the size).</summary>
    public float outlineWidth = 3f;
    /// <summary>A drop shadow under the letters; transparent draws none.</summary>
    public Color shadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public Vector2 shadowOffset = new(0f, -4f);

    [NonSerialized] private readonly TextLayout _layout = new();
    [NonSerialized] private string _display = "";
    [NonSerialized] private string? _seenTemplate;
    [NonSerialized] private string? _seenTerm;
    [NonSerialized] private string _termText = "";
    [NonSerialized] private int _seenLanguage = -1;
    [NonSerialized] private long _number;
    [NonSerialized] private bool _hasNumber;
    [NonSerialized] private long _shownNumber;
    [NonSerialized] private bool _shownHasNumber;
    /// <summary>An input field's caret at the end of the text.</summary>
    [NonSerialized] internal bool ShowCaret;

    public Text() { raycastTarget = false; }

    /// <summary>Shows <paramref name="value"/> in the text's "{0}" (or alone); nothing happens while it stays the same.</summary>
    public void SetNumber(long value)
    {
        _number = value;
        _hasNumber = true;
    }

    /// <summary>Back to the plain text or term.</summary>
    public void ClearNumber() => _hasNumber = false;

    public bool HasNumber => _hasNumber;
    public long Number => _number;

    /// <summary>What the label shows now: the translated term or text, with the number filled in.</summary>
    public string DisplayedText => Resolve(UiSystem.For(World));

    /// <summary>The size the text is drawn at (below <see cref="fontSize"/> when best fit shrank it).</summary>
    public float ShownFontSize { get { Prepare(UiSystem.For(World)); return _layout.FontSize; } }

    /// <summary>Width and height of the laid-out lines in canvas units.</summary>
    public Vector2 TextSize { get { Prepare(UiSystem.For(World)); return new Vector2(_layout.Width, _layout.Height); } }

    public int LineCount { get { Prepare(UiSystem.For(World)); return _layout.Lines; } }

    internal string Resolve(UiSystem ui)
    {
        string template;
        if (!string.IsNullOrEmpty(term))
        {
            var loc = ui.Localization;
            if (!ReferenceEquals(term, _seenTerm) || loc.Version != _seenLanguage)
            {
                _seenTerm = term;
                _seenLanguage = loc.Version;
                _termText = loc.Get(term);
            }
            template = _termText;
        }
        else template = text ?? "";

        if (!ReferenceEquals(template, _seenTemplate) || _hasNumber != _shownHasNumber || (_hasNumber && _number != _shownNumber))
        {
            _seenTemplate = template;
            _shownHasNumber = _hasNumber;
            _shownNumber = _number;
            _display = !_hasNumber ? template
                : template.Length == 0 ? _number.ToString(CultureInfo.InvariantCulture)
                : Localization.FormatNumber(template, _number);
        }
        return _display;
    }

    /// <summary>Lays the glyphs out if anything they depend on changed.</summary>
    internal void Prepare(UiSystem ui)
    {
        var display = Resolve(ui);
        var rect = RectTransform.Rect;
        var m = ui.TextMeasurer;
        if (_layout.Matches(display, m, fontSize, rect.Width, rect.Height, wrap, alignment, lineSpacing, bestFit, minFontSize)) return;
        _layout.Build(display, m, fontSize, rect.Width, rect.Height, wrap, alignment, lineSpacing, bestFit, minFontSize);
        ui.Stats.TextLayouts++;
    }

    internal override void Populate(UiPainter painter, UiSystem ui, in Color tint)
    {
        Prepare(ui);
        var rect = RectTransform.RectLaidOut;
        float down = (rect.Height - _layout.Height) * TextLayout.VerticalFactor(alignment);
        var unit = new UiRect(0f, 0f, 1f, 1f);
        bool outlined = outlineColor.A > 0f && outlineWidth > 0f;
        // The outline is the letters grown by its width, measured in pixels of the font's glyph pictures.
        float grow = outlined ? outlineWidth * ui.TextMeasurer.BaseSize / MathF.Max(1e-3f, _layout.FontSize) : 0f;

        if (shadowColor.A > 0f)
            Glyphs(painter, rect, down, shadowOffset, UiColor32.From(shadowColor.WithAlpha(shadowColor.A * tint.A), painter.Alpha), grow, unit);
        if (outlined)
            Glyphs(painter, rect, down, Vector2.Zero, UiColor32.From(outlineColor.WithAlpha(outlineColor.A * tint.A), painter.Alpha), grow, unit);
        Glyphs(painter, rect, down, Vector2.Zero, UiColor32.From(tint, painter.Alpha), 0f, unit);

        if (ShowCaret)
        {
            float h = _layout.LineHeight > 0f ? _layout.LineHeight : fontSize;
            float x = rect.X + (_layout.Lines > 0 ? _layout.CaretX : rect.Width * TextLayout.HorizontalFactor(alignment));
            float yTop = rect.YMax - down - (_layout.Lines > 0 ? _layout.CaretY : -(rect.Height - h) * TextLayout.VerticalFactor(alignment));
            float w = MathF.Max(2f, fontSize * 0.06f);
            painter.Rect(new UiRect(x + w * 0.5f, yTop - h * 0.9f, w, h * 0.8f), unit, UiTexture.White, 0, UiColor32.From(tint, painter.Alpha));
        }
    }

    private void Glyphs(UiPainter painter, in UiRect rect, float down, Vector2 offset, UiColor32 c, float grow, in UiRect unit)
    {
        if (c.A == 0) return;
        var glyphs = _layout.Glyphs;
        for (int i = 0; i < _layout.Count; i++)
        {
            ref readonly var g = ref glyphs[i];
            float x = rect.X + g.X + offset.X;
            float yTop = rect.YMax - down - g.Y + offset.Y;
            painter.Rect(new UiRect(x, yTop - g.H, g.W, g.H), unit, UiTexture.Glyph, g.Region, c, grow);
        }
    }
}
