using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blobworks.Desktop.Input;

/// <summary>
/// The mouse buttons' own press and release events from the X server, so that a click which begins and
/// ends between two frames (a quick tap on a touchpad, a click while a frame is slow) is still seen: raylib
/// keeps only each button's state, which such a click leaves as it found it. The events are the X input
/// extension's raw button events, on a connection of their own; they carry no window, so only clicks
/// made while the pointer is over the game's window are counted. Where there is no X server or no input
/// extension (Wayland without X, an old server) this stays empty, and the buttons' state is all there is.
/// </summary>
internal sealed unsafe class PointerEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, void* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private IntPtr _display;
    private readonly int _opcode;
    // Per button (0 left, 1 right, 2 middle): whether it went down since the last poll, and the clicks (down and up) within it.
    private readonly bool[] _down = new bool[3];
    private readonly int[] _clicks = new int[3];

    private PointerEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The events of the X server named by DISPLAY, or null where it has none to give.</summary>
    public static PointerEvents TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var name = "XInputExtension\0"u8;
            int major = 2, minor = 2;
            int opcode;
            fixed (byte* n = name)
                if (XQueryExtension(display, n, out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
                {
                    XCloseDisplay(display);
                    return null;
                }
            var mask = stackalloc byte[4];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var masks = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &masks, 1);
            XFlush(display);
            return new PointerEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events that came since the last poll; clicks count only while the pointer is over the window.</summary>
    public void Poll()
    {
        Array.Clear(_clicks);
        Array.Clear(_down);
        if (_display == IntPtr.Zero) return;
        var over = Raylib.IsCursorOnScreen();
        var ev = stackalloc byte[192]; // an XEvent: a union of 24 longs
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEventHead*)cookie->data;
                var button = raw->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button < 0) continue;
                if (cookie->evtype == XI_RawButtonPress) _down[button] = true;
                else if (cookie->evtype == XI_RawButtonRelease && _down[button])
                {
                    _down[button] = false;
                    if (over) _clicks[button]++;
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>Whether a whole click of the button, down and up, came since the last poll.</summary>
    public bool ClickedSinceLastPoll(int button) => _clicks[button] > 0;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
