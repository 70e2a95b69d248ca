/*
 * Checks the background file writer. Writes asked for inside a frame are queued for a worker
 * thread, writes asked for between frames are on disk when the call returns, and Flush waits for
 * the queue. InFrame gets work into a frame by adding a one-shot component to the headless host
 * and stepping it once. Several tests control the disk through AtomicFile.AfterHalfWritten, a
 * static hook called in the middle of a replacing write, which they make block, sleep or throw.
 */
using System.Threading;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;

namespace Blobworks.Platform.Tests.Storage;

[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class FileWritesTests : IDisposable
{
    private readonly TemporaryDirectory _dir = new("files");
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Cleared before the host goes, so that writes still pending then are not held up or
        // failed by a test's hook.
        AtomicFile.AfterHalfWritten = null;
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Runs <paramref name="work"/> inside the next frame, as a frame hook would.</summary>
    private void InFrame(Action work)
    {
        // The work runs in the component's Update during Step, so it has finished when InFrame
        // returns, while the writes it queued may not have.
        var obj = new SceneObject("Saver");
        obj.AddComponent(new OneShot { work = work });
        _host.Step();
        SceneObject.Destroy(obj);
    }

    private sealed class OneShot : Component
    {
        public Action work;
        protected override void Update()
        {
            work?.Invoke();
            // Cleared after its run, so a further Update before the object is destroyed does
            // nothing.
            work = null;
        }
    }

    /// <summary>Makes every write of the worker thread take a while, as a slow disk does; writes made between frames stay quick.</summary>
    private static void SlowDiskForQueuedWrites() =>
        AtomicFile.AfterHalfWritten = _ => { if (Thread.CurrentThread.Name == "File writes") Thread.Sleep(150); };

    [Fact]
    public void A_frame_hands_its_saves_over_and_goes_on_while_the_disk_is_busy()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        var log = Path.Combine(_dir.Path, "events.jsonl");
        File.WriteAllBytes(path, [1]);
        using var diskBusy = new ManualResetEventSlim();
        int writes = 0;
        AtomicFile.AfterHalfWritten = _ =>
        {
            Interlocked.Increment(ref writes);
            // The time limit keeps a failing test from hanging the worker forever.
            diskBusy.Wait(TimeSpan.FromSeconds(10));
        };

        InFrame(() => FileWrites.Replace(path, [2, 2], null));
        // The first save must already be under way. While it was still waiting, the next one would
        // take its place and the write count below would come out one short.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref writes) == 1, TimeSpan.FromSeconds(10)), "the first save never reached the disk");
        InFrame(() => FileWrites.Replace(path, [3, 3, 3], null));
        InFrame(() =>
        {
            // The newest save of a file takes the place of the one still waiting; other files queue up behind.
            FileWrites.Replace(path, [4], null);
            FileWrites.Append(log, "a\n"u8, null);
            for (int i = 0; i < 8; i++) FileWrites.Replace(Path.Combine(_dir.Path, $"Building{i}.dat"), [(byte)i], null);
        });

        // Every frame ran while the first write was stuck half-way; the old file is still whole.
        Assert.Equal([1], File.ReadAllBytes(path));
        // The append was queued behind the stuck write, so its file does not exist yet.
        Assert.False(File.Exists(log));
        Assert.True(FileWrites.Pending > 0);
        // The gate has to open before Flush, which would otherwise wait for a worker that is
        // itself waiting.
        diskBusy.Set();
        FileWrites.Flush();
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Equal("a\n", File.ReadAllText(log));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal([(byte)i], File.ReadAllBytes(Path.Combine(_dir.Path, $"Building{i}.dat"))));
        // The hook ran for [2, 2] and [4] and for the eight buildings. [3, 3, 3] was replaced
        // while waiting and never written, and the append does not pass through this hook.
        Assert.Equal(2 + 8, writes);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_save_that_takes_the_place_of_a_waiting_one_hears_of_its_own_failure()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        using var diskBusy = new ManualResetEventSlim();
        int writes = 0;
        AtomicFile.AfterHalfWritten = _ =>
        {
            // The first write is held and then succeeds; each later one fails.
            if (Interlocked.Increment(ref writes) == 1) diskBusy.Wait(TimeSpan.FromSeconds(10));
            else throw new IOException("disk full");
        };
        var failures = new List<string>();
        Action<Exception> Heard(string who) => e => { lock (failures) failures.Add($"{who}: {e.Message}"); };

        InFrame(() => FileWrites.Replace(path, [1], Heard("first")));
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref writes) == 1, TimeSpan.FromSeconds(10)), "the first save never reached the disk");
        InFrame(() => FileWrites.Replace(path, [2], Heard("second")));
        InFrame(() => FileWrites.Replace(path, [3], Heard("third")));
        diskBusy.Set();
        FileWrites.Flush();

        // The second save was replaced before it was tried, so its handler hears nothing, neither
        // success nor failure. The third reports through its own handler and not through the one
        // it displaced.
        Assert.Equal(["third: disk full"], failures);
        // The failed write left the result of the first save whole.
        Assert.Equal([1], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_queued_write_keeps_the_bytes_it_was_given_while_the_caller_reuses_its_buffer()
    {
        var first = Path.Combine(_dir.Path, "Stats.dat");
        var second = Path.Combine(_dir.Path, "Carried.dat");
        using var diskBusy = new System.Threading.ManualResetEventSlim();
        // Holds the worker until the buffer has been overwritten for the last time, so a write
        // that read the caller's array late would show up.
        AtomicFile.AfterHalfWritten = _ => diskBusy.Wait(TimeSpan.FromSeconds(10));
        var buffer = new byte[] { 1, 2, 3 };

        InFrame(() =>
        {
            FileWrites.Replace(first, buffer, null);
            // Overwrites the buffer right after the first save: the first file must still hold 1,
            // 2, 3, the second the two nines, and neither the sevens that follow.
            buffer.AsSpan().Fill(9);
            FileWrites.Replace(second, buffer.AsSpan(0, 2), null);
            buffer.AsSpan().Fill(7);
        });
        diskBusy.Set();
        FileWrites.Flush();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([9, 9], File.ReadAllBytes(second));
    }

    [Fact]
    public void Queued_writes_land_in_order_and_a_write_between_frames_waits_for_them()
    {
        var log = Path.Combine(_dir.Path, "events.jsonl");
        var save = Path.Combine(_dir.Path, "Save.dat");
        var failures = new List<Exception>();
        Action<Exception> failed = e => { lock (failures) failures.Add(e); };
        // With a fast disk the queue could be empty before the writes between frames are made, and
        // the order would prove nothing.
        SlowDiskForQueuedWrites();

        InFrame(() =>
        {
            FileWrites.Append(log, "a\n"u8.ToArray(), failed);
            FileWrites.Replace(save, [1], failed);
            FileWrites.Append(log, "b\n"u8.ToArray(), failed);
        });
        FileWrites.Append(log, "c\n"u8.ToArray(), failed); // between frames: written before it returns, after the queued ones
        InFrame(() => FileWrites.Replace(save, [2], failed));
        // The same for a replace between frames: [3] must land after the queued [2], or the older
        // save would win.
        FileWrites.Replace(save, [3], failed);

        // Zero without a Flush, because the write just made waited for the queue.
        Assert.Equal(0, FileWrites.Pending);
        Assert.Empty(failures);
        Assert.Equal("a\nb\nc\n", File.ReadAllText(log));
        Assert.Equal([3], File.ReadAllBytes(save));
    }

    [Fact]
    public void A_log_keeps_to_its_bound_whether_written_in_a_frame_or_between_frames()
    {
        var log = Path.Combine(_dir.Path, "events.jsonl");
        var line = "0123456789\n"u8.ToArray();
        // A line is 11 bytes and two would be 22, over the bound of 16. The second append
        // therefore moves the first line to .1 and starts the log anew.
        FileWrites.Append(log, line, null, maxLength: 16);
        FileWrites.Append(log, line, null, maxLength: 16);
        Assert.Equal((11L, 11L), (new FileInfo(log).Length, new FileInfo(log + ".1").Length));

        InFrame(() => FileWrites.Append(log, line, null, maxLength: 16));
        FileWrites.Flush();
        // The queued append rolls over in the same way and replaces the older .1, so both lengths
        // stay at 11.
        Assert.Equal((11L, 11L), (new FileInfo(log).Length, new FileInfo(log + ".1").Length));
    }

    [Fact]
    public void A_failed_background_write_reaches_its_handler_and_the_next_write_still_lands()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        var other = Path.Combine(_dir.Path, "Carried.dat");
        var failures = new List<string>();
        AtomicFile.AfterHalfWritten = _ =>
        {
            // Keeps the writes unfinished when the frame ends, so that NotKept, called below
            // without a Flush, has to wait for them itself.
            Thread.Sleep(50);
            throw new IOException("disk unplugged");
        };
        InFrame(() =>
        {
            FileWrites.Replace(path, [1], e => { lock (failures) failures.Add(e.Message); });
            // A write without a handler fails silently here but must still be listed by NotKept.
            FileWrites.Replace(other, [1], null);
        });

        // What the disk does not hold is known once the writes asked for are done, each file by name.
        Assert.Equal([(other, "disk unplugged"), (path, "disk unplugged")], NotKeptHere());
        Assert.Equal(["disk unplugged"], failures);
        Assert.False(File.Exists(path));
        // A disk that stays full fails every save: each file is named once.
        Assert.True(FileWrites.FirstFailureOf(path));
        Assert.False(FileWrites.FirstFailureOf(path));
        Assert.True(FileWrites.FirstFailureOf(other));

        AtomicFile.AfterHalfWritten = null;
        InFrame(() => FileWrites.Replace(path, [4], null));
        _host.Quit(); // shutting the engine down flushes
        Assert.Equal([4], File.ReadAllBytes(path));
        // A later successful write takes its file off the list; the other was not tried again and
        // stays.
        Assert.Equal([(other, "disk unplugged")], NotKeptHere());
    }

    [Fact]
    public void Saves_handed_over_in_a_frame_make_no_garbage_once_the_first_have_been_written()
    {
        var paths = Enumerable.Range(0, 4).Select(i => Path.Combine(_dir.Path, $"Record{i}.dat")).ToArray();
        var bytes = new byte[200];
        long allocated = 0;
        for (int round = 0; round < 10; round++)
        {
            InFrame(() =>
            {
                // Measured inside the hook and for this thread only, so neither InFrame's own
                // objects nor the worker's allocations count.
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var path in paths) FileWrites.Replace(path, bytes, null);
                // The first round is left out, as it may allocate what later rounds reuse.
                if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            });
            // Empties the queue after each round, so that each new round starts with nothing
            // waiting.
            FileWrites.Flush();
        }

        Assert.Equal(0, allocated);
        Assert.All(paths, p => Assert.Equal(200, new FileInfo(p).Length));
    }

    /// <summary>
    /// The list of failures covers the whole process, so entries from outside this test's directory
    /// are filtered out.
    /// </summary>
    private List<(string, string)> NotKeptHere() =>
        FileWrites.NotKept().Where(f => f.Path.StartsWith(_dir.Path, StringComparison.Ordinal)).ToList();
}
