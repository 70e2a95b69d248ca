using Blobworks.Platform.Settings;
using Blobworks.Platform.Storage;

namespace Blobworks.Platform.Runtime;

/// <summary>Application-wide state of one engine: playing, quitting, frame rate target, data directory.</summary>
public sealed class ApplicationState
{
    // Volatile: a quit signal sets it from another thread while the frame loop polls it.
    private volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;
    public bool HasQuit { get; internal set; }
    public int targetFrameRate = -1;
    /// <summary>Whether the window should fill the screen; a windowed host follows it.</summary>
    public bool fullScreen;
    /// <summary>The player's settings (volume, keys, window); a desktop host loads and keeps them.</summary>
    public PlayerSettings settings = new();
    /// <summary>Whether the window has the keyboard focus; the game pauses when it goes (a host that has no window leaves it true).</summary>
    public bool hasFocus = true;
    private string _persistentDataPath;

    /// <summary>The data directory; the default one is looked up only when nobody has set another.</summary>
    public string persistentDataPath
    {
        get => _persistentDataPath ??= DataDirectory.Default();
        set => _persistentDataPath = value;
    }
    public string contentPath = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Raised once when the application quits (after the components' quit hooks).</summary>
    public event Action quitting;

    public void Quit() => _quitRequested = true;
    internal void RaiseQuitting() => quitting?.Invoke();
}

/// <summary>Static view of the current engine's application state.</summary>
public static class Application
{
    private static ApplicationState A => Engine.Current.App;

    /// <summary>True while the game runs and is not shutting down.</summary>
    public static bool isPlaying => Engine.Current is { } e && !e.App.HasQuit;
    public static int targetFrameRate { get => A.targetFrameRate; set => A.targetFrameRate = value; }
    public static string persistentDataPath => A.persistentDataPath;
    public static string contentPath => A.contentPath;
    public static void Quit() => A.Quit();

    public static event Action quitting
    {
        add => A.quitting += value;
        remove => A.quitting -= value;
    }
}
