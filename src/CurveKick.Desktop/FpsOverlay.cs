using System.Globalization;
using System.Numerics;
using System.Text.Unicode;
using CurveKick.Desktop.Rendering;
using CurveKick.Desktop.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CurveKick.Desktop;

/// <summary>
/// The <c>--fps</c> line in the corner of the picture: frame rate, work per frame, draw calls,
/// triangles and the interface pass's quads and batches. Written into a reused UTF-8 buffer and handed to the window library as is, so showing
/// it allocates nothing.
/// </summary>
internal sealed class FpsOverlay
{
    private readonly byte[] _text = new byte[128];

    public unsafe void Draw(Font font, Viewport viewport, FrameStats stats, SceneRenderer renderer, UiLayer ui)
    {
        var span = _text.AsSpan(0, _text.Length - 1);
        if (!Utf8.TryWrite(span, CultureInfo.InvariantCulture,
                $"{1000.0 / Math.Max(stats.LastIntervalMs, 0.001):F0} fps  {stats.LastWorkMs:F1} ms  {renderer.DrawCalls} draws  {renderer.Triangles / 1000.0:F1}k tris  ui {ui.Quads} quads {ui.Flushes} batches",
                out int written))
            written = 0;
        _text[written] = 0;
        float size = Math.Max(12f, viewport.Height / 40f);
        var at = new Vector2(viewport.X + size * 0.5f, viewport.Y + size * 0.4f);
        fixed (byte* p = _text)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(1.5f, 1.5f), size, 0f, new RColor(0, 0, 0, 140));
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, 0f, RColor.White);
        }
    }
}
