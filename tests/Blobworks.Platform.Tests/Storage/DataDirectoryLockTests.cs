/*
 * Pins down the three outcomes of DataDirectoryLock.TryTake: a disposable lock when the directory
 * is free, null while another holder has it, and an IOException when the directory is missing or
 * something other than a regular file sits at the lock's path. xUnit builds a new instance for
 * each test, so each case works in its own temporary directory.
 */
using Blobworks.Platform.Storage;

namespace Blobworks.Platform.Tests.Storage;

/// <summary>One game per data directory: the lock is taken, held until released, and never taken through a planted file.</summary>
public class DataDirectoryLockTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new("files");
    private string LockPath => Path.Combine(_dir.Path, DataDirectoryLock.FileName);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_lock_is_held_until_the_game_ends()
    {
        using (var held = DataDirectoryLock.TryTake(_dir.Path))
        {
            Assert.NotNull(held);
            Assert.True(File.Exists(LockPath));
            // A second attempt is refused within the same process too, and by null, since a held
            // lock is an expected answer and not an error.
            Assert.Null(DataDirectoryLock.TryTake(_dir.Path));
        }
        // The file stays behind and means nothing on its own.
        using var again = DataDirectoryLock.TryTake(_dir.Path);
        Assert.NotNull(again);
    }

    [SkippableTheory]
    [InlineData("directory")]
    [InlineData("pipe")]
    [InlineData("link to a file elsewhere")]
    [InlineData("link to nothing")]
    public void Something_planted_in_the_lock_files_place_is_refused_and_left_untouched(string planted)
    {
        // Reports the case as skipped, not failed, where such files cannot be made.
        Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes");
        var elsewhere = Path.Combine(_dir.Path, "elsewhere.txt");
        switch (planted)
        {
            case "link to a file elsewhere": File.WriteAllText(elsewhere, "not the lock"); File.CreateSymbolicLink(LockPath, elsewhere); break;
            case "link to nothing": File.CreateSymbolicLink(LockPath, elsewhere); break;
            default: SpecialFiles.Make(planted, LockPath); break;
        }

        var refused = Assert.ThrowsAny<IOException>(() => DataDirectoryLock.TryTake(_dir.Path));

        Assert.Contains(planted.StartsWith("link") ? "is a link" : "not a regular file", refused.Message);
        // Only the first link case creates this file itself. For the link to nothing it must still
        // be absent, since opening the lock through the link could have created it.
        Assert.Equal(planted == "link to a file elsewhere", File.Exists(elsewhere));
        if (File.Exists(elsewhere)) Assert.Equal("not the lock", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void A_data_directory_that_is_not_there_cannot_be_locked_and_says_why()
    {
        var missing = Path.Combine(_dir.Path, "gone");
        var e = Assert.ThrowsAny<IOException>(() => DataDirectoryLock.TryTake(missing));
        // The message names the full path of the lock file, not just the directory.
        Assert.StartsWith($"cannot open '{Path.Combine(missing, DataDirectoryLock.FileName)}'", e.Message);
    }
}
