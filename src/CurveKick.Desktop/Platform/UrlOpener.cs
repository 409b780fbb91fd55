using System.Diagnostics;
using CurveKick.Engine;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Opens an http(s) address in the player's browser: xdg-open on Linux, the shell elsewhere. The
/// address goes to the opener as one argument, never through a command line, and anything that is
/// not an absolute http or https address is refused.
/// </summary>
internal static class UrlOpener
{
    public static void Open(string address, Log log)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning("Only http and https addresses are opened.");
            return;
        }
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(uri.AbsoluteUri);
            }
            else info = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            using var process = Process.Start(info);
            log.Info($"Opened {uri.GetLeftPart(UriPartial.Path)} in the browser.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"The browser could not be opened: {e.Message}");
        }
    }
}
