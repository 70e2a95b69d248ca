/*
 * Runs the warm-up rehearsal on a second thread beside a live headless engine, and checks that it
 * logs no warnings or errors, leaves the current engine in place and cleans up its files.
 */
using Blobworks.Game.Hosting;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;

namespace Blobworks.Game.Tests.Hosting;

public class GameWarmUpTests
{
    [Fact]
    public void The_rehearsal_runs_on_its_own_thread_without_errors_and_leaves_the_running_engine_alone()
    {
        using var data = new TemporaryDirectory();
        using var host = new HeadlessHost(data);
        var errors = new List<string>();
        // Messages may arrive from the rehearsal's thread, hence the lock.
        void OnLog(LogLevel level, string text) { if (level != LogLevel.Info) lock (errors) errors.Add(text); }
        Log.Message += OnLog;
        try
        {
            // A killed start's scratch file is there: the rehearsal replaces it and removes it again.
            File.WriteAllText(Path.Combine(host.Engine.App.persistentDataPath, GameWarmUp.ScratchFileName), "left by a killed start");
            var rehearsal = new System.Threading.Thread(() => GameWarmUp.Rehearse(host.Engine.App.persistentDataPath));
            rehearsal.Start();
            rehearsal.Join();
        }
        finally
        {
            // The log event is static, so the handler must come off even when the test fails.
            Log.Message -= OnLog;
        }
        Assert.Empty(errors);
        Assert.Same(host.Engine, Engine.Current);
        Assert.Empty(Directory.GetFileSystemEntries(host.Engine.App.persistentDataPath));
    }
}
