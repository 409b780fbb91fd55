using System.Buffers.Binary;
using CurveKick.Desktop.Text;
using CurveKick.Engine.Ui;
using Raylib_cs;

namespace CurveKick.Desktop.Ui;

/// <summary>
/// The interface font as signed-distance glyphs: every code point the translation tables use (and
/// the built-in Latin, Greek and Cyrillic ranges), rendered once at <see cref="BaseSize"/> on a worker
/// thread (no window needed), turned into distance fields (<see cref="DistanceField"/>) and packed into
/// the interface atlas. One size serves every text size: the shader cuts the edge at any scale, so
/// 16 and 160 pixel labels are both sharp, and an outline is the same glyph cut further out.
/// </summary>
internal sealed unsafe class SdfFont : ITextMeasurer
{
    public const int SdfSize = 48;

    private readonly Dictionary<int, int> _index = new();

    private SdfFont(float lineHeight) { LineHeight = lineHeight; }

    public float BaseSize => SdfSize;
    public float LineHeight { get; }

    /// <summary>Per glyph (by region): its metrics and its 8-bit distance image.</summary>
    public List<UiGlyph> Metrics { get; } = new();
    public List<GlyphBitmap> Bitmaps { get; } = new();

    internal readonly record struct GlyphBitmap(int Width, int Height, byte[] Alpha);

    public bool TryGetGlyph(int codepoint, out UiGlyph glyph)
    {
        if (_index.TryGetValue(codepoint, out int i)) { glyph = Metrics[i]; return true; }
        glyph = default;
        return false;
    }

    /// <summary>Renders the glyphs of <see cref="FontLoader.FontFile"/>; null (with the reason) when the file is missing or unreadable.</summary>
    public static SdfFont? Load(string contentRoot, out string status)
    {
        var path = Path.Combine(contentRoot, FontLoader.FontFile);
        if (!File.Exists(path)) { status = $"interface font '{path}' not found"; return null; }
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException e) { status = $"interface font '{path}' could not be read: {e.Message}"; return null; }
        var codepoints = FontLoader.CollectCodepoints(contentRoot);
        var font = new SdfFont(LineHeightOf(data, SdfSize));
        GlyphInfo* glyphs;
        // Tall accented capitals make the library warn about every glyph taller than the size: harmless.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(file, data.Length, SdfSize, cps, codepoints.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (glyphs == null) { status = $"interface font '{path}' has no glyphs we can use"; return null; }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Data == null ? 0 : g.Image.Width, h = g.Image.Data == null ? 0 : g.Image.Height;
                font._index[g.Value] = font.Metrics.Count;
                if (g.Value == ' ' || w == 0 || h == 0 || g.Image.Format != PixelFormat.UncompressedGrayscale)
                {
                    font.Metrics.Add(new UiGlyph(g.AdvanceX, 0, 0, 0, 0, font.Metrics.Count));
                    font.Bitmaps.Add(new GlyphBitmap(0, 0, Array.Empty<byte>()));
                    continue;
                }
                var field = DistanceField.FromCoverage(new ReadOnlySpan<byte>(g.Image.Data, w * h), w, h, out int fw, out int fh);
                int pad = DistanceField.Spread;
                font.Metrics.Add(new UiGlyph(g.AdvanceX, g.OffsetX - pad, g.OffsetY - pad, fw, fh, font.Metrics.Count));
                font.Bitmaps.Add(new GlyphBitmap(fw, fh, field));
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        status = $"interface font: {Path.GetFileName(path)} as distance fields at {SdfSize} px (±{DistanceField.Spread} px), {font.Metrics.Count} glyphs";
        return font;
    }

    /// <summary>
    /// Baseline to baseline at <paramref name="pixelSize"/>: the font's ascent, descent and line gap
    /// (its 'hhea' table), scaled as the glyphs are (ascent − descent = the pixel size).
    /// </summary>
    internal static float LineHeightOf(ReadOnlySpan<byte> ttf, float pixelSize)
    {
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
            for (int t = 0; t < tables; t++)
            {
                var entry = ttf.Slice(12 + 16 * t, 16);
                if (entry[0] != 'h' || entry[1] != 'h' || entry[2] != 'e' || entry[3] != 'a') continue;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                short ascent = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 4)..]);
                short descent = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 6)..]);
                short gap = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 8)..]);
                float span = ascent - descent;
                if (span <= 0) break;
                return pixelSize * (span + Math.Max((short)0, gap)) / span;
            }
        }
        catch (ArgumentOutOfRangeException) { /* a truncated file: plain spacing below */ }
        return pixelSize * 1.15f;
    }
}
