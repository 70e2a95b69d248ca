using Blobworks.Platform;

namespace Blobworks.Platform.Tests.Storage;

[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class FileWritesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        AtomicFile.AfterHalfWritten = null;
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Runs <paramref name="work"/> inside the next frame, as a frame hook would.</summary>
    private void InFrame(Action work)
    {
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
            work = null;
        }
    }

    [Fact]
    public void A_frame_hands_its_save_over_and_goes_on_while_the_disk_is_busy()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        File.WriteAllBytes(path, [1]);
        using var diskBusy = new System.Threading.ManualResetEventSlim();
        AtomicFile.AfterHalfWritten = _ => diskBusy.Wait(TimeSpan.FromSeconds(10));

        InFrame(() => FileWrites.Replace(path, [2, 2], null));
        InFrame(() => FileWrites.Replace(path, [3, 3, 3], null));

        // Both frames ran while the first write was stuck half-way; the old file is still whole.
        Assert.Equal([1], File.ReadAllBytes(path));
        Assert.True(FileWrites.Pending > 0);
        diskBusy.Set();
        FileWrites.Flush();
        Assert.Equal([3, 3, 3], File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_queued_write_keeps_the_bytes_it_was_given_while_the_caller_reuses_its_buffer()
    {
        var first = Path.Combine(_dir.Path, "Stats.dat");
        var second = Path.Combine(_dir.Path, "Carried.dat");
        using var diskBusy = new System.Threading.ManualResetEventSlim();
        AtomicFile.AfterHalfWritten = _ => diskBusy.Wait(TimeSpan.FromSeconds(10));
        var buffer = new byte[] { 1, 2, 3 };

        InFrame(() =>
        {
            FileWrites.Replace(first, buffer, null);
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
        InFrame(() =>
        {
            FileWrites.Append(log, "a\n"u8.ToArray(), null);
            FileWrites.Replace(save, [1], null);
            FileWrites.Append(log, "b\n"u8.ToArray(), null);
        });
        FileWrites.Append(log, "c\n"u8.ToArray(), null); // between frames: written before it returns
        FileWrites.Replace(save, [2], null);

        Assert.Equal(0, FileWrites.Pending);
        Assert.Equal("a\nb\nc\n", File.ReadAllText(log));
        Assert.Equal([2], File.ReadAllBytes(save));
    }

    [Fact]
    public void A_failed_background_write_reaches_its_handler_and_the_next_write_still_lands()
    {
        var path = Path.Combine(_dir.Path, "Stats.dat");
        var failures = new List<string>();
        AtomicFile.AfterHalfWritten = _ => throw new IOException("disk unplugged");
        InFrame(() => FileWrites.Replace(path, [1], e => { lock (failures) failures.Add(e.Message); }));
        FileWrites.Flush();
        AtomicFile.AfterHalfWritten = null;

        Assert.Equal(["disk unplugged"], failures);
        Assert.False(File.Exists(path));
        InFrame(() => FileWrites.Replace(path, [4], null));
        _host.Quit(); // shutting the engine down flushes
        Assert.Equal([4], File.ReadAllBytes(path));
    }
}
