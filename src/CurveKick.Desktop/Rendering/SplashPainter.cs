using System.Numerics;
using CurveKick.Desktop.Text;
using CurveKick.Game.Services;
using Raylib_cs;
using EngineColor = CurveKick.Engine.Color;
using RColor = Raylib_cs.Color;

namespace CurveKick.Desktop.Rendering;

/// <summary>
/// Draws the splash over everything from the very first frame: its backdrop, the ball emblem, the
/// name and the progress bar, faded by the splash's opacity. It draws with the window library's
/// shapes and a font of just the splash's letters, because the interface's atlas takes a good part
/// of a second to make and the splash must be up long before that.
/// </summary>
internal sealed unsafe class SplashPainter : IDisposable
{
    private const int FontPixels = 112;

    private Font _font;
    private bool _ownFont;
    private string? _title, _tagline;
    // The texts as the window library takes them, made once: nothing is allocated a frame.
    private byte[] _titleUtf8 = { 0 }, _taglineUtf8 = { 0 };
    private readonly string _contentRoot;

    public SplashPainter(string contentRoot) { _contentRoot = contentRoot; }

    public void Draw(Splashstrap splash, Viewport viewport)
    {
        if (splash.IsHidden || splash._canvas is not { ActiveInHierarchy: true } canvas) return;
        var picture = canvas.GetComponent<SplashPicture>();
        if (picture == null) return;
        float alpha = splash.Alpha;
        float w = viewport.Width, h = viewport.Height, x0 = viewport.X, y0 = viewport.Y;

        Raylib.DrawRectangleGradientV(viewport.X, viewport.Y, viewport.Width, viewport.Height, C(picture.top, alpha), C(picture.bottom, alpha));

        var centre = new Vector2(x0 + w * 0.5f, y0 + h * picture.emblemY);
        float r = w * picture.emblemRadius;
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, r * 1.7f, C(picture.glow, alpha), C(picture.glow, 0f));
        Ball(centre, r, C(picture.emblemColor, alpha), C(picture.emblemMarks, alpha));

        EnsureFont(picture.title, picture.tagline);
        float titleSize = h * picture.titleSize;
        Centred(_titleUtf8, new Vector2(centre.X, centre.Y + r * 1.35f), titleSize, C(picture.titleColor, alpha), alpha);
        if (picture.tagline.Length > 0)
            Centred(_taglineUtf8, new Vector2(centre.X, centre.Y + r * 1.35f + titleSize * 1.05f), titleSize * 0.42f, C(picture.taglineColor, alpha), alpha);

        float bw = w * picture.barWidth, bh = Math.Max(4f, h * picture.barHeight);
        var bar = new Rectangle(x0 + (w - bw) * 0.5f, y0 + h * picture.barY, bw, bh);
        Raylib.DrawRectangleRounded(bar, 1f, 12, C(picture.barBack, alpha));
        float fill = Math.Clamp(splash.Progress, 0f, 1f);
        if (fill > 0f)
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, Math.Max(bh, bw * fill), bh), 1f, 12, C(picture.barFill, alpha));
    }

    // The ball of the game's icon: a dark rim, a white face, the middle patch with its seams and five edge patches.
    private static void Ball(Vector2 c, float r, RColor face, RColor marks)
    {
        Raylib.DrawCircleV(c, r, marks);
        Raylib.DrawCircleV(c, r * 0.91f, face);
        Raylib.DrawPoly(c, 5, r * 0.34f, 270f, marks);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 180f * (-90f + 72f * i);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(c + dir * r * 0.3f, c + dir * r * 0.66f, r * 0.07f, marks);
            Raylib.DrawPoly(c + dir * r * 0.84f, 5, r * 0.22f, 90f + 72f * i, marks);
        }
    }

    private void Centred(byte[] utf8, Vector2 centre, float size, RColor colour, float alpha)
    {
        fixed (byte* p = utf8)
        {
            var text = (sbyte*)p;
            var measured = Raylib.MeasureTextEx(_font, text, size, 0f);
            var at = new Vector2(MathF.Round(centre.X - measured.X * 0.5f), MathF.Round(centre.Y - measured.Y * 0.5f));
            Raylib.DrawTextEx(_font, text, at + new Vector2(0f, size * 0.05f), size, 0f, new RColor((byte)0, (byte)0, (byte)0, (byte)(90 * alpha)));
            Raylib.DrawTextEx(_font, text, at, size, 0f, colour);
        }
    }

    // Only the splash's own letters: a few dozen glyphs load in a few milliseconds.
    private void EnsureFont(string title, string tagline)
    {
        if (ReferenceEquals(title, _title) && ReferenceEquals(tagline, _tagline)) return;
        Release();
        _title = title;
        _tagline = tagline;
        _titleUtf8 = Utf8(title);
        _taglineUtf8 = Utf8(tagline);
        var text = title + tagline;
        var path = Path.Combine(_contentRoot, FontLoader.FontFile);
        if (!File.Exists(path)) { _font = Raylib.GetFontDefault(); return; }
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Append(' ').Distinct().ToArray();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _font = Raylib.LoadFontEx(path, FontPixels, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_font.Texture.Id == 0) { _font = Raylib.GetFontDefault(); return; }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _ownFont = true;
    }

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static RColor C(EngineColor c, float alpha) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
            (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    private void Release()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
        _font = default;
    }

    public void Dispose() => Release();
}
