using System.Diagnostics;
using Blobworks.Game.Autoplay;
using Blobworks.Game.Scene;
using Blobworks.Platform;
using Managers;

namespace Blobworks.Bench.Probes;

/// <summary>
/// The bot plays a first level of many blobs (10,000 by default) from the moment it has started, for a span
/// of game seconds, every frame timed with the bot's own work: mean, 99th percentile and worst frame (with
/// its number and the level's phase), and the bytes the main thread allocated per frame, over all frames and
/// over steady play (the frames of a started level, the level change excluded). Frames above 4 ms are listed.
/// <code>dotnet run -c Release --project bench/Blobworks.Bench -- botplay [blobs] [game-seconds]</code>
/// or compiled ahead of time as the played program is (see <see cref="LevelChangeProbe"/>).
/// </summary>
public static class BotPlayProbe
{
    public const double SlowMs = 4;

    public static int Run(int blobs, double seconds)
    {
        Log.WriteToConsole = false;
        var content = BenchContent.WithFirstLevelBlobs(blobs);
        using var host = new HeadlessHost(Directory.CreateTempSubdirectory("blobworks-probe-bot-").FullName);
        host.Engine.App.contentPath = BenchContent.Folder;
        host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        GameScenes.Start(host.Engine, content);
        var bot = new AutoplayBot(host.Engine);
        if (!host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 4000))
            throw new InvalidOperationException("the first level never started");
        StartupCollection.Run();
        var frames = (int)Math.Round(seconds / HeadlessHost.DefaultFrameLength);
        var ms = new double[frames];
        var steady = new bool[frames];
        var phases = new LevelPhase[frames];
        long allBytes = 0, steadyBytes = 0;
        int steadyFrames = 0;
        for (int f = 0; f < frames; f++)
        {
            var phase = GameManager.Instance.Phase;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            bot.BeforeFrame();
            host.Step();
            ms[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            phases[f] = phase;
            allBytes += bytes;
            steady[f] = phase == LevelPhase.Started && GameManager.Instance.Phase == LevelPhase.Started;
            if (steady[f]) { steadyBytes += bytes; steadyFrames++; }
        }
        var sorted = ms.Order().ToArray();
        var worst = Array.IndexOf(ms, sorted[^1]);
        var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance.CompletedLevels : 0;
        Console.WriteLine($"bot play: {blobs} blobs in the first level, {seconds} game s ({frames} frames), {levels} levels completed, build: {BuildKind}");
        for (int f = 0; f < frames; f++)
            if (ms[f] > SlowMs) Console.WriteLine($"  frame {f,6} {phases[f],-10} {ms[f],7:F2} ms");
        Console.WriteLine($"RESULT bot play {blobs} blobs: mean {ms.Average():F3} ms, p99 {sorted[(int)(frames * 0.99)]:F3} ms, worst {sorted[^1]:F2} ms (frame {worst}, {phases[worst]}), "
                          + $"frames above {SlowMs} ms: {ms.Count(m => m > SlowMs)}; bytes per frame {allBytes / (double)frames:F1} (steady play {(steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0):F1} over {steadyFrames} frames)");
        return 0;
    }

    private static string BuildKind => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "runtime (JIT)" : "native (ahead of time)";
}
