using System.Runtime.InteropServices;

namespace Blobworks.Platform;

/// <summary>
/// Turns Ctrl+C (SIGINT), a polite kill (SIGTERM) and a closed terminal (SIGHUP) into the application's quit
/// request, so that a run ends the way closing the window does: through the quitting notification, which saves.
/// The frame loop notices the request between frames; the signal itself touches nothing else.
/// </summary>
public static class QuitSignals
{
    private static readonly PosixSignal[] Polite = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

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
