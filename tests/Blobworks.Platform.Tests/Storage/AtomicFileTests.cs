/*
 * Checks two promises of AtomicFile: new bytes are flushed to disk before they replace the old
 * file, and files kept aside get predictable names. The first test swaps the static OpenTemporary
 * hook for a stream that records flushes, and Dispose restores the default. As that hook is shared
 * by the whole process, the class belongs to a test collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using System.Text;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.Storage;

[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class AtomicFileTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new("files");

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
            // Flushes first, so the entry describes the moment when the new bytes are already on
            // disk and the target should still be the old file.
            base.Flush(flushToDisk);
            if (flushToDisk) log.Add($"flushed to disk while the target holds \"{File.ReadAllText(target)}\"");
        }
    }

    [Fact]
    public void The_new_bytes_reach_the_disk_before_they_replace_the_old_file()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        // Written before the recorder is installed, so the log holds only the flush of the second
        // write.
        AtomicFile.WriteAllBytes(path, "old"u8);
        var log = new List<string>();
        AtomicFile.OpenTemporary = temp => new FlushRecorder(temp, path, log);

        AtomicFile.WriteAllBytes(path, "new"u8);

        // Without the flush a power cut after the rename could leave the new name pointing at unwritten data.
        Assert.Equal(new[] { "flushed to disk while the target holds \"old\"" }, log);
        Assert.Equal("new", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_kept_aside_takes_the_next_free_name_and_the_newest_slot_once_all_are_taken(bool corrupt)
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        var names = new List<string>();
        for (int i = 0; i < AtomicFile.MaxKeptCopies + 2; i++)
        {
            File.WriteAllText(path, $"save {i}");
            var kept = corrupt ? AtomicFile.KeepCorrupt(path) : AtomicFile.KeepCopy(path);
            names.Add(Path.GetFileName(kept));
            Assert.Equal($"save {i}", File.ReadAllText(kept));
            // A corrupt file is moved out of the way of the next save; a repaired one stays until it is replaced.
            Assert.Equal(!corrupt, File.Exists(path));
        }

        // With room for 10 copies there are 12 rounds: save 0 takes .corrupt, saves 1 to 9 take .1
        // to .9, and saves 10 and 11 both overwrite .9.
        Assert.Equal(["Stats.dat.corrupt", .. Enumerable.Range(1, 9).Select(n => $"Stats.dat.corrupt.{n}"), "Stats.dat.corrupt.9", "Stats.dat.corrupt.9"], names);
        Assert.Equal("save 0", File.ReadAllText(path + ".corrupt"));
        // Older copies are never overwritten; only the last slot is reused.
        Assert.Equal("save 8", File.ReadAllText(path + ".corrupt.8"));
        // Copying leaves the original in place, which adds one file to the count.
        Assert.Equal(AtomicFile.MaxKeptCopies + (corrupt ? 0 : 1), Directory.GetFiles(_dir.Path).Length);
    }

    [Fact]
    public void Nothing_to_keep_or_no_room_to_keep_it_gives_no_name_and_leaves_the_file_where_it_is()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        Assert.Null(AtomicFile.KeepCorrupt(path));

        File.WriteAllText(path, "broken");
        // A directory on the first name makes both methods give up with null instead of trying
        // .corrupt.1.
        Directory.CreateDirectory(path + ".corrupt");

        Assert.Null(AtomicFile.KeepCorrupt(path));
        Assert.Null(AtomicFile.KeepCopy(path));
        Assert.Equal("broken", File.ReadAllText(path));
    }
}
