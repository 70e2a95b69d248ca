namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Files shipped beside the program (from the repository's assets/ folder): the UI's font and the window's
/// icon, so the game looks the same whatever fonts the machine has.
/// </summary>
internal static class ProgramAssets
{
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "assets");
    public static string Font => Path.Combine(Directory, "fonts", "DejaVuSans-Bold.ttf");
    public static string Icon => Path.Combine(Directory, "icon", "blobworks.png");
}
