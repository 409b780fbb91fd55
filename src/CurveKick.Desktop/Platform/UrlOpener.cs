using System.Diagnostics;
using CurveKick.Engine;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Opens an http(s) address in the player's browser, or a mailto address in the mail program:
/// xdg-open on Linux, the shell elsewhere. The address goes to the opener as one argument, never
/// through a command line, and anything that is not an absolute http, https or mailto address is refused.
/// </summary>
internal static class UrlOpener
{
    public static void Open(string address, Log log)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            log.Warning("Only http, https and mailto addresses are opened.");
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
            // A mail's subject and body stay out of the log.
            log.Info(uri.Scheme == Uri.UriSchemeMailto ? "Opened a new mail in the mail program." : $"Opened {uri.GetLeftPart(UriPartial.Path)} in the browser.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"The browser could not be opened: {e.Message}");
        }
    }
}
