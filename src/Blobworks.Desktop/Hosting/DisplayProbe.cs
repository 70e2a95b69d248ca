using System.Runtime.InteropServices;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Looks for an X display before the window is opened: raylib carries on after its window system fails to
/// start and then crashes, so a machine without a display would end in a segmentation fault instead of a message.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string Advice =
        "on a machine without a screen, run the game under 'xvfb-run -a', or play without a window with --headless --seconds S";

    /// <summary>False with the reason when no window could be opened here.</summary>
    public static bool CanOpenWindow(out string reason) => CanOpenWindow(out reason, out _);

    /// <summary>As above, and the size of the X screen in pixels ((0, 0) where it is not known).</summary>
    public static bool CanOpenWindow(out string reason, out (int width, int height) screen)
    {
        reason = null;
        screen = (0, 0);
        // Only Linux and the BSDs draw through X; elsewhere the system always has a display for a desktop program.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = $"cannot open a window: there is no display (DISPLAY is not set); {Advice}.";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            reason = $"cannot open a window: the X11 library (libX11) is not installed; {Advice}.";
            return false;
        }
        // The library stays loaded: the window system loads it next anyway. Plain function pointers, because
        // a marshalled delegate would cost its stub's compilation at every start.
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        // A server under load turns a new connection away now and then: a few tries tell that from no display.
        var connection = IntPtr.Zero;
        for (int attempt = 0; attempt < 6 && connection == IntPtr.Zero; attempt++)
        {
            if (attempt > 0) System.Threading.Thread.Sleep(20 * attempt);
            connection = open(IntPtr.Zero);
        }
        if (connection == IntPtr.Zero)
        {
            reason = $"cannot open a window: the display {display} cannot be reached; {Advice}.";
            return false;
        }
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var width = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
        var height = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
        var number = defaultScreen(connection);
        screen = (width(connection, number), height(connection, number));
        var drawable = CanDrawWithOpenGL(connection, display, out reason);
        close(connection);
        return drawable;
    }

    /// <summary>
    /// The window draws with OpenGL through GLX. Without the library, or on an X server without the extension
    /// (some remote and virtual displays), the window system fails as above and raylib crashes.
    /// </summary>
    private static bool CanDrawWithOpenGL(IntPtr connection, string display, out string reason)
    {
        reason = null;
        var query = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)GlxContext.Export("glXQueryExtension");
        if (query == null)
        {
            reason = "cannot open a window: OpenGL is not installed (no libGL was found); install the system's OpenGL "
                + $"libraries (on Debian or Ubuntu: libgl1 and libgl1-mesa-dri), or play without a window with --headless --seconds S.";
            return false;
        }
        int errorBase, eventBase;
        if (query(connection, &errorBase, &eventBase) == 0)
        {
            reason = $"cannot open a window: the display {display} offers no OpenGL (its X server has no GLX extension); {Advice}.";
            return false;
        }
        return true;
    }
}
