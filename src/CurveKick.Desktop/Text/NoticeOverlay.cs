using System.Numerics;
using System.Text;
using CurveKick.Desktop.Rendering;
using CurveKick.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CurveKick.Desktop.Text;

/// <summary>Draws the run's notices (<see cref="PlayerNotices"/>) over the game picture; the interface canvas can take this over.</summary>
internal interface INoticeView
{
    void Draw(PlayerNotices notices, Viewport viewport);
}

/// <summary>
/// The notices as rounded panels near the top of the game picture, each with a marker and its text
/// wrapped to the picture's width. The lines are laid out again only when the notices or the
/// picture's size change; drawing them allocates nothing.
/// </summary>
internal sealed unsafe class NoticeOverlay : INoticeView
{
    private const int MaxShown = 3;

    private readonly Font _font;
    private readonly List<Panel> _panels = new();
    private int _version = -1, _width, _height;

    private sealed class Panel
    {
        public NoticeKind Kind;
        public readonly List<byte[]> Lines = new(); // UTF-8, zero-terminated for the text drawing
    }

    public NoticeOverlay(Font font) { _font = font; }

    public void Draw(PlayerNotices notices, Viewport viewport)
    {
        int count = notices.Visible();
        if (count == 0) return;
        float size = TextSize(viewport);
        float pad = size * 0.6f, marker = size * 1.3f;
        float width = viewport.Width - 2f * pad;
        if (notices.Version != _version || viewport.Width != _width || viewport.Height != _height)
            Layout(notices, Math.Min(count, MaxShown), width - marker - 3f * pad, size, viewport);

        // Below the top strip kept clear for the game's own bar.
        float y = viewport.Y + viewport.Height * 0.07f;
        foreach (var panel in _panels)
        {
            float height = panel.Lines.Count * size * 1.25f + 2f * pad;
            var box = new Rectangle(viewport.X + pad, y, width, height);
            Raylib.DrawRectangleRounded(box, 0.25f, 8, Background(panel.Kind));
            Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 8, 2f, new RColor(255, 255, 255, 90));

            // A round marker beside the text, so the kind is not told by colour alone.
            var centre = new Vector2(box.X + pad + marker * 0.5f, y + pad + size * 0.6f);
            Raylib.DrawCircleV(centre, marker * 0.5f, RColor.White);
            DrawLine(panel.Kind == NoticeKind.Info ? "i"u8 : "!"u8, centre - new Vector2(size * 0.14f, size * 0.52f), size, Background(panel.Kind));

            float textX = box.X + 2f * pad + marker, lineY = y + pad;
            foreach (var line in panel.Lines)
            {
                DrawLine(line, new Vector2(textX + 1.5f, lineY + 1.5f), size, new RColor(0, 0, 0, 120));
                DrawLine(line, new Vector2(textX, lineY), size, RColor.White);
                lineY += size * 1.25f;
            }
            y += height + pad * 0.6f;
        }
    }

    /// <summary>Body text of the interface: about 40 px on the 1080x1920 canvas.</summary>
    private static float TextSize(Viewport viewport) => Math.Max(13f, viewport.Height / 46f);

    private void DrawLine(ReadOnlySpan<byte> utf8, Vector2 at, float size, RColor colour)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(_font, (sbyte*)p, at, size, 0f, colour);
    }

    private static RColor Background(NoticeKind kind) => kind switch
    {
        NoticeKind.Error => new RColor(150, 32, 38, 235),
        NoticeKind.Warning => new RColor(120, 78, 8, 235),
        _ => new RColor(28, 44, 66, 235),
    };

    private void Layout(PlayerNotices notices, int count, float maxWidth, float size, Viewport viewport)
    {
        _panels.Clear();
        for (int i = 0; i < count; i++)
        {
            var notice = notices[i];
            var panel = new Panel { Kind = notice.Kind };
            foreach (var line in Wrap(notice.Text, maxWidth, s => Raylib.MeasureTextEx(_font, s, size, 0f).X))
                panel.Lines.Add(Encoding.UTF8.GetBytes(line + "\0"));
            _panels.Add(panel);
        }
        _version = notices.Version;
        (_width, _height) = (viewport.Width, viewport.Height);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at spaces (a single long word stays whole).</summary>
    internal static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(candidate) > maxWidth)
            {
                lines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else line.Clear().Append(candidate);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
