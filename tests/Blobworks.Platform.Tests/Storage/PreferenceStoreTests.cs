/*
 * Checks that preferences survive a reload, a damaged file and a write that breaks off midway.
 * Each test works in its own temporary directory and reads results back through a second
 * PreferenceStore on the same path, so it sees what reached the disk and not what the first store
 * remembers. Two tests also hook static members, Log.Message and AtomicFile.AfterHalfWritten, and
 * take the hook off in a finally block.
 */
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;

namespace Blobworks.Platform.Tests.Storage;

/// <summary>
/// The hooks used here are shared by the whole process; xUnit does not run tests of one collection
/// in parallel with each other.
/// </summary>
[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_new_store_on_the_same_directory()
    {
        using var dir = new TemporaryDirectory("files");
        var store = new PreferenceStore(dir.Path);
        store.SetInt("Level", 4);
        store.SetInt("CompletedLevels", 9);
        var again = new PreferenceStore(dir.Path);
        Assert.Equal(4, again.GetInt("Level"));
        Assert.Equal(9, again.GetInt("CompletedLevels"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Level\": \"three\"}")]
    [InlineData("null")]
    public void A_corrupt_file_gives_defaults_and_is_kept_beside_as_corrupt(string content)
    {
        using var dir = new TemporaryDirectory("files");
        var path = System.IO.Path.Combine(dir.Path, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Message += OnLog;
        try
        {
            var store = new PreferenceStore(dir.Path);
            Assert.Equal(0, store.GetInt("Level"));
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
            Assert.Contains(warnings, w => w.Contains(path) && w.Contains(".corrupt"));
            store.SetInt("Level", 2); // the game goes on and saves normally
            Assert.Equal(2, new PreferenceStore(dir.Path).GetInt("Level"));
            // The later save must leave the kept copy as it was, or the player's damaged data
            // would be lost.
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        }
        finally
        {
            Log.Message -= OnLog;
        }
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_file_whole()
    {
        using var dir = new TemporaryDirectory("files");
        var store = new PreferenceStore(dir.Path);
        store.SetInt("Level", 1);
        AtomicFile.AfterHalfWritten = _ => throw new IOException("disk unplugged");
        // There is no catch, so SetInt must swallow the IOException itself; one that escaped would
        // fail the test.
        try { store.SetInt("Level", 2); }
        finally { AtomicFile.AfterHalfWritten = null; }
        Assert.Equal(1, new PreferenceStore(dir.Path).GetInt("Level"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }
}
