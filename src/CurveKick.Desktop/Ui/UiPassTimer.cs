using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace CurveKick.Desktop.Ui;

/// <summary>
/// With --ui-timing: the interface pass's own time, drawing included. The pass waits for the 3D picture
/// before it starts and for its own drawing before it stops (a software renderer draws when the
/// batch is flushed, later than the calls), so the figure is the cost the interface adds to a frame.
/// </summary>
internal sealed partial class UiPassTimer
{
    private readonly List<double> _ms = new(4096);
    private long _start;
    private int _seen;
    private bool _finishMissing;

    public void Start()
    {
        Finish();
        _start = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        Finish();
        double ms = (Stopwatch.GetTimestamp() - _start) * 1000.0 / Stopwatch.Frequency;
        if (++_seen > 10 && _ms.Count < 1_000_000) _ms.Add(ms); // the first frames build the atlas
    }

    /// <summary>The figures, or null when no canvas was drawn.</summary>
    public string? Summary(int quads, int flushes)
    {
        if (_ms.Count == 0) return null;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double avg = sorted.Average(), median = sorted[sorted.Length / 2];
        double p95 = sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.95) - 1)];
        return string.Format(CultureInfo.InvariantCulture,
            "interface pass: {0} frames, avg {1:F2} ms, median {2:F2} ms, p95 {3:F2} ms; last frame {4} quads in {5} batches",
            sorted.Length, avg, median, p95, quads, flushes);
    }

    private void Finish()
    {
        if (_finishMissing || !OperatingSystem.IsLinux()) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _finishMissing = true; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
