using System.Numerics;
using System.Runtime.InteropServices;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Reports the left-button releases over the game's own X11 window through a second connection to
/// the X server. Raylib samples the buttons once a frame, so a click pressed and released between
/// two frames (a quick touchpad tap) leaves no trace there; its release still arrives here. The
/// window's own button events go to the window's connection alone (a press grabs the pointer for
/// it), so this listens to the raw button events of the input extension, which every client may
/// watch, and counts a release while the pointer is over the game's window and that window is the top one
/// there: a click on another program's window lying over the game is that program's.
/// </summary>
internal sealed unsafe class X11ReleaseWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int LeftButton = 1;

    private readonly nint display;
    private readonly nint window;
    private readonly int inputExtension;
    private readonly List<Vector2> releases = new();

    private X11ReleaseWatcher(nint display, nint window, int inputExtension) =>
        (this.display, this.window, this.inputExtension) = (display, window, inputExtension);

    /// <summary>Watches the X11 window of this process, or returns null (not on X11, no such window, no libX11).</summary>
    public static X11ReleaseWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            var window = FindOwnWindowAmongOthers(display);
            if (window == 0)
            {
                XCloseDisplay(display);
                Log.Warning("[Window]: the game's X11 window was not found; a click shorter than a frame may be missed");
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SelectRawReleases(display))
            {
                XCloseDisplay(display);
                Log.Warning("[Window]: the X input extension 2 is missing; a click shorter than a frame may be missed");
                return null;
            }
            XFlush(display);
            return new X11ReleaseWatcher(display, window, opcode);
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"[Window]: {e.Message}; a click shorter than a frame may be missed");
            return null;
        }
    }

    private static bool SelectRawReleases(nint display)
    {
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        var bits = stackalloc byte[4];
        bits[RawButtonRelease >> 3] = 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllDevices, Length = 4, Bits = bits };
        return XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0;
    }

    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    /// <summary>The positions (window pixels) of the left-button releases since the last call.</summary>
    public IReadOnlyList<Vector2> TakeReleases()
    {
        releases.Clear();
        var ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            // A generic event's cookie: type at 0, extension at 32, its data at 48; the raw event's button at 56 of the data.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != inputExtension || XGetEventData(display, ev) == 0) continue;
            var data = *(byte**)(ev + 48);
            var leftReleased = *(int*)(ev + 36) == RawButtonRelease && *(int*)(data + 56) == LeftButton;
            XFreeEventData(display, ev);
            if (leftReleased && PointerOverWindow() is { } at) releases.Add(at);
        }
        return releases;
    }

    private Vector2? PointerOverWindow()
    {
        var root = XDefaultRootWindow(display);
        if (XQueryPointer(display, root, out _, out var topUnderPointer, out _, out _, out _, out _, out _) == 0
            || topUnderPointer == 0 || topUnderPointer != TopLevelOf(window, root)) return null;
        if (XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _) == 0) return null;
        if (XGetWindowAttributes(display, window, out var attributes) == 0) return null;
        var (width, height) = (attributes.Width, attributes.Height);
        return x >= 0 && y >= 0 && x < width && y < height ? new Vector2(x, y) : null;
    }

    /// <summary>The child of the root that holds the window: the window itself, or the frame a window manager put around it.</summary>
    private nint TopLevelOf(nint w, nint root)
    {
        while (XQueryTree(display, w, out _, out var parent, out var children, out _) != 0)
        {
            if (children != 0) XFree(children);
            if (parent == root || parent == 0) return w;
            w = parent;
        }
        return 0;
    }

    /// <summary>
    /// Walks the other programs' windows too, and any of them may close during the walk: Xlib's default answer to a
    /// request on a window that is gone ends the process, so the walk runs under a handler that lets it fail instead.
    /// </summary>
    private static nint FindOwnWindowAmongOthers(nint display)
    {
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            var found = FindOwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 0), Environment.ProcessId, depth: 3);
            XSync(display, 0);
            return found;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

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
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _,
            out var data) != 0) return -1;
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
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent,
        out nint children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);
    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(nint display, string name, out int opcode,
        out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int x,
        out int y, out uint buttons);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(nint display, nint window, out Attributes attributes);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nint window, EventMask* masks, int count);

    /// <summary>XWindowAttributes (136 bytes on 64 bits); x, y, width, height are its first four ints.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 136)]
    private struct Attributes
    {
        public int X, Y, Width, Height;
    }
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged[Cdecl]<nint, nint,
        int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, byte* ev);
}
