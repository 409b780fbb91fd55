using System.Text;

namespace CurveKick.Engine.Ui;

/// <summary>Where a text's lines sit in its rectangle, and how each line is placed across it.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A laid-out glyph: its quad in the text block (x right, y down from the block's top).</summary>
internal struct LaidGlyph
{
    public float X, Y, W, H;
    public int Region;
}

/// <summary>
/// The glyph quads of one text, kept until the text, its size, its box or its font changes.
/// Lines break at spaces (a word longer than the line breaks between letters) and at "\n".
/// </summary>
internal sealed class TextLayout
{
    public LaidGlyph[] Glyphs = new LaidGlyph[16];
    public int Count;
    public int Lines;
    /// <summary>Height of the block of lines, and the widest line.</summary>
    public float Height, Width;
    /// <summary>The size the text was laid out at (smaller than asked when best fit shrank it).</summary>
    public float FontSize;
    /// <summary>End of the last line, for an input field's caret (x right, y down to the line's top).</summary>
    public float CaretX, CaretY, LineHeight;
    /// <summary>A word was too long for the line and broke between letters.</summary>
    public bool BrokeWord;

    // What the glyphs were built for.
    private string? _text;
    private float _size, _width, _height, _lineSpacing, _minSize;
    private bool _wrap, _bestFit;
    private TextAlign _align;
    private ITextMeasurer? _measurer;

    public bool Matches(string text, ITextMeasurer m, float size, float width, float height, bool wrap, TextAlign align, float lineSpacing, bool bestFit, float minSize)
    {
        if (_text == null) return false;
        if (!ReferenceEquals(m, _measurer) || size != _size || width != _width || wrap != _wrap || align != _align
            || lineSpacing != _lineSpacing || bestFit != _bestFit) return false;
        if (bestFit && (height != _height || minSize != _minSize)) return false;
        if (!ReferenceEquals(text, _text) && !string.Equals(text, _text, StringComparison.Ordinal)) return false;
        _text = text; // the same characters: compare by reference next time
        return true;
    }

    public void Build(string text, ITextMeasurer m, float size, float width, float height, bool wrap, TextAlign align, float lineSpacing, bool bestFit, float minSize)
    {
        _text = text; _measurer = m; _size = size; _width = width; _height = height; _wrap = wrap;
        _align = align; _lineSpacing = lineSpacing; _bestFit = bestFit; _minSize = minSize;

        if (!bestFit || size <= minSize) { Layout(text, m, size, width, wrap, align, lineSpacing); return; }
        Layout(text, m, size, width, wrap, align, lineSpacing);
        if (Fits(width, height, wrap)) return;
        // The largest whole size that fits, between the smallest allowed and the asked one.
        int lo = (int)MathF.Ceiling(minSize), hi = (int)MathF.Floor(size) - 1, best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Layout(text, m, mid, width, wrap, align, lineSpacing);
            if (Fits(width, height, wrap)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Layout(text, m, best, width, wrap, align, lineSpacing);
    }

    // Best fit shrinks until the text fits without breaking a word between letters.
    private bool Fits(float width, float height, bool wrap) =>
        Height <= height + 0.5f && !BrokeWord && (wrap || Width <= width + 0.5f);

    private int _lineStart, _breakGlyph;
    private float _breakPen, _breakContent, _lineContent;

    private void Layout(string text, ITextMeasurer m, float size, float width, bool wrap, TextAlign align, float lineSpacing)
    {
        Count = 0; Lines = 0; Width = 0f;
        BrokeWord = false;
        FontSize = size;
        float k = size / m.BaseSize;
        LineHeight = m.LineHeight * k * lineSpacing;
        float pen = 0f;
        _lineStart = 0; _breakGlyph = -1; _breakPen = 0f; _breakContent = 0f; _lineContent = 0f;
        float across = HorizontalFactor(align);

        int i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            int cp = rune.Value;
            if (cp == '\n') { FinishLine(Count, _lineContent, width, across); pen = 0f; continue; }
            if (cp == '\r') continue;
            if (!m.TryGetGlyph(cp, out var g) && !m.TryGetGlyph('?', out g)) continue;
            float advance = g.Advance * k;
            if (cp == ' ' || cp == '\t')
            {
                _breakGlyph = Count;
                _breakContent = _lineContent;
                pen += cp == '\t' ? advance * 4f : advance;
                _breakPen = pen;
                continue;
            }
            float right = pen + (g.OffsetX + g.Width) * k;
            if (wrap && width > 0f && right > width && Count > _lineStart)
            {
                if (_breakGlyph > _lineStart)
                {
                    // Break at the last space: the word begun after it moves down whole.
                    int carryFrom = _breakGlyph;
                    float shift = _breakPen;
                    float carried = _lineContent - shift;
                    FinishLine(carryFrom, _breakContent, width, across);
                    for (int j = carryFrom; j < Count; j++) Glyphs[j].X -= shift;
                    pen -= shift;
                    _lineContent = MathF.Max(0f, carried);
                }
                else
                {
                    FinishLine(Count, _lineContent, width, across);
                    pen = 0f;
                    BrokeWord = true;
                }
            }
            if (Count == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
            if (g.Width > 0f && g.Height > 0f)
            {
                ref var q = ref Glyphs[Count++];
                q.X = pen + g.OffsetX * k;
                q.Y = g.OffsetY * k;
                q.W = g.Width * k;
                q.H = g.Height * k;
                q.Region = g.Region;
            }
            pen += advance;
            _lineContent = pen;
        }
        if (text.Length > 0) FinishLine(Count, _lineContent, width, across);
        Height = Lines * LineHeight;
    }

    private void FinishLine(int end, float content, float width, float across)
    {
        float offset = (width - content) * across;
        float top = Lines * LineHeight;
        for (int j = _lineStart; j < end; j++)
        {
            Glyphs[j].X += offset;
            Glyphs[j].Y += top;
        }
        CaretX = offset + content;
        CaretY = top;
        Width = MathF.Max(Width, content);
        Lines++;
        _lineStart = end;
        _breakGlyph = -1;
        _lineContent = 0f;
    }

    public static float HorizontalFactor(TextAlign a) => a switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
        TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 0.5f,
        _ => 1f,
    };

    public static float VerticalFactor(TextAlign a) => a switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
        TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => 0.5f,
        _ => 1f,
    };
}
