using Blobworks.Platform.Settings;
using Blobworks.Platform.Storage;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Keeps the player's settings file in step with a windowed run: loads it before the window opens, and
/// writes it when the settings changed (at most once a second while they keep changing, as when the window
/// is dragged larger) and when the run ends. The window's size and full screen are the window's to tell.
/// </summary>
internal sealed class SettingsKeeper
{
    private const double WriteInterval = 1.0;

    private readonly string _path;
    private int _savedVersion;
    private double _lastWrite = double.NegativeInfinity;

    public PlayerSettings Settings { get; }
    public string FilePath => _path;

    private SettingsKeeper(string path, PlayerSettings settings)
    {
        _path = path;
        Settings = settings;
        _savedVersion = settings.Version;
    }

    /// <summary>The settings in <paramref name="directory"/> (the defaults without one: nothing is then kept).</summary>
    public static SettingsKeeper Load(string directory)
    {
        if (directory == null) return new SettingsKeeper(null, new PlayerSettings());
        var path = Path.Combine(directory, SettingsFile.FileName);
        var settings = SettingsFile.Load(path, out var writable);
        // A file that is there but could not be read may hold the player's settings: it is not written over.
        return new SettingsKeeper(writable ? path : null, settings);
    }

    /// <summary>Called once a frame: takes in what the window says and writes the file when something changed.</summary>
    public void AfterFrame(bool fullScreen, int windowWidth, int windowHeight, bool keepWindow, double now)
    {
        if (keepWindow)
        {
            Settings.fullScreen = fullScreen;
            // The windowed size only: a full screen window has the screen's.
            if (!fullScreen) Settings.SetWindowSize(windowWidth, windowHeight);
        }
        if (Settings.Version != _savedVersion && now - _lastWrite >= WriteInterval) Write(now);
    }

    /// <summary>Writes what is not written yet (the run ends).</summary>
    public void Flush()
    {
        if (Settings.Version != _savedVersion) Write(double.PositiveInfinity);
        FileWrites.Flush();
    }

    private void Write(double now)
    {
        _savedVersion = Settings.Version;
        _lastWrite = now;
        if (_path != null) SettingsFile.Save(_path, Settings);
    }
}
