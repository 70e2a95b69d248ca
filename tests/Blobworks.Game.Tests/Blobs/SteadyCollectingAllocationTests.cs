using System.Numerics;
using Blobworks.Game.Tests.Economy;

namespace Blobworks.Game.Tests.Blobs;

/// <summary>
/// Steady play allocates nothing on the main thread: once each kind of moment has happened once (the first
/// touch of the ground and the heap, the first pulls, shots and drops, the first autosave inside a frame),
/// walking on through the heap and collecting blob after blob costs 0 bytes per frame, but for one growth of the
/// physics engine's tree. Only the game's frames are counted, not the test's own steering between them.
/// </summary>
public class SteadyCollectingAllocationTests
{
    private readonly List<string> _spent = new();

    [Fact]
    public void Collecting_from_a_heap_allocates_nothing_once_play_has_warmed_up()
    {
        using var p = new Player();
        p.CollectFrom(1, 12);
        p.Wait(6); // pulls land, the gun shoots, the heap settles, the stats autosave once

        var start = p.Carried(1);
        long allocated = 0;
        int frames = 0;
        var stick = Vector2.Zero;
        // 20 more blobs: the holder (50) never fills, so no warning flash starts inside the count.
        while (p.Carried(1) < start + 20 && frames < 60 * 30)
        {
            // The steering is the test's and is not counted: towards the nearest blob, every half second.
            if (frames % 30 == 0)
            {
                var next = SceneLook.NearestBlob(1, p.Position);
                Assert.True(next.HasValue, $"the heap ran out at {p.Carried(1)}");
                var d = next.Value - p.Position;
                var flat = new Vector2(d.X, d.Z);
                stick = flat.LengthSquared() > 1e-4f ? Vector2.Normalize(flat) * 0.5f : Vector2.Zero;
                p.Stick(stick);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            p.Host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += spent;
            if (spent > 0) _spent.Add($"frame {frames}: {spent} B (carried {p.Carried(1)})");
            frames++;
        }

        Assert.True(p.Carried(1) >= start + 20, $"collected {p.Carried(1) - start} in {frames} frames");
        // The physics engine's bounding-volume tree may still grow once while the heap sinks (about 0.5 KB in
        // one tick, inside the engine); anything of the game's own that allocates per pick-up, per pull or per
        // drop shows in frame after frame and fails here.
        Assert.True(_spent.Count <= 1 && allocated <= 1024, string.Join("; ", _spent));
    }
}
