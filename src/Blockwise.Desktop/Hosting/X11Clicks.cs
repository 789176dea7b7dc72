using System.Runtime.InteropServices;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Counts the left-button presses and releases the X server saw, through a connection of our own that
/// listens to the raw button events of the whole screen. raylib's button state misses a click whose press
/// and release arrive in the same poll; these counts do not. Only under X11; elsewhere there is none.
/// </summary>
sealed unsafe class X11Clicks : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr display;
    readonly int opcode;
    readonly byte[] buttonMap = new byte[32];
    readonly int mappedButtons;

    X11Clicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        fixed (byte* map = buttonMap) mappedButtons = XGetPointerMapping(display, map, buttonMap.Length);
    }

    /// <summary>A watch on the X server named by DISPLAY, or null where there is none (no X11, no input extension).</summary>
    public static X11Clicks TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11Clicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses and releases since the last call.</summary>
    public (int presses, int releases) Poll()
    {
        int presses = 0, releases = 0;
        if (display == IntPtr.Zero) return (0, 0);
        // An XEvent is 24 longs; the generic-event cookie lies at its start.
        byte* ev = stackalloc byte[24 * sizeof(nint)];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->data;
            if (raw != null && Logical(raw->detail) == LeftButton)
            {
                if (cookie->evtype == XI_RawButtonPress) presses++;
                else if (cookie->evtype == XI_RawButtonRelease) releases++;
            }
            XFreeEventData(display, cookie);
        }
        return (presses, releases);
    }

    /// <summary>
    /// Where the pointer is on the screen now, as the server has it. A quick click's press can reach this
    /// connection a frame before the window's own connection delivers the move that came with it, so the
    /// window's idea of the pointer may still be where it was; the server's is where the click was made.
    /// </summary>
    public Vector2? PointerOnScreen()
    {
        if (display == IntPtr.Zero) return null;
        if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int x, out int y, out _, out _, out _) == 0) return null;
        return new Vector2(x, y);
    }

    // Raw events carry the physical button; a left-handed mapping makes another one the left.
    int Logical(int physical) => physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid; public int detail;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
