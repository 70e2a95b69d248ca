namespace Blobworks.Platform.Storage;

/// <summary>
/// Where the player's data lives: $XDG_DATA_HOME/blobworks, else ~/.local/share/blobworks. Without a usable
/// home there is no default: a relative path would put the player's progress wherever the game was started.
/// </summary>
public static class DataDirectory
{
    /// <summary>The default directory, or null with the reason there is none.</summary>
    public static string TryDefault(out string problem)
    {
        problem = null;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "blobworks");
        // The runtime answers "" when HOME names no existing absolute directory.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return Path.Combine(home, ".local", "share", "blobworks");
        problem = "there is no home directory to keep progress in (HOME is not set to an existing absolute path); "
                  + "name one with --data-dir DIR or set XDG_DATA_HOME";
        return null;
    }

    /// <summary>The default directory; throws <see cref="InvalidOperationException"/> with the reason when there is none.</summary>
    public static string Default() => TryDefault(out var problem) ?? throw new InvalidOperationException(problem);
}
