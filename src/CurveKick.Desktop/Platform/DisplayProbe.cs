using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Checks that a display can be reached before the window is opened: without one, opening the
/// window takes the whole process down instead of reporting an error.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool TryFind(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        var problems = new List<string>();
        if (!string.IsNullOrEmpty(display))
        {
            if (CanOpenX(display, out var why)) return true;
            problems.Add(why);
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            if (CanConnectWayland(wayland, out var why)) return true;
            problems.Add(why);
        }
        reason = string.Join("; ", problems);
        return false;
    }

    private static bool CanOpenX(string display, out string reason)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) { reason = $"cannot open X display '{display}'"; return false; }
            XCloseDisplay(handle);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"the X11 client library (libX11.so.6) cannot be loaded: {e.Message}";
            return false;
        }
    }

    private static bool CanConnectWayland(string name, out string reason)
    {
        var path = Path.IsPathRooted(name)
            ? name
            : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/run/user/" + Environment.UserName, name);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            reason = "";
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            reason = $"cannot connect to the Wayland display at '{path}'";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
