using System.Diagnostics;

namespace CurveKick.Desktop.Tests;

/// <summary>
/// A session bus of the test's own: a dbus-daemon started for the test on a socket in a temporary
/// folder, stopped (this process only) when disposed. Nothing reaches the desktop's real bus.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _dir;

    private PrivateSessionBus(Process daemon, string dir, string address)
    {
        _daemon = daemon;
        _dir = dir;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Why no private bus can be started here, or null when one can.</summary>
    public static string? WhyNot()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "dbus-daemon"))) return null;
        return "dbus-daemon is not installed (Debian package dbus-daemon; .ci/run installs it)";
    }

    public static PrivateSessionBus Start()
    {
        var dir = Directory.CreateTempSubdirectory("ck-bus-").FullName;
        var info = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", $"--address=unix:path={dir}/bus" })
            info.ArgumentList.Add(a);
        var daemon = Process.Start(info) ?? throw new InvalidOperationException("dbus-daemon did not start");
        var line = daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { daemon.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException($"dbus-daemon gave no address: {daemon.StandardError.ReadToEnd()}");
        }
        return new PrivateSessionBus(daemon, dir, line.Result.Trim());
    }

    public void Dispose()
    {
        try { if (!_daemon.HasExited) _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A fact that is skipped, saying why, where no private session bus can be started.</summary>
internal sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateSessionBus.WhyNot() is { } why) Skip = why;
    }
}
