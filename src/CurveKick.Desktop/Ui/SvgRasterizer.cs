using SkiaSharp;
using Svg.Skia;

namespace CurveKick.Desktop.Ui;

/// <summary>Draws the interface's SVG sprites into RGBA pixels at the size the canvas needs them.</summary>
internal static class SvgRasterizer
{
    /// <summary>
    /// The drawing stretched over <paramref name="width"/> × <paramref name="height"/> pixels, as
    /// straight (not premultiplied) RGBA bytes; null with the reason when it cannot be drawn.
    /// </summary>
    public static byte[]? Rasterize(string file, int width, int height, out string? error)
    {
        error = null;
        try
        {
            using var svg = new SKSvg();
            var picture = svg.Load(file);
            if (picture == null) { error = "not a drawing"; return null; }
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0) { error = "empty drawing"; return null; }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            if (surface == null) { error = "no drawing surface"; return null; }
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            var pixels = new byte[width * height * 4];
            var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = pixels)
                    if (!surface.ReadPixels(straight, (nint)p, width * 4, 0, 0)) { error = "could not read the pixels back"; return null; }
            }
            return pixels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken file or a missing native library must not take the game down: the sprite draws plain.
            error = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }
}
