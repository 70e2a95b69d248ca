using System.Text;
using Blobworks.Platform;

namespace Blobworks.Platform.Tests.Storage;

[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class AtomicFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        AtomicFile.OpenTemporary = AtomicFile.DefaultOpen;
        _dir.Dispose();
    }

    /// <summary>A temporary file that notes, at each flush to disk, what the target file holds at that moment.</summary>
    private sealed class FlushRecorder(string temp, string target, List<string> log)
        : FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        public override void Flush(bool flushToDisk)
        {
            base.Flush(flushToDisk);
            if (flushToDisk) log.Add($"flushed to disk while the target holds \"{File.ReadAllText(target)}\"");
        }
    }

    [Fact]
    public void The_new_bytes_reach_the_disk_before_they_replace_the_old_file()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        AtomicFile.WriteAllBytes(path, "old"u8);
        var log = new List<string>();
        AtomicFile.OpenTemporary = temp => new FlushRecorder(temp, path, log);

        AtomicFile.WriteAllBytes(path, "new"u8);

        // Without the flush a power cut after the rename could leave the new name pointing at unwritten data.
        Assert.Equal(new[] { "flushed to disk while the target holds \"old\"" }, log);
        Assert.Equal("new", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
