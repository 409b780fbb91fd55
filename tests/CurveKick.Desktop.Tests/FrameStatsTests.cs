/*
 * Feeds made-up frame samples into FrameStats and checks the summary drawn from them. Each test
 * first records WarmupFrames samples, which the summary must ignore, and then a small set whose
 * statistics can be worked out by hand. The last test follows the summary into its two JSON forms.
 */
using System.Text.Json;
using CurveKick.Desktop;

namespace CurveKick.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// Builds a sample from the few values a test cares about. Triangles follow from the draws at
    /// 300 each, and the remaining work time is what update and a fixed 1 ms leave over.
    /// </summary>
    private static FrameSample Frame(double work, double update = 1, long allocated = 0, int draws = 100, bool steady = true) =>
        new(16.7, work, update, work - update - 1, 1, allocated, draws, draws * 300, steady);

    [Fact]
    public void The_summary_leaves_out_the_warm_up_and_takes_medians_and_nearest_rank_percentiles()
    {
        var stats = new FrameStats();
        // The warm-up values are far above the measured ones, so a single one let through would
        // show in a maximum.
        for (int i = 0; i < FrameStats.WarmupFrames; i++) stats.Record(Frame(work: 500, update: 400, allocated: 1_000_000, draws: 5000));
        // 20 measured frames: work 1..20 ms, one update over the budget, one frame that allocates.
        for (int i = 1; i <= 20; i++) stats.Record(Frame(work: i, update: i == 20 ? 5 : 1, allocated: i == 7 ? 4096 : 0));
        // A frame that built a level counts for the frame times but not for the update's.
        stats.Record(Frame(work: 3, update: 2.5, steady: false));

        var s = stats.Summarize(peakBytes: 150L * 1024 * 1024);

        // 20 steady frames and the one that built a level. Sorted, the work times are 1, 2, 3, 3,
        // 4 up to 20, so from the fourth place on each value is its place less one. The median is
        // the 11th, 10; the 95th percentile is place 19.95 rounded up, the 20th, 19.
        Assert.Equal(21, s.Frames);
        Assert.Equal(10, s.Work.Median);
        Assert.Equal(19, s.Work.P95);
        Assert.Equal(1, s.LevelBuilds);
        Assert.Equal(1, s.Update.Median);
        Assert.Equal(20, s.Work.Max);
        Assert.Equal(5, s.Update.Max);
        // Only the 5 ms update of frame 20 counts as slow; the 2.5 ms one came from the frame that
        // built a level.
        Assert.Equal(1, s.SlowUpdates);
        Assert.Equal(0, s.Allocated.Median);
        Assert.Equal(1, s.AllocatingFrames);
        Assert.Equal(4096, s.AllocatedTotal);
        Assert.Equal(100, s.DrawCalls.Max);
        Assert.Equal(150, s.PeakMb);
    }

    [Fact]
    public void Past_its_capacity_it_keeps_the_latest_frames()
    {
        var stats = new FrameStats(capacity: 4);
        for (int i = 0; i < FrameStats.WarmupFrames; i++) stats.Record(Frame(work: 100));
        foreach (var work in new[] { 50.0, 60, 1, 2, 3, 4 }) stats.Record(Frame(work));

        var s = stats.Summarize(0);
        Assert.Equal(4, s.Frames);
        // Six frames went into room for four. A maximum of 4 shows that 50 and 60, the oldest,
        // made way.
        Assert.Equal(4, s.Work.Max);
    }

    [Fact]
    public void The_json_line_has_exactly_the_budget_keys_and_the_report_parses()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmupFrames + 30; i++) stats.Record(Frame(work: 9.5, allocated: 0, draws: 120));
        var s = stats.Summarize(200L * 1024 * 1024);

        using var line = JsonDocument.Parse(s.JsonLine());
        // The comparison covers order as well as names, so adding, renaming or moving a key fails
        // here.
        Assert.Equal(new[] { "frames", "median_ms", "p95_ms", "update_p95_ms", "draw_calls", "triangles", "alloc_bytes_per_frame", "peak_mb" },
            line.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        // The measured frames are identical, so each median and percentile must equal the value
        // put in.
        Assert.Equal(30, line.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(9.5, line.RootElement.GetProperty("median_ms").GetDouble());
        Assert.Equal(120, line.RootElement.GetProperty("draw_calls").GetDouble());
        Assert.Equal(200, line.RootElement.GetProperty("peak_mb").GetDouble());

        using var report = JsonDocument.Parse(s.ReportJson(540, 960));
        Assert.Equal(9.5, report.RootElement.GetProperty("frame_ms").GetProperty("p95").GetDouble());
        Assert.Equal(0, report.RootElement.GetProperty("slow_updates").GetInt32());
    }
}
