using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace CurveKick.Desktop;

/// <summary>
/// What one frame cost: its phases, the bytes it allocated and what it drew; <see cref="Steady"/> is
/// false for a frame that built a level (the update figures leave those out).
/// </summary>
internal readonly record struct FrameSample(
    double IntervalMs, double WorkMs, double UpdateMs, double DrawMs, double PresentMs,
    long AllocatedBytes, int DrawCalls, int Triangles, bool Steady = true);

/// <summary>
/// Frame timing: the interval between frames, and the work inside a frame (update, drawing and the
/// buffer swap, before waiting for the next frame), with the bytes each frame allocated and its draw
/// calls. The first frames warm up and are left out. Samples live in fixed arrays, so recording a
/// frame allocates nothing; past <see cref="Capacity"/> frames the oldest are overwritten.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmupFrames = 10;
    /// <summary>Ten minutes at 60 fps.</summary>
    public const int Capacity = 36_000;

    private readonly FrameSample[] _samples;
    private int _count, _next, _seen;
    private int _gen0, _gen1, _gen2;

    public FrameStats(int capacity = Capacity) { _samples = new FrameSample[Math.Max(1, capacity)]; }

    public double LastWorkMs { get; private set; }
    public double LastIntervalMs { get; private set; }
    /// <summary>Frames measured so far (after the warm-up, at most the capacity).</summary>
    public int Count => _count;

    public void Record(in FrameSample sample)
    {
        LastWorkMs = sample.WorkMs;
        LastIntervalMs = sample.IntervalMs;
        if (++_seen <= WarmupFrames)
        {
            if (_seen == WarmupFrames) (_gen0, _gen1, _gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            return;
        }
        _samples[_next] = sample;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length) _count++;
    }

    /// <summary>Medians, 95th percentiles and maxima over the measured frames.</summary>
    public FrameSummary Summarize(long peakBytes)
    {
        var s = new FrameSummary { Frames = _count, PeakMb = peakBytes / (1024.0 * 1024.0) };
        if (_count == 0) return s;
        var v = new double[_count];
        s.Work = Spread(v, static f => f.WorkMs);
        s.Interval = Spread(v, static f => f.IntervalMs);
        s.Update = Spread(v, static f => f.Steady ? f.UpdateMs : double.NaN);
        s.Draw = Spread(v, static f => f.DrawMs);
        s.Present = Spread(v, static f => f.PresentMs);
        s.Allocated = Spread(v, static f => f.AllocatedBytes);
        s.DrawCalls = Spread(v, static f => f.DrawCalls);
        s.Triangles = Spread(v, static f => f.Triangles);
        for (int i = 0; i < _count; i++)
        {
            s.AllocatedTotal += _samples[i].AllocatedBytes;
            if (_samples[i].AllocatedBytes > 0) s.AllocatingFrames++;
            if (!_samples[i].Steady) s.LevelBuilds++;
            else if (_samples[i].UpdateMs > FrameSummary.UpdateBudgetMs) s.SlowUpdates++;
        }
        s.Gen0 = GC.CollectionCount(0) - _gen0;
        s.Gen1 = GC.CollectionCount(1) - _gen1;
        s.Gen2 = GC.CollectionCount(2) - _gen2;
        return s;
    }

    /// <summary>Median, p95 and max of what <paramref name="pick"/> gives; NaN leaves a frame out.</summary>
    private Spread Spread(double[] v, Func<FrameSample, double> pick)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            double x = pick(_samples[i]);
            if (!double.IsNaN(x)) v[n++] = x;
        }
        if (n == 0) return default;
        Array.Sort(v, 0, n);
        return new Spread(Percentile(v, n, 0.5), Percentile(v, n, 0.95), v[n - 1]);
    }

    /// <summary>Nearest-rank percentile of the first <paramref name="n"/> sorted values.</summary>
    public static double Percentile(double[] sorted, int n, double q) =>
        n == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * n) - 1, 0, n - 1)];

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The working set's high-water mark of this process.</summary>
    public static long PeakWorkingSet()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}

