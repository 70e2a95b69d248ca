/*
 * Puts pipes, directories, links, sockets, devices and oversized files where small files are
 * expected, and checks that AtomicFile, PreferenceStore and RegularFile neither hang nor destroy
 * what is there. The constructor and Dispose bracket each test: a fresh directory and a log
 * listener go in, and the listener, the read fault and the directory come out. Calls that could
 * block on a pipe run on another task under a time limit. Tests that need Linux special files skip
 * themselves elsewhere.
 */
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.Storage;

/// <summary>Pipes, directories and leftovers where the game reads and writes its small files.</summary>
public class UnusualFileTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new("files");
    /// <summary>
    /// Filled by OnLog, possibly from a worker thread, as the preference store is built inside
    /// Task.Run; hence the lock there.
    /// </summary>
    private readonly List<string> _warnings = new();

    public UnusualFileTests() => Log.Message += OnLog;

    public void Dispose()
    {
        Log.Message -= OnLog;
        // ReadFault is static, so a fault left set would reach tests that run after this one.
        RegularFile.ReadFault = null;
        _dir.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        // Log.Message is shared by the process; keeping only texts that name this test's directory
        // stops warnings raised by other tests from upsetting the counts.
        if (level == LogLevel.Warning && text.Contains(_dir.Path)) lock (_warnings) _warnings.Add(text);
    }

    private string File_(string name) => Path.Combine(_dir.Path, name);

    [SkippableTheory]
    [InlineData("directory")]
    [InlineData("pipe")]
    [InlineData("stale file")]
    [InlineData("link elsewhere")]
    public void A_leftover_temporary_file_neither_blocks_nor_redirects_the_next_save(string leftover)
    {
        Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes");
        var target = File_("Stats.dat");
        var temp = target + ".tmp";
        var elsewhere = File_("elsewhere.txt");
        // This is the target of the link case. A save that opened the temporary path and followed
        // the link would overwrite this text.
        File.WriteAllText(elsewhere, "not the save");
        switch (leftover)
        {
            case "directory": Directory.CreateDirectory(temp); break;
            case "pipe": SpecialFiles.MakePipe(temp); break;
            // The read-only mark matters: a save that merely opened the old temporary file for
            // writing could be denied.
            case "stale file": File.WriteAllText(temp, "half a save"); File.SetAttributes(temp, FileAttributes.ReadOnly); break;
            case "link elsewhere": File.CreateSymbolicLink(temp, elsewhere); break;
        }

        // Opening a pipe for writing blocks until somebody reads it, so the save runs on a task
        // and a hang becomes a failure after ten seconds.
        var save = Task.Run(() => AtomicFile.WriteAllBytes(target, [1, 2, 3]));

        Assert.True(save.Wait(TimeSpan.FromSeconds(10)), "the save hung");
        Assert.Null(save.Exception);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.Equal("not the save", File.ReadAllText(elsewhere));
        // Only a directory, which the save steps around, stays; no stray temporary files are left.
        Assert.Equal(leftover == "directory", Path.Exists(temp));
        // GetFiles does not list directories, so in every case the saved target must be the only
        // match.
        Assert.Single(Directory.GetFiles(_dir.Path, "Stats.dat*"));
    }

    /// <summary>
    /// xUnit can enforce Timeout only while the test method is not blocking its thread, which is
    /// why the store is constructed inside an awaited Task.Run.
    /// </summary>
    [SkippableTheory(Timeout = 20_000)]
    [InlineData("pipe")]
    [InlineData("directory")]
    [InlineData("no permission")]
    public async Task Preferences_that_cannot_be_read_give_the_defaults_and_are_not_written_over(string kind)
    {
        Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes");
        var path = File_(PreferenceStore.FileName);
        if (kind == "no permission")
        {
            File.WriteAllText(path, "{\"Level\": 3, \"CompletedLevels\": 40}");
            // The fault applies to this one path and gives null for others, so the file stays
            // really readable and its content can be compared at the end.
            RegularFile.ReadFault = p => p == path ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
        }
        else
        {
            SpecialFiles.Make(kind, path);
        }

        var store = await Task.Run(() => new PreferenceStore(_dir.Path));
        // The file holds Level 3 and 40 completed levels in the "no permission" case. A store that
        // fell back to defaults and then saved would replace both with this single 0.
        store.SetInt("Level", 0);

        // A failed read switches the store to memory only: SetInt still changes what GetInt
        // returns, but nothing goes to disk.
        Assert.False(store.Writable);
        Assert.Equal(0, store.GetInt("Level"));
        // One warning covers both the load and the SetInt after it; the skipped save adds no
        // second one.
        Assert.Single(_warnings);
        Assert.Equal(kind == "directory", Directory.Exists(path));
        if (kind == "no permission") Assert.Equal("{\"Level\": 3, \"CompletedLevels\": 40}", File.ReadAllText(path));
        if (kind == "pipe") Assert.Equal(PathKind.NamedPipe, RegularFile.KindOf(path));
        // Setting a file aside as corrupt is for content that was read and could not be parsed.
        // Here nothing was read, so nothing may be moved or copied.
        Assert.False(Path.Exists(path + ".corrupt"));
    }

    [Theory]
    [InlineData("\uFEFF{\"Level\": 2}", 2)]
    [InlineData("{\"Level\": 2}", 2)]
    public void Preferences_with_or_without_a_byte_order_mark_load(string text, int level)
    {
        File.WriteAllText(File_(PreferenceStore.FileName), text, new System.Text.UTF8Encoding(false));
        Assert.Equal(level, new PreferenceStore(_dir.Path).GetInt("Level"));
        Assert.Empty(_warnings);
    }

    [SkippableFact(Timeout = 20_000)]
    public async Task A_pipe_or_a_device_is_refused_without_waiting_and_a_long_file_within_its_bound()
    {
        Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes and devices");
        SpecialFiles.MakePipe(File_("pipe"));
        File.WriteAllBytes(File_("long"), new byte[2048]);

        // Reading a pipe that has no writer would wait forever. The kind must therefore be found
        // before the read, and the task lets the timeout act if it is not.
        var pipe = await Assert.ThrowsAsync<NotARegularFileException>(() => Task.Run(() => RegularFile.ReadAllBytes(File_("pipe"), 1024)));
        var device = Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllBytes("/dev/zero", 1024));
        Assert.Throws<FileTooLongException>(() => RegularFile.ReadAllBytes(File_("long"), 1024));
        // Files of the system report no length; the bound holds on what is read, in one read or in many.
        Assert.Throws<FileTooLongException>(() => RegularFile.ReadAllBytes("/proc/self/status", 16));
        Assert.Throws<FileTooLongException>(() => RegularFile.ReadAllBytes("/proc/self/maps", 16));
        // With a roomy bound of 1,048,576 bytes the same file is read in full, so a reported
        // length of zero must not be taken for an empty file.
        Assert.Contains("Name:", System.Text.Encoding.ASCII.GetString(RegularFile.ReadAllBytes("/proc/self/status", 1 << 20)));

        Assert.Equal((PathKind.NamedPipe, PathKind.Device), (pipe.Kind, device.Kind));
        Assert.Equal(("a named pipe stands there, not a regular file", "a device stands there, not a regular file"), (pipe.Message, device.Message));
    }

    [Fact]
    public void A_file_as_long_as_its_bound_is_read_and_one_byte_more_or_a_huge_one_is_refused_unread()
    {
        // The bound is inclusive: 1024 bytes pass with a bound of 1024, and 1025 do not.
        File.WriteAllBytes(File_("full"), new byte[1024]);
        File.WriteAllBytes(File_("over"), new byte[1025]);
        // Gigabytes that take no room on disk: refused by their length, before anything is read or made for them.
        using (var huge = File.Create(File_("huge"))) huge.SetLength(3L << 30);

        Assert.Equal(1024, RegularFile.ReadAllBytes(File_("full"), 1024).Length);
        Assert.Throws<FileTooLongException>(() => RegularFile.ReadAllBytes(File_("over"), 1024));
        var e = Assert.Throws<FileTooLongException>(() => RegularFile.ReadAllBytes(File_("huge"), 1024));
        // The length in the message is 3 << 30, that is 3 × 1,073,741,824 = 3,221,225,472.
        Assert.Equal("it is 3221225472 bytes long, more than the 1024 bytes it may be", e.Message);
    }

    [SkippableFact]
    public void What_stands_at_a_path_is_told_apart_whatever_was_looked_at_before()
    {
        Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes, devices and sockets");
        File.WriteAllText(File_("file"), "x");
        Directory.CreateDirectory(File_("folder"));
        SpecialFiles.MakePipe(File_("pipe"));
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding is what creates the socket's entry in the directory; no connection is needed for
        // KindOf to see it.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(File_("socket")));

        // A path that is not there, also under a file, comes first: looking at it must not blind the later looks.
        var kinds = new[] { "missing", "file/under", "file", "folder", "pipe", "/dev/null", "socket" }
            .Select(name => RegularFile.KindOf(name.StartsWith('/') ? name : File_(name))).ToList();

        // The order follows the names above. "file/under" passes through a regular file, for which
        // the system reports a different error than for an absent name, yet both count as Missing.
        Assert.Equal([PathKind.Missing, PathKind.Missing, PathKind.RegularFile, PathKind.Directory, PathKind.NamedPipe, PathKind.Device, PathKind.Socket], kinds);
        Assert.Equal("a directory stands there, not a regular file", Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllBytes(File_("folder"), 16)).Message);
        Assert.Equal("a socket stands there, not a regular file", Assert.Throws<NotARegularFileException>(() => RegularFile.EnsureFileOrMissing(File_("socket"))).Message);
        // For a missing path and for a regular file the check must simply return; an exception
        // from either call fails the test.
        RegularFile.EnsureFileOrMissing(File_("missing"));
        RegularFile.EnsureFileOrMissing(File_("file"));
    }

    [SkippableFact]
    public void A_path_that_cannot_be_looked_at_is_not_taken_for_a_missing_file()
    {
        Skip.IfNot(SpecialFiles.Supported, "needs Linux links");
        // A loop of links: the system refuses to follow it. Taken for a missing file, a save there would be
        // started afresh and written over; taken for a device, the message would not say what is wrong.
        File.CreateSymbolicLink(File_("a"), File_("b"));
        // The first link is made while its target does not exist yet; this second one closes the
        // loop.
        File.CreateSymbolicLink(File_("b"), File_("a"));

        // A name longer than the system takes cannot be looked at either.
        foreach (var path in new[] { File_("a"), File_(new string('n', 300)) })
        {
            // ThrowsAny accepts subclasses, as the loop and the 300-character name need not give
            // the same exception type. FileNotFoundException is an IOException too, so it has to
            // be ruled out separately below.
            var e = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(path, 1024));

            Assert.IsNotType<FileNotFoundException>(e);
            Assert.IsNotType<NotARegularFileException>(e);
            Assert.NotEqual(PathKind.Missing, RegularFile.KindOf(path));
        }
    }
}
