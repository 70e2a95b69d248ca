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

    /// <summary>The shipped content with the first level's heaps holding <paramref name="blobs"/> blobs in all, spread wider.</summary>
    public static GameContent WithFirstLevelBlobs(int blobs)
    {
        var content = ContentLoader.Load(Folder);
        var first = content.Groups[0].Levels[0];
        var perHeap = blobs / first.Heaps.Count;
        var level = first with { Heaps = first.Heaps.Select(h => h with { Count = perHeap, Radius = 5f }).ToList() };
        var groups = content.Groups.ToList();
        groups[0] = groups[0] with { Levels = new[] { level }.Concat(groups[0].Levels.Skip(1)).ToList() };
        return content with { Groups = groups };
    }
}
