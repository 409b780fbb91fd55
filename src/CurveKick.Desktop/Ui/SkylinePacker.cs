namespace CurveKick.Desktop.Ui;

/// <summary>
/// Packs rectangles into a strip of fixed width by the skyline rule: each goes where its top edge
/// lands lowest (then leftmost) on the outline of what is already placed. Heights grow as needed.
/// </summary>
internal sealed class SkylinePacker
{
    private readonly List<(int X, int Y, int Width)> _skyline = new();

    public SkylinePacker(int width)
    {
        Width = width;
        _skyline.Add((0, 0, width));
    }

    public int Width { get; }
    /// <summary>The height used so far.</summary>
    public int Height { get; private set; }

    /// <summary>Where a <paramref name="w"/> × <paramref name="h"/> rectangle goes (top-left, y down); false when wider than the strip.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || w <= 0 || h <= 0) return false;
        int best = -1, bestY = int.MaxValue, bestWaste = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = Fit(i, w);
            if (top < 0) continue;
            int waste = _skyline[i].Width;
            if (top < bestY || (top == bestY && waste < bestWaste)) { best = i; bestY = top; bestWaste = waste; }
        }
        if (best < 0) return false;
        x = _skyline[best].X;
        y = bestY;
        Add(best, x, y + h, w);
        Height = Math.Max(Height, y + h);
        return true;
    }

    // The lowest top at which a run of skyline segments from i can take the width; -1 if it runs off the edge.
    private int Fit(int i, int w)
    {
        int x = _skyline[i].X;
        if (x + w > Width) return -1;
        int left = w, y = 0;
        while (left > 0)
        {
            if (i >= _skyline.Count) return -1;
            y = Math.Max(y, _skyline[i].Y);
            left -= _skyline[i].Width;
            i++;
        }
        return y;
    }

    private void Add(int index, int x, int y, int w)
    {
        _skyline.Insert(index, (x, y, w));
        for (int i = index + 1; i < _skyline.Count; i++)
        {
            var (sx, sy, sw) = _skyline[i];
            int covered = x + w - sx;
            if (covered <= 0) break;
            if (covered >= sw) { _skyline.RemoveAt(i); i--; continue; }
            _skyline[i] = (sx + covered, sy, sw - covered);
            break;
        }
        // Merge neighbours at the same height.
        for (int i = 0; i < _skyline.Count - 1; i++)
        {
            if (_skyline[i].Y != _skyline[i + 1].Y) continue;
            _skyline[i] = (_skyline[i].X, _skyline[i].Y, _skyline[i].Width + _skyline[i + 1].Width);
            _skyline.RemoveAt(i + 1);
            i--;
        }
    }
}
