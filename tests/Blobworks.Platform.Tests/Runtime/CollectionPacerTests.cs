using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Tests.Runtime;

public class CollectionPacerTests
{
    [Fact]
    public void With_a_budget_the_engine_collects_at_a_frame_start_once_that_much_was_allocated_and_never_without_one()
    {
        using var host = new HeadlessHost();
        var kept = new List<byte[]>();
        // Without a budget the runtime alone decides.
        for (int i = 0; i < 20; i++)
        {
            kept.Add(new byte[64 * 1024]);
            host.Step();
        }
        Assert.Equal(0, host.Engine.CollectionPacer.Made);

        // Only this thread's allocation counts; another test's collection only starts the count again, so
        // the gap between two paced collections can grow but never shrink below the budget's frames.
        host.Engine.CollectionPacer.Budget = 256 * 1024;
        var collectedAt = new List<int>();
        for (int frame = 0; frame < 500 && collectedAt.Count < 3; frame++)
        {
            var made = host.Engine.CollectionPacer.Made;
            kept.Add(new byte[64 * 1024]);
            host.Step();
            if (host.Engine.CollectionPacer.Made > made) collectedAt.Add(frame);
        }
        Assert.Equal(3, collectedAt.Count);
        // 256 KB takes four frames of 64 KB each.
        for (int i = 1; i < collectedAt.Count; i++)
            Assert.True(collectedAt[i] - collectedAt[i - 1] >= 4, $"paced collections at frames {string.Join(", ", collectedAt)}");
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Work_charged_counts_towards_the_budget_as_allocation_would()
    {
        var pacer = new CollectionPacer { Budget = 64L * 1024 * 1024 };
        pacer.AtFrameStart(); // the first look only starts the count
        // Far more than the test host allocates meanwhile, so only the charge can fill the budget in a frame.
        var frames = 0;
        while (pacer.Made == 0 && frames++ < 50)
        {
            pacer.Charge(pacer.Budget);
            pacer.AtFrameStart();
        }
        Assert.Equal(1, pacer.Made);
        Assert.True(frames <= 3, $"collected after {frames} charged frames");
    }

    [Fact]
    public void A_collection_asked_for_comes_at_the_next_frame_start_when_paced_and_is_left_to_the_caller_when_not()
    {
        var pacer = new CollectionPacer();
        Assert.False(pacer.CollectAtNextFrame());
        pacer.AtFrameStart();
        Assert.Equal(0, pacer.Made);

        pacer.Budget = 64L * 1024 * 1024;
        pacer.AtFrameStart();
        Assert.True(pacer.CollectAtNextFrame());
        pacer.AtFrameStart();
        Assert.Equal(1, pacer.Made);
        pacer.AtFrameStart();
        Assert.Equal(1, pacer.Made); // asked once, made once
    }
}
