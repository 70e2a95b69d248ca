/*
 * Finds the repository's content by walking up from the test binaries, and gives each instance a
 * uniquely named scratch directory that lives until Dispose.
 */
namespace Blobworks.Game.Tests;

/// <summary>The repository's content directory, and scratch files for broken variants of it.</summary>
internal sealed class ContentFiles : IDisposable
{
    public static string RepositoryContent { get; } = FindContent();

    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "blobworks-content-" + Guid.NewGuid().ToString("N"));

    public ContentFiles() => System.IO.Directory.CreateDirectory(Directory);

    public string Write(string fileName, string text)
    {
        var path = Path.Combine(Directory, fileName);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, is swallowed so that cleanup does not
        // fail a test.
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Requiring a known file inside passes over unrelated folders that happen to be called
            // `content`.
            if (File.Exists(Path.Combine(candidate, "blob-settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content directory was not found above " + AppContext.BaseDirectory);
    }
}
