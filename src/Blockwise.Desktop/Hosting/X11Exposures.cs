using System.Runtime.InteropServices;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Hears when the X server has lost part of the game window's picture (another window moved off it, without a
/// compositor keeping a copy): a connection of our own asks for the window's exposure events. The window is found by
/// the process id its toolkit writes on it. Only under X11; elsewhere there is none, and nothing there loses a
/// window's picture without also resizing, restoring or focusing it.
/// </summary>
sealed unsafe class X11Exposures : IDisposable
{
    const string X11 = "libX11.so.6";
    const int Expose = 12, GraphicsExpose = 13;
    const long ExposureMask = 1L << 15;
    const nint Cardinal = 6;

    IntPtr display;

    X11Exposures(IntPtr display) { this.display = display; }

    /// <summary>A watch on this process's window, or null where there is none (no X11, no such window).</summary>
    public static X11Exposures TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            var window = pidAtom == 0 ? 0 : Find(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, 4);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            XSelectInput(display, window, (nint)ExposureMask);
            XFlush(display);
            return new X11Exposures(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The window under <paramref name="parent"/> (a window manager may have framed it) that carries this process id.</summary>
    static nint Find(IntPtr display, nint parent, nint pidAtom, uint pid, int depth)
    {
        if (OwnedBy(display, parent, pidAtom, pid)) return parent;
        if (depth == 0 || XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var hit = Find(display, children[i], pidAtom, pid, depth - 1);
                if (hit != 0) return hit;
            }
            return 0;
        }
        finally { if (children != null) XFree(children); }
    }

    static bool OwnedBy(IntPtr display, nint window, nint pidAtom, uint pid)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out var data) != 0)
            return false;
        bool match = data != null && format == 32 && items == 1 && (uint)*(nuint*)data == pid;
        if (data != null) XFree(data);
        return match;
    }

    /// <summary>Whether part of the window was exposed since the last call.</summary>
    public bool Poll()
    {
        bool exposed = false;
        if (display == IntPtr.Zero) return false;
        // An XEvent is 24 longs; its type comes first.
        byte* ev = stackalloc byte[24 * sizeof(nint)];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            int type = *(int*)ev;
            if (type == Expose || type == GraphicsExpose) exposed = true;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern nint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, nint window, nint property, nint offset, nint length, int delete,
        nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, nint window, nint mask);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
}
