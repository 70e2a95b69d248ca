using System.Runtime.InteropServices;

namespace Blobworks.Platform;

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

    /// <summary>Routes the signals to <paramref name="app"/> until the result is disposed.</summary>
    public static IDisposable Route(ApplicationState app)
    {
        var registrations = new List<PosixSignalRegistration>();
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
