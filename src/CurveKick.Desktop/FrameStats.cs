using System.Diagnostics;
using System.Globalization;

namespace CurveKick.Desktop;

/// <summary>
/// Frame timing: the interval between frames, and the work inside a frame (update, drawing and the
/// buffer swap, before waiting for the next frame). The first frames warm up and are left out.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmupFrames = 10;
    private readonly List<double> _work = new(4096);
    private readonly List<double> _interval = new(4096);
    private int _seen;

    public double LastWorkMs { get; private set; }
    public double LastIntervalMs { get; private set; }

    public void Record(double workMs, double intervalMs)
    {
        LastWorkMs = workMs;
        LastIntervalMs = intervalMs;
        if (++_seen <= WarmupFrames) return;
        if (_work.Count < 1_000_000) { _work.Add(workMs); _interval.Add(intervalMs); }
    }

    public string Summary(int width, int height)
    {
        if (_work.Count == 0) return $"fps: not enough frames measured ({_seen} frames, {WarmupFrames} warm-up)";
        var work = _work.ToArray(); Array.Sort(work);
        double avgWork = Average(_work), avgInterval = Average(_interval);
        double p95 = work[(int)Math.Min(work.Length - 1, Math.Ceiling(work.Length * 0.95) - 1)];
        var c = CultureInfo.InvariantCulture;
        return string.Format(c,
            "fps: {0} frames at {1}x{2}: frame interval {3:F2} ms ({4:F1} fps); work per frame avg {5:F2} ms, p95 {6:F2} ms, max {7:F2} ms ({8:F0} fps possible)",
            _work.Count, width, height, avgInterval, 1000.0 / avgInterval, avgWork, p95, work[^1], 1000.0 / Math.Max(avgWork, 1e-3));
    }

    private static double Average(List<double> v)
    {
        double s = 0;
        foreach (var x in v) s += x;
        return s / v.Count;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
