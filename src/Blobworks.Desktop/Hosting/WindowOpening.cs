using System.Threading;
namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Opens the window on a thread of its own while the program goes on, then hands the window's drawing
/// context to the thread that finishes the opening. Where the context cannot be handed over, the window is
/// closed again on its thread and opened afresh on the finishing thread, as it would have been without.
/// A window system that failed to start (see <see cref="WindowSystemWatch"/>) is tried again on a fresh
/// thread a few times, since an X server under load turns connections away at random.
/// </summary>
internal sealed class WindowOpening
{
    /// <summary>Starts of the window system tried before the program gives up with its message.</summary>
    public const int Attempts = 6;

    private readonly int _width, _height;
    private readonly bool _antialias, _fit;
    private Thread _thread;
    private DesktopWindow _window;
    private string _error;
    private GlxContext.Binding _context;

    private WindowOpening(int width, int height, bool antialias, bool fit)
    {
        _fit = fit;
        _width = width;
        _height = height;
        _antialias = antialias;
    }

    /// <summary>Starts opening the window; with <paramref name="fit"/> its size is fitted to the screen.</summary>
    public static WindowOpening Start(int width, int height, bool antialias, bool fit = false)
    {
        var opening = new WindowOpening(width, height, antialias, fit);
        opening.Begin();
        return opening;
    }

    private void Begin()
    {
        // Cleared before the thread starts, so a failure seen afterwards is this attempt's.
        WindowSystemWatch.Reset();
        _thread = new Thread(Open) { Name = "Window opening", IsBackground = true };
        _thread.Start();
    }

    /// <summary>True once the window's thread is done (open, failed, or unable to hand the window over).</summary>
    public bool IsOpen() => !_thread.IsAlive || WindowSystemWatch.Failed;

    private void Open()
    {
        try
        {
            _window = DesktopWindow.Open(_width, _height, _antialias, _fit, out _error);
            if (_window == null) return;
            if (GlxContext.TryRelease(out _context)) return;
            _window.Dispose();
            _window = null;
        }
        catch (Exception e)
        {
            _error = $"cannot open a window: {e.Message}";
            _window?.Dispose();
            _window = null;
        }
    }

    /// <summary>Waits for the window and makes it this thread's to draw in; null with the reason when there is none.</summary>
    public DesktopWindow Finish(out string error)
    {
        for (int attempt = 1; ; attempt++)
        {
            // The thread ends, or is held where its window system failed to start.
            while (_thread.IsAlive && !WindowSystemWatch.StartFailed.WaitOne(10)) { }
            if (!WindowSystemWatch.Failed) break;
            if (attempt >= Attempts)
            {
                error = $"cannot open a window: the display refused the connection {Attempts} times; {DisplayProbe.Advice}.";
                return null;
            }
            Thread.Sleep(50 * attempt);
            Begin();
        }
        _thread.Join();
        error = _error;
        if (_window == null)
            // Failed (said why), or the context could not be let go: then the window opens here instead.
            return _error != null ? null : DesktopWindow.Open(_width, _height, _antialias, _fit, out error);
        if (GlxContext.TryTake(_context)) return _window;
        error = "cannot draw in the window: its drawing context could not be handed to the game's thread";
        return null;
    }
}
