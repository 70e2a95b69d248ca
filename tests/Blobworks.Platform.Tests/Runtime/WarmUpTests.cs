/*
 * Runs the warm-up rehearsal on a separate thread beside a live host, and checks that it raised
 * trigger and collision notifications and that Engine.Current is still the host's engine, both
 * here and on a new thread.
 */
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Tests.Runtime;

public class WarmUpTests
{
    [Fact]
    public void The_rehearsal_touches_triggers_and_walls_on_its_own_thread_and_leaves_the_running_engine_current()
    {
        using var host = new HeadlessHost();
        var (triggers, collisions) = OnThreadOfItsOwn(WarmUp.Rehearse);

        Assert.True(triggers > 0, "no trigger notification");
        Assert.True(collisions > 0, "no collision notification");
        Assert.Same(host.Engine, Engine.Current);
        // Threads without an engine of their own still see the running one, not the rehearsal's.
        Assert.Same(host.Engine, OnThreadOfItsOwn(() => Engine.Current));
    }

    private static T OnThreadOfItsOwn<T>(Func<T> work)
    {
        T result = default;
        var thread = new System.Threading.Thread(() => result = work());
        thread.Start();
        // Joining first makes the result written by the other thread visible here.
        thread.Join();
        return result;
    }
}
