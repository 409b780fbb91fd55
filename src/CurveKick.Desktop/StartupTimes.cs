using System.Diagnostics;
using System.Globalization;

namespace CurveKick.Desktop;

/// <summary>
/// How long the start took, from the process's start: to a bare window (open, one empty frame shown),
/// to the first frame showing the splash, and to the first frame in which the game behind it takes a
/// drag (its scene loaded, its first level built). <c>--fps</c> prints them side by side.
/// </summary>
internal sealed class StartupTimes
{
    public const double SplashTargetSeconds = 0.3;
    public const double InteractiveTargetSeconds = 1.5;

    private readonly DateTime _processStart;

    public StartupTimes()
    {
        try { _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _processStart = DateTime.UtcNow;
        }
    }

    public double? BareWindow { get; private set; }
    public double? SplashFrame { get; private set; }
    public double? Interactive { get; private set; }

    private double Now => (DateTime.UtcNow - _processStart).TotalSeconds;

    public void MarkBareWindow() => BareWindow ??= Now;
    public void MarkSplashFrame() => SplashFrame ??= Now;
    public void MarkInteractive() => Interactive ??= Now;

    public string Summary()
    {
        static string S(double? v) => v is { } s ? s.ToString("F2", CultureInfo.InvariantCulture) + " s" : "not reached";
        return $"startup: bare window {S(BareWindow)}, splash frame {S(SplashFrame)} (target ≤ {SplashTargetSeconds.ToString(CultureInfo.InvariantCulture)} s), "
               + $"interactive {S(Interactive)} (target ≤ {InteractiveTargetSeconds.ToString(CultureInfo.InvariantCulture)} s), from the process's start";
    }
}
