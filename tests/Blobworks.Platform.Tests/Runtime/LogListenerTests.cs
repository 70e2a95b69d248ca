/*
 * Checks which messages a handler on Log.Message receives: those logged by the flow that
 * subscribed and by the tasks, threads and queued file writes it starts, but not those of a thread
 * cut off from that flow. Each test subscribes a local handler, waits for the work to end and
 * unsubscribes in a finally. The handlers lock their list because messages arrive on other threads
 * too.
 */
using System.Threading;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Tests.Shared;

namespace Blobworks.Platform.Tests.Runtime;

public class LogListenerTests
{
    [Fact]
    public void A_listener_hears_its_own_flow_and_the_work_it_starts_but_not_work_beside_it()
    {
        var heard = new List<string>();
        void OnLog(LogLevel level, string text) { lock (heard) heard.Add(text); }
        Log.Message += OnLog;
        try
        {
            Log.Warning("mine");
            Task.Run(() => Log.Warning("my task's")).Wait();
            var started = new Thread(() => Log.Warning("my thread's"));
            started.Start();
            started.Join();
            // Work of another flow (another test's, in the same process) writes beside it.
            Thread beside;
            // A new thread inherits its starter's execution context unless the flow is suppressed,
            // so only inside this block can the test start a thread that counts as unrelated work.
            using (ExecutionContext.SuppressFlow())
            {
                beside = new Thread(() => Log.Warning("beside"));
                beside.Start();
            }
            beside.Join();
        }
        finally
        {
            Log.Message -= OnLog;
        }
        Log.Warning("after");

        Assert.Equal(["mine", "my task's", "my thread's"], heard);
    }

    [Fact]
    public void A_write_queued_in_a_frame_reports_its_failure_to_the_flow_that_asked_for_it()
    {
        using var host = new HeadlessHost();
        using var dir = new TemporaryDirectory("log");
        var heard = new List<string>();
        void OnLog(LogLevel level, string text) { lock (heard) heard.Add(text); }
        Log.Message += OnLog;
        try
        {
            // A directory where the file should be: the worker's write fails, and its handler logs.
            var path = dir.File("taken");
            Directory.CreateDirectory(path);
            host.Engine.RunGradually(new OneWrite(path));
            host.Step();
            // Waits for the worker, so that the failure handler has logged before the listener is
            // removed below.
            FileWrites.Flush();
        }
        finally
        {
            Log.Message -= OnLog;
        }

        Assert.Contains(heard, line => line.Contains("taken"));
    }

    private sealed class OneWrite(string path) : IGradualWork
    {
        public bool Continue(ref int allowance)
        {
            FileWrites.Replace(path, [1, 2, 3], e => Log.Warning($"{path}: {e.Message}"));
            return true;
        }
    }
}
