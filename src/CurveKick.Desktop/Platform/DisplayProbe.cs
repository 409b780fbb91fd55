using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Checks that a window with OpenGL can be opened before the window library touches the display:
/// when the display is missing, the X server has no GLX, or it offers no OpenGL visual, opening
/// the window takes the whole process down (a segmentation fault) instead of reporting an error.
/// On X the checks go through libX11 and libGL directly; a display that cannot be reached is
/// tried once more after a moment, since a virtual display that is just starting (or two of them
/// racing for one number) refuses the first connection now and then.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Wait before the one retry of a display that could not be opened.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>What one look at an X display found.</summary>
    internal readonly record struct XReport(bool Opened, bool HasGlx, int GlxMajor, int GlxMinor, int Visuals, string? Error = null)
    {
        public static XReport Unreachable(string error) => new(false, false, 0, 0, 0, error);
    }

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
        if (!string.IsNullOrEmpty(display))
            return Decide(display, () => ProbeX(display), () => Thread.Sleep(RetryDelay), out reason);
        return CanConnectWayland(wayland!, out reason);
    }

    /// <summary>
    /// The decision from what <paramref name="probe"/> reports: a display that cannot be opened is
    /// looked at once more after <paramref name="wait"/>; one without GLX 1.3 and an RGBA,
    /// double-buffered visual with a depth buffer cannot show the game.
    /// </summary>
    internal static bool Decide(string display, Func<XReport> probe, Action wait, out string reason)
    {
        var report = probe();
        if (!report.Opened)
        {
            wait();
            report = probe();
        }
        if (!report.Opened)
        {
            reason = $"cannot open X display '{display}'" + (report.Error != null ? $": {report.Error}" : " (is the X server running, and may this user connect to it?)");
            return false;
        }
        if (!report.HasGlx)
        {
            reason = $"the X server on '{display}' has no GLX extension, so OpenGL cannot draw on it (start it with GLX, e.g. Xvfb with its default extensions)";
            return false;
        }
        if (report.GlxMajor < 1 || (report.GlxMajor == 1 && report.GlxMinor < 3))
        {
            reason = $"the X server on '{display}' offers GLX {report.GlxMajor}.{report.GlxMinor}; the game needs GLX 1.3 or later";
            return false;
        }
        if (report.Visuals == 0)
        {
            reason = $"the X server on '{display}' offers no OpenGL visual with 8-bit colour, a depth buffer and double buffering (is the screen 24-bit?)";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Opens <paramref name="display"/>, asks it for GLX and a visual the window can use, and closes it again.</summary>
    internal static XReport ProbeX(string display)
    {
        IntPtr dpy;
        try { dpy = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return XReport.Unreachable($"the X11 client library (libX11.so.6) cannot be loaded: {e.Message}");
        }
        if (dpy == IntPtr.Zero) return new XReport(false, false, 0, 0, 0);
        try
        {
            if (XQueryExtension(dpy, "GLX", out _, out _, out _) == 0) return new XReport(true, false, 0, 0, 0);
            int major, minor, visuals;
            try
            {
                if (glXQueryVersion(dpy, out major, out minor) == 0) return new XReport(true, false, 0, 0, 0);
                visuals = CountVisuals(dpy);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return new XReport(true, true, 0, 0, 0, $"the OpenGL library (libGL.so.1) cannot be loaded: {e.Message}");
            }
            return new XReport(true, true, major, minor, visuals);
        }
        finally { XCloseDisplay(dpy); }
    }

    private static unsafe int CountVisuals(IntPtr dpy)
    {
        const int GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
        const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
        int* attributes = stackalloc int[]
        {
            GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1,
            GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, GLX_DEPTH_SIZE, 24, 0,
        };
        var configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), attributes, out int count);
        if (configs != IntPtr.Zero) XFree(configs);
        return configs == IntPtr.Zero ? 0 : count;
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

    /// <summary>
    /// From here on a connection to the X server that breaks (the server dies while the window opens
    /// or while the game runs) ends the process with exit code 1 and a clear message, instead of
    /// whatever the window library or the GL driver does with a dead connection.
    /// </summary>
    public static unsafe void ExitCleanlyOnLostDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { XSetIOErrorHandler(&OnDisplayLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        try
        {
            Console.Error.WriteLine($"curvekick: the connection to the display '{Environment.GetEnvironmentVariable("DISPLAY")}' was lost (the X server stopped?); the game ends.");
            Console.Error.Flush();
        }
        catch (IOException) { }
        // Xlib may not be returned to after an I/O error, and the runtime's shutdown could wait on
        // a thread stuck in the driver: leave at once. Every setting written so far is on disk.
        _exit(1);
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void _exit(int status);
}
