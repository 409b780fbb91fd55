using System.Diagnostics;

namespace CurveKick.Desktop;

/// <summary>Holds frames to a target rate: sleeps most of the wait, then spins the last moment for precision.</summary>
internal sealed class FramePacer
{
    private long _next;

    public void Wait(int targetFps)
    {
        if (targetFps <= 0) return;
        long period = Stopwatch.Frequency / targetFps;
        long now = Stopwatch.GetTimestamp();
        if (_next == 0) _next = now;
        _next += period; // when the next frame should start
        if (now >= _next) { _next = now; return; } // running late: start at once, and do not try to catch up
        while (true)
        {
            long left = _next - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(64);
        }
    }
}
