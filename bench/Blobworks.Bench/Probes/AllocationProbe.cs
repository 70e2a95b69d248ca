using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Hosting;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Bench.Probes;

/// <summary>
/// Bytes allocated on the main thread per whole game frame in three kinds of steady play: standing still,
/// walking on the plaza away from the blobs, and walking into the first heap. Each case boots the composed
/// game scene with the real content, waits for the level to start, lets a second of play settle, then
/// counts every frame of the case. With "types" the runtime's allocation samples (one per ~100 KB) are
/// listed by type as well, and with "frames" every frame that allocated, to tell what allocates and when.
/// </summary>
public static class AllocationProbe
{
    private static readonly (string name, Vector2 stick)[] Cases =
    {
        ("standing still", Vector2.Zero),
        ("walking on the plaza", new Vector2(0, -0.5f)),
        ("walking into the heap", new Vector2(0, 0.3f)),
    };

    public static int Run(int frames, bool types, bool eachFrame)
    {
        Log.WriteToConsole = false;
        WarmUp.Wait(WarmUp.Start(() => GameWarmUp.Rehearse(null)), TimeSpan.FromSeconds(5));
        using var listener = types ? new AllocationSamples() : null;
        foreach (var (name, stick) in Cases)
        {
            var (bytes, worst, allocating) = Measure(stick, frames, eachFrame);
            Console.WriteLine($"{name,-24} {frames} frames: {bytes / (double)frames:0.00} B/frame, "
                              + $"{allocating} frames allocated, worst {worst} B");
        }
        if (listener != null)
            foreach (var (key, count) in listener.Counts.OrderByDescending(e => e.Value))
                Console.WriteLine($"  sampled {count,5} x {key.type}");
        return 0;
    }

    private static (long bytes, long worst, int allocating) Measure(Vector2 stick, int frames, bool eachFrame)
    {
        var content = ContentLoader.Load(BenchContent.Folder);
        using var host = new HeadlessHost(Directory.CreateTempSubdirectory("blobworks-probe-").FullName);
        host.Engine.App.contentPath = BenchContent.Folder;
        GameScenes.Start(host.Engine, content);
        for (int i = 0; i < 1200 && !(host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE
                                      && GameManager.Instance.Phase == LevelPhase.Started); i++)
            host.Step();
        HeadlessRun.HoldJoystick(host.Engine, stick);
        for (int i = 0; i < 60; i++) host.Step();
        long total = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            total += spent;
            worst = Math.Max(worst, spent);
            if (spent > 0) allocating++;
            if (spent > 0 && eachFrame)
                Console.WriteLine($"    frame {i}: {spent} B");
        }
        return (total, worst, allocating);
    }
}
