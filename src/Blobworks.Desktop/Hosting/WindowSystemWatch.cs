using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;
using Raylib_cs;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Guards the window system's two failures that would otherwise end the program in a crash.
/// <para>
/// A window system that fails to start: raylib goes on after its window system (GLFW) failed to start and calls
/// drawing functions that were never loaded, a segmentation fault. An X server under load turns away a few
/// of its new connections at random (about one in ten, measured on this machine's virtual screen), so a
/// display that answered the check a moment earlier can still refuse the window's own connection. Raylib's
/// log says so first; the thread that asked for the window is then held there for good (it is a thread of
/// its own, see <see cref="WindowOpening"/>) and the opening is tried again on a fresh one.
/// </para>
/// <para>
/// A display that goes away during play: the X library's default is to end the process at once. Here the game
/// quits as its close button would (which saves) and the program ends with a message.
/// </para>
/// </summary>
internal static unsafe class WindowSystemWatch
{
    private static int _installed;
    private static volatile bool _failed;
    private static readonly ManualResetEventSlim Failure = new(false);
    private static Thread _guarded;

    /// <summary>What to do when the display is lost in play (quit and save); set while a game runs in the window.</summary>
    public static Action DisplayLost;

    /// <summary>Set when the window system failed to start on the guarded thread.</summary>
    public static WaitHandle StartFailed => Failure.WaitHandle;

    /// <summary>Routes raylib's log here; from now on the current thread's window system start is guarded.</summary>
    public static void Guard()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0) Raylib.SetTraceLogCallback(&OnLog);
        _guarded = Thread.CurrentThread;
    }

    /// <summary>Forgets an earlier failed start, before the next one is tried.</summary>
    public static void Reset()
    {
        _failed = false;
        Failure.Reset();
    }

    /// <summary>Whether the last guarded start failed.</summary>
    public static bool Failed => _failed;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        if (level >= (int)TraceLogLevel.Warning)
        {
            var name = level switch { (int)TraceLogLevel.Warning => "WARNING", (int)TraceLogLevel.Error => "ERROR", _ => "FATAL" };
            try { Console.Error.WriteLine($"{name}: {text}"); } catch (Exception) { /* standard error is best effort */ }
        }
        if (!text.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)) return;
        _failed = true;
        Failure.Set();
        // Returning would crash in what follows. The opening thread waits here for good; on any other thread
        // there is nothing to go back to, and the program ends with its message.
        if (Thread.CurrentThread == _guarded && Thread.CurrentThread.IsBackground)
            Thread.Sleep(Timeout.Infinite);
        try { Console.Error.WriteLine($"blobworks: cannot open a window: the display refused the connection; {DisplayProbe.Advice}."); } catch (Exception) { }
        Environment.Exit(DesktopProgram.WindowFailed);
    }

    /// <summary>The log line, its arguments filled in where the system's formatter can be given them.</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        var raw = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        // On x86-64 a va_list is passed as a pointer, which the C library's formatter takes as it is.
        if (!raw.Contains('%') || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return raw;
        var buffer = stackalloc byte[1024];
        var n = vsnprintf(buffer, 1024, format, args);
        return n < 0 ? raw : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, 1023));
    }

    [DllImport("libc")]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // ---- the display lost in play ----

    /// <summary>Takes over the X library's answer to a lost connection (ending the process at once).</summary>
    public static void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)set)(&OnDisplayLost);
    }

    private static int _lost;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayLost(IntPtr display)
    {
        // The X library ends the process when this returns; the game is saved first, once.
        if (Interlocked.Exchange(ref _lost, 1) == 0)
        {
            try { DisplayLost?.Invoke(); }
            catch (Exception) { /* what could be saved was saved */ }
            try { Console.Error.WriteLine("blobworks: the display went away; the game was saved and has quit."); } catch (Exception) { }
        }
        Environment.Exit(DesktopProgram.WindowFailed);
        return 0;
    }
}
