using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>What a quad samples: the white pixel (plain colour), a sprite, or a glyph of the font.</summary>
public enum UiTexture : byte { White, Sprite, Glyph }

/// <summary>8-bit RGBA, the colour a quad is drawn with (multiplied with what it samples).</summary>
public readonly record struct UiColor32(byte R, byte G, byte B, byte A)
{
    public static UiColor32 From(in Color c, float alpha)
    {
        static byte B8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return new UiColor32(B8(c.R), B8(c.G), B8(c.B), B8(c.A * alpha));
    }
}

/// <summary>
/// One textured quad in game pixels (origin at the picture's bottom-left, y up). Corners go
/// bottom-left, bottom-right, top-right, top-left; a triangle repeats its last corner. Texture
/// coordinates are fractions of the sampled region (0,0 its bottom-left, 1,1 its top-right).
/// </summary>
public struct UiQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public UiColor32 Color;
    public UiTexture Texture;
    /// <summary>The sprite's index in <see cref="UiSprites"/>, or the glyph's region from the text measurer.</summary>
    public int Region;
    /// <summary>Glyphs: how far the letter is grown past its edge, in pixels of the glyph's own picture (outlines).</summary>
    public float Dilate;
}

/// <summary>
/// Receives a canvas's drawing: quads in draw order and the clipping rectangle (game pixels) they
/// are cut to. The desktop batches them through one texture and one shader; tests record them.
/// </summary>
public interface IUiRenderer
{
    void Quad(in UiQuad quad);
    /// <summary>Quads from now on are cut to <paramref name="pixels"/> (already intersected with any outer clip).</summary>
    void SetClip(in UiRect pixels);
    void ClearClip();
}

/// <summary>One glyph of the font at <see cref="ITextMeasurer.BaseSize"/>.</summary>
/// <param name="Advance">How far the pen moves on.</param>
/// <param name="OffsetX">From the pen position to the quad's left edge.</param>
/// <param name="OffsetY">From the top of the line down to the quad's top edge.</param>
/// <param name="Width">The quad's width.</param>
/// <param name="Height">The quad's height.</param>
/// <param name="Region">The renderer's name for the glyph's picture.</param>
public readonly record struct UiGlyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, int Region);

/// <summary>The font's metrics, for laying text out without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>The pixel size the glyph metrics are given at.</summary>
    float BaseSize { get; }
    /// <summary>Distance between baselines at <see cref="BaseSize"/>.</summary>
    float LineHeight { get; }
    /// <summary>False when the font has no glyph for the code point.</summary>
    bool TryGetGlyph(int codepoint, out UiGlyph glyph);
}

/// <summary>
/// Metrics of a plain sans-serif face (narrow i and l, wide m and w), used headless and until the
/// desktop's font has loaded. Regions are the code points.
/// </summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public static readonly SimpleTextMeasurer Instance = new();

    public float BaseSize => 32f;
    public float LineHeight => 38f;

    public bool TryGetGlyph(int codepoint, out UiGlyph glyph)
    {
        if (codepoint < 0x20) { glyph = default; return false; }
        float advance = codepoint switch
        {
            ' ' => 9f,
            'i' or 'l' or 'I' or '!' or '.' or ',' or '\'' or ':' or ';' or '|' => 8f,
            'm' or 'w' or 'M' or 'W' => 26f,
            _ => 18f,
        };
        glyph = codepoint == ' ' ? new UiGlyph(advance, 0f, 0f, 0f, 0f, codepoint)
                                 : new UiGlyph(advance, 1f, 6f, advance - 2f, 24f, codepoint);
        return true;
    }
}
