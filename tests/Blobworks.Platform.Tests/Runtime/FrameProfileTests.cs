using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Tests.Runtime;

public class FrameProfileTests
{
    [Fact]
    public void The_first_frame_is_kept_apart_and_the_rest_give_mean_percentile_worst_bytes_and_collections()
    {
        var profile = new FrameProfile(expectedFrames: 4); // grows past its first size
        // The first frame is made far the slowest: on a loaded machine a frame that sleeps 5 ms can take tens of ms.
        Frame(profile, () => System.Threading.Thread.Sleep(250));
        for (int i = 0; i < 199; i++) Frame(profile, () => { });
        Frame(profile, () => { _ = new byte[8000]; System.Threading.Thread.Sleep(5); });
        Frame(profile, () => GC.Collect(0, GCCollectionMode.Forced, blocking: true));

        var stats = profile.Stats();
        Assert.Equal(201, stats.Count);
        Assert.True(stats.FirstMs >= 249, $"first {stats.FirstMs}");
        Assert.True(stats.MaxMs >= 4.9 && stats.MaxMs < stats.FirstMs, $"max {stats.MaxMs}");
        // 2 of 201 frames may be slower than the 99th percentile: the one slow frame is not it.
        Assert.True(stats.P99Ms < stats.MaxMs, $"p99 {stats.P99Ms}");
        Assert.True(stats.MeanMs < 1, $"mean {stats.MeanMs}");
        Assert.InRange(stats.BytesPerFrame, 8000 / 201.0, 9000 / 201.0);
        // The collection inside a frame is counted, with its pause (collections between frames are not).
        Assert.True(stats.Collections >= 1, $"collections {stats.Collections}");
        Assert.True(stats.MaxPauseMs > 0, $"pause {stats.MaxPauseMs}");
    }

    [Fact]
    public void No_frames_gives_zeros()
    {
        Assert.Equal(new FrameStats(0, 0, 0, 0, 0, 0, 0, 0), new FrameProfile().Stats());
    }

    private static void Frame(FrameProfile profile, Action work)
    {
        profile.Begin();
        work();
        profile.End();
    }
}
