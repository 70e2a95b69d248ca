using System.Threading;
namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Opens the window on a thread of its own while the program goes on, then hands the window's drawing
/// context to the thread that finishes the opening. Where the context cannot be handed over, the window is
/// closed again on its thread and opened afresh on the finishing thread, as it would have been without.
/// </summary>
internal sealed class WindowOpening
{
    private readonly int _width, _height;
    private readonly bool _antialias, _fit;
    private readonly Thread _thread;
    private DesktopWindow _window;
    private string _error;
    private GlxContext.Binding _context;

    private WindowOpening(int width, int height, bool antialias, bool fit)
    {
        _fit = fit;
        _width = width;
        _height = height;
        _antialias = antialias;
        _thread = new Thread(Open) { Name = "Window opening", IsBackground = true };
    }

    /// <summary>Starts opening the window; with <paramref name="fit"/> its size is fitted to the screen.</summary>
    public static WindowOpening Start(int width, int height, bool antialias, bool fit = false)
    {
        var opening = new WindowOpening(width, height, antialias, fit);
        opening._thread.Start();
        return opening;
    }

    /// <summary>True once the window's thread is done (open, failed, or unable to hand the window over).</summary>
    public bool IsOpen() => !_thread.IsAlive;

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
