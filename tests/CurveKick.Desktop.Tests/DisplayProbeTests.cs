/*
 * Tests the display check at two levels. The theory feeds Decide with prepared reports and counts
 * how often it asks and waits, so no display is needed. The other test starts a real X server with
 * its GLX extension turned off, probes it with ProbeX and passes the resulting report to Decide.
 */
using System.Diagnostics;
using CurveKick.Desktop.Platform;
using static CurveKick.Desktop.Platform.DisplayProbe;

namespace CurveKick.Desktop.Tests;

/// <summary>The window is only opened on a display that can show it; the decision is made before the window library runs.</summary>
public sealed class DisplayProbeTests
{
    /// <summary>
    /// The values are: connection opened, GLX present, GLX version 1.4, and 12 usable visuals.
    /// </summary>
    private static readonly XReport Good = new(true, true, 1, 4, 12);

    private static readonly XReport Refused = new(false, false, 0, 0, 0);

    private static XReport[] Reports(string name) => name switch
    {
        "good" => new[] { Good },
        // A display that refuses the first connection (just starting, or two racing for one number) gets one more try.
        "refused once" => new[] { Refused, Good },
        "refused twice" => new[] { Refused, Refused },
        "no libX11" => new[] { XReport.Unreachable("libX11 missing"), XReport.Unreachable("libX11 missing") },
        "no GLX" => new[] { new XReport(true, false, 0, 0, 0) },
        "old GLX" => new[] { new XReport(true, true, 1, 2, 5) },
        "no visual" => new[] { new XReport(true, true, 1, 4, 0) },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("good", true, "")]
    [InlineData("refused once", true, "")]
    [InlineData("refused twice", false, "cannot open X display ':5'")]
    [InlineData("no libX11", false, "libX11 missing")]
    [InlineData("no GLX", false, "no GLX extension")]
    [InlineData("old GLX", false, "GLX 1.3 or later")]
    [InlineData("no visual", false, "no OpenGL visual")]
    public void TheProbeDecidesFromWhatTheDisplayReports(string display, bool ok, string said)
    {
        var reports = Reports(display);
        int asked = 0, waited = 0;
        // The delegates count their calls. One call too many for a report would run past the array
        // and throw, so the number of tries is bounded here as well as checked below.
        bool result = Decide(":5", () => reports[asked++], () => waited++, out var reason);
        Assert.Equal(ok, result);
        Assert.Contains(said, reason);
        Assert.Equal(reports.Length, asked);
        // A wait belongs between two tries only. "refused once" asks twice and waits once; "no
        // GLX" did open, so it is asked once with no wait, since another try would not change the
        // answer.
        Assert.Equal(reports.Length - 1, waited);
    }

    [Fact]
    public void AnXServerWithoutGlxIsSeenForWhatItIs()
    {
        // Without Linux or Xvfb the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // A random start, then a step past numbers whose socket exists, makes a clash with other
        // servers on the machine unlikely.
        int number = Random.Shared.Next(300, 900);
        while (File.Exists($"/tmp/.X11-unix/X{number}")) number++;
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb")
        {
            ArgumentList = { $":{number}", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" },
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // The output is thrown away but must be read, or the server could block on a full pipe.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var report = ProbeX($":{number}");
            // The server needs a moment to listen: up to 50 more tries, 100 ms apart, about 5
            // seconds.
            for (int i = 0; i < 50 && !report.Opened; i++)
            {
                Thread.Sleep(100);
                report = ProbeX($":{number}");
            }
            Assert.True(report.Opened, "the test's X server did not start");
            Assert.False(report.HasGlx);
            Assert.False(Decide($":{number}", () => report, () => { }, out var reason));
            Assert.Contains("no GLX extension", reason);
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }
}