internal readonly record struct Spread(double Median, double P95, double Max);

/// <summary>The summary <c>--fps</c> prints at exit and <c>--frame-report</c> writes.</summary>
internal sealed class FrameSummary
{
    /// <summary>No update of a steady frame should take longer.</summary>
    public const double UpdateBudgetMs = 4.0;

    public int Frames;
    public Spread Work, Interval, Update, Draw, Present, Allocated, DrawCalls, Triangles;
    public long AllocatedTotal;
    public int AllocatingFrames, SlowUpdates, LevelBuilds;
    public int Gen0, Gen1, Gen2;
    public double PeakMb;

    public string Readable(int width, int height)
    {
        if (Frames == 0) return $"fps: not enough frames measured ({FrameStats.WarmupFrames} warm-up)";
        var c = CultureInfo.InvariantCulture;
        return string.Format(c,
            "fps: {0} frames at {1}x{2}: frame interval {3:F2} ms ({4:F1} fps); work per frame median {5:F2} ms, p95 {6:F2} ms, max {7:F2} ms ({8:F0} fps possible)\n" +
            "fps: update median {9:F2} / p95 {10:F2} / max {11:F2} ms ({12} above {13:F0} ms; {28} frames that built a level left out); draw {14:F2} / {15:F2} / {16:F2} ms; present {17:F2} / {18:F2} / {19:F2} ms\n" +
            "fps: {20:F0} draw calls and {21:F0} triangles a frame (max {22:F0} and {23:F0}); {24:F0} bytes allocated a frame (median; {25} frames allocated {26} bytes in all); peak memory {27:F0} MB",
            Frames, width, height, Interval.Median, 1000.0 / Math.Max(Interval.Median, 1e-3), Work.Median, Work.P95, Work.Max, 1000.0 / Math.Max(Work.Median, 1e-3),
            Update.Median, Update.P95, Update.Max, SlowUpdates, UpdateBudgetMs, Draw.Median, Draw.P95, Draw.Max, Present.Median, Present.P95, Present.Max,
            DrawCalls.Median, Triangles.Median, DrawCalls.Max, Triangles.Max, Allocated.Median, AllocatingFrames, AllocatedTotal, PeakMb, LevelBuilds);
    }

    /// <summary>One JSON line with the figures a frame budget is checked against.</summary>
    public string JsonLine() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"frames\":{Frames},\"median_ms\":{Work.Median:F3},\"p95_ms\":{Work.P95:F3},\"update_p95_ms\":{Update.P95:F3},\"draw_calls\":{DrawCalls.Median:F0},\"triangles\":{Triangles.Median:F0},\"alloc_bytes_per_frame\":{Allocated.Median:F0},\"peak_mb\":{PeakMb:F1}}}");

    /// <summary>Everything measured, as one JSON object (the frame bench reads it).</summary>
    public string ReportJson(int width, int height)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"{{\"frames\":{Frames},\"warmup_frames\":{FrameStats.WarmupFrames},\"width\":{width},\"height\":{height},");
        Append(sb, "frame_ms", Work); Append(sb, "interval_ms", Interval); Append(sb, "update_ms", Update);
        Append(sb, "draw_ms", Draw); Append(sb, "present_ms", Present);
        Append(sb, "draw_calls", DrawCalls); Append(sb, "triangles", Triangles); Append(sb, "alloc_bytes", Allocated);
        sb.Append(c, $"\"alloc_bytes_total\":{AllocatedTotal},\"allocating_frames\":{AllocatingFrames},\"slow_updates\":{SlowUpdates},\"level_builds\":{LevelBuilds},");
        sb.Append(c, $"\"gc\":[{Gen0},{Gen1},{Gen2}],\"peak_mb\":{PeakMb:F1}}}");
        return sb.ToString();

        static void Append(StringBuilder sb, string name, Spread s) =>
            sb.Append(CultureInfo.InvariantCulture, $"\"{name}\":{{\"median\":{s.Median:F3},\"p95\":{s.P95:F3},\"max\":{s.Max:F3}}},");
    }
}
