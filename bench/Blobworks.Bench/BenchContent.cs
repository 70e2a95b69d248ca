using Blobworks.Game.Content;

namespace Blobworks.Bench;

/// <summary>Where the repository's content folder is, seen from the benchmark's build output.</summary>
public static class BenchContent
{
    public static readonly string Folder = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLoader.WorldFile))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
