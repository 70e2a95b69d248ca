using Blobworks.Platform.Storage;
using System.Threading;

namespace Blobworks.Platform.Runtime;

// Quitting and shutdown.
public sealed partial class Engine
{
    /// <summary>Raises the quitting notification once: application-quit hooks, then <see cref="ApplicationState.quitting"/> handlers.</summary>
    public void NotifyQuitting()
    {
        if (App.HasQuit) return;
        App.HasQuit = true;
        foreach (var o in Objects.ToArray())
        foreach (var c in o.Components.ToArray())
            if (!c.IsDestroyed && c.Awoken) Guard(c, static x => x.InvokeOnApplicationQuit(), "quit hook");
        try { App.RaiseQuitting(); }
        catch (Exception e) { Log.Error($"Quitting handler failed: {e}"); }
    }

    /// <summary>Destroys every object now (running destruction hooks) and restores the thread's previous task queue.</summary>
    public void Shutdown()
    {
        var present = Objects.ToArray();
        for (int i = present.Length - 1; i >= 0; i--)
            if (!present[i].IsDestroyed && present[i].transform.parent == null) DestroyObjectNow(present[i]);
        present = Objects.ToArray();
        for (int i = present.Length - 1; i >= 0; i--) DestroyObjectNow(present[i]);
        // Systems may hold native memory (the physics scene does).
        foreach (var s in _fixedSystems) (s as IDisposable)?.Dispose();
        foreach (var s in _frameSystems) (s as IDisposable)?.Dispose();
        // Saves handed to the file writer during play are on disk when the engine is gone.
        FileWrites.Flush();
        if (SynchronizationContext.Current == MainQueue) SynchronizationContext.SetSynchronizationContext(_previousContext);
        // The flow keeps it, as the last one made: what it left behind (a cancelled quit token) still reads as its own.
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
