using System.Runtime.InteropServices;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// Whether the X server takes a connection right now. Opening a window on a server that refuses one does not
/// fail cleanly: the window layer goes on to set up GL that was never loaded and the process dies in it. A
/// busy server now and then refuses (its queue of new connections full), so the window asks this first, just
/// before it opens.
/// </summary>
static class DisplayConnection
{
    const string X11 = "libX11.so.6";

    /// <summary>
    /// True when a connection to the display named by DISPLAY opens (it is closed again at once), and where
    /// there is no X client library to ask (another window system, which the window layer opens its own way).
    /// </summary>
    public static bool Answers()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!NativeLibrary.TryLoad(X11, out _)) return true;
        nint display = XOpenDisplay(0);
        if (display == 0) return false;
        XCloseDisplay(display);
        return true;
    }

    [DllImport(X11)]
    static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    static extern int XCloseDisplay(nint display);
}
