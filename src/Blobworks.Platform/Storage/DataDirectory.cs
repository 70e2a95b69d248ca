namespace Blobworks.Platform;

/// <summary>Where the player's data lives: $XDG_DATA_HOME/blobworks, else ~/.local/share/blobworks.</summary>
public static class DataDirectory
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "blobworks");
    }
}
