using Blobworks.Platform;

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
        Assert.Equal(0, host.Engine.Collections.Collections);

        // Other tests allocate in this process too, and a collection of theirs starts the count again, so the
        // frames go on until the pacer has collected twice.
        host.Engine.Collections.Budget = 256 * 1024;
        var frames = 0;
        while (host.Engine.Collections.Collections < 2 && frames++ < 500)
        {
            kept.Add(new byte[64 * 1024]);
            host.Step();
        }
        Assert.True(host.Engine.Collections.Collections >= 2, $"{host.Engine.Collections.Collections} paced collections in {frames} frames");
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Work_charged_counts_towards_the_budget_as_allocation_would()
    {
        var pacer = new CollectionPacer { Budget = 64L * 1024 * 1024 };
        pacer.AtFrameStart(); // the first look only starts the count
        // Far more than the test host allocates meanwhile, so only the charge can fill the budget in a frame.
        var frames = 0;
        while (pacer.Collections == 0 && frames++ < 50)
        {
            pacer.Charge(pacer.Budget);
            pacer.AtFrameStart();
        }
        Assert.Equal(1, pacer.Collections);
        Assert.True(frames <= 3, $"collected after {frames} charged frames");
    }
}
