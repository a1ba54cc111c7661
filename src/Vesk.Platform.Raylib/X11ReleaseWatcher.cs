using System.Numerics;
using System.Runtime.InteropServices;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Reports the left-button releases over the game's own X11 window through a second connection to
/// the X server. Raylib samples the buttons once a frame, so a click pressed and released between
/// two frames (a quick touchpad tap) leaves no trace there; its release still arrives here. Unlike
/// presses, releases may be watched by any number of clients, so this does not disturb the window.
/// </summary>
internal sealed unsafe class X11ReleaseWatcher : IDisposable
{
    private const long ButtonReleaseMask = 1 << 3;
    private const int ButtonRelease = 5;
    private const int LeftButton = 1;

    private readonly nint display;
    private readonly List<Vector2> releases = new();

    private X11ReleaseWatcher(nint display) => this.display = display;

    /// <summary>Watches the X11 window of this process, or returns null (not on X11, no such window, no libX11).</summary>
    public static X11ReleaseWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            var window = FindOwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 0), Environment.ProcessId, depth: 3);
            if (window == 0)
            {
                XCloseDisplay(display);
                Log.Warning("[Window]: the game's X11 window was not found; a click shorter than a frame may be missed");
                return null;
            }
            XSelectInput(display, window, ButtonReleaseMask);
            XFlush(display);
            return new X11ReleaseWatcher(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The positions (window pixels) of the left-button releases since the last call.</summary>
    public IReadOnlyList<Vector2> TakeReleases()
    {
        releases.Clear();
        var ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != ButtonRelease || *(uint*)(ev + 84) != LeftButton) continue;
            releases.Add(new Vector2(*(int*)(ev + 64), *(int*)(ev + 68)));
        }
        return releases;
    }

    private static nint FindOwnWindow(nint display, nint window, nint pidAtom, int pid, int depth)
    {
        if (WindowPid(display, window, pidAtom) == pid) return window;
        if (depth == 0 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = FindOwnWindow(display, ((nint*)children)[i], pidAtom, pid, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private static long WindowPid(nint display, nint window, nint pidAtom)
    {
        const nint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            return format == 32 && items == 1 && data != 0 ? *(long*)data : -1;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(nint display, nint window, long mask);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, byte* ev);
}
