using System.Runtime.InteropServices;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// Turns every signal whose default is to end the process and that can be caught into the application's quit
/// request: Ctrl+C (SIGINT), a polite kill (SIGTERM), a closed terminal (SIGHUP), Ctrl+\ (SIGQUIT), the user
/// signals, an alarm, and the CPU time and file size limits (SIGXCPU, SIGXFSZ). A run then ends the way closing
/// the window does: through the quitting notification, which saves. The frame loop notices the request
/// between frames; the signal itself touches nothing else.
/// </summary>
public static class QuitSignals
{
    // The signals the runtime has no name for, by their Linux numbers.
    private const int SIGUSR1 = 10, SIGUSR2 = 12, SIGALRM = 14, SIGXCPU = 24, SIGXFSZ = 25;

    private static readonly PosixSignal[] Polite = OperatingSystem.IsLinux()
        ? [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT,
           (PosixSignal)SIGUSR1, (PosixSignal)SIGUSR2, (PosixSignal)SIGALRM, (PosixSignal)SIGXCPU, (PosixSignal)SIGXFSZ]
        : [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    private static bool _reported;
    private static int _prepared; // 0 not yet, 1 ready, -1 unavailable

    /// <summary>
    /// Sets up the runtime's signal handling now, while the process still has file descriptors to spare (it
    /// takes a pipe). Set up later with none left, it fails, and the failed registration's finalizer fails
    /// again on the finalizer thread, ending the process; so it is only tried when a few descriptors can be had.
    /// </summary>
    public static void Prepare()
    {
        if (_prepared != 0) return;
        var spare = new List<Microsoft.Win32.SafeHandles.SafeFileHandle>();
        try
        {
            if (OperatingSystem.IsLinux())
                for (int i = 0; i < 4; i++) spare.Add(File.OpenHandle("/dev/null"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _prepared = -1;
            Unavailable(e);
            return;
        }
        finally
        {
            foreach (var h in spare) h.Dispose();
        }
        try
        {
            if (!OperatingSystem.IsWindows())
                using (PosixSignalRegistration.Create(PosixSignal.SIGCONT, static _ => { })) { }
            _prepared = 1;
        }
        catch (PlatformNotSupportedException) { _prepared = 1; }
        catch (Exception e) when (e is TypeInitializationException or IOException or UnauthorizedAccessException)
        {
            _prepared = -1;
            Unavailable(e);
        }
    }

    private static void Unavailable(Exception e)
    {
        if (_reported) return;
        _reported = true;
        Log.Warning($"Signals cannot be caught ({(e.InnerException ?? e).Message}): a kill or Ctrl+C ends the game without its quit save.");
    }

    /// <summary>Routes the signals to <paramref name="app"/> until the result is disposed.</summary>
    public static IDisposable Route(ApplicationState app)
    {
        var registrations = new List<PosixSignalRegistration>();
        Prepare();
        if (_prepared < 0) return new Registrations(registrations);
        foreach (var signal in Polite)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    app.Quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal (Windows has no SIGHUP); the rest still route.
            }
            catch (Exception e) when (e is TypeInitializationException or IOException or UnauthorizedAccessException)
            {
                // The runtime could not register the handler: the game runs on, and says that a signal now ends it unsaved.
                Unavailable(e);
                break;
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
            all.Clear();
        }
    }
}
