using Blobworks.Platform.Scene;
using System.Diagnostics;
using Blobworks.Game.Autoplay;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Bench.Faults;

/// <summary>
/// Long accelerated play: the bot plays headless for a span of game time (an hour by default) with the
/// managed heap, the process's resident memory and the scene's object count sampled every game minute after
/// a full collection, and every warning and error the game logs counted. Memory should stay flat (the last
/// quarter's mean against the first's) and the log free of errors.
/// <code>dotnet run -c Release --project bench/Blobworks.Bench -- soak [game-seconds] [blobs-per-level]</code>
/// With a blob count, the first level's heaps hold that many blobs in all (the speed figure's setting).
/// </summary>
public static class Soak
{
    public static int Run(double seconds, int blobs)
    {
        var data = Path.Combine(Path.GetTempPath(), "blobworks-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var content = blobs > 0 ? BenchContent.WithFirstLevelBlobs(blobs) : ContentLoader.Load(BenchContent.Folder);
        var errors = new List<string>();
        int warnings = 0;
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
            else if (level == LogLevel.Warning) warnings++;
        }
        Log.Message += OnLog;
        using var host = new HeadlessHost(data);
        host.Engine.App.contentPath = BenchContent.Folder;
        GameScenes.Start(host.Engine, content);
        var bot = new AutoplayBot(host.Engine);
        var samples = new List<(double game, double wall, long heap, long resident, int objects, int levels)>();
        var watch = Stopwatch.StartNew();
        double nextSample = 0;
        Console.WriteLine($"soak: {seconds} game seconds{(blobs > 0 ? $", first level with {blobs} blobs" : "")}");
        Console.WriteLine("game s | wall s | heap MiB | resident MiB | objects | levels completed");
        long botTicks = 0;
        while (host.Clock.Now < seconds)
        {
            var t0 = Stopwatch.GetTimestamp();
            bot.BeforeFrame();
            botTicks += Stopwatch.GetTimestamp() - t0;
            host.Step();
            if (host.Clock.Now >= nextSample)
            {
                nextSample += 60;
                var wall = watch.Elapsed.TotalSeconds;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var heap = GC.GetTotalMemory(true);
                using var self = Process.GetCurrentProcess();
                var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance.CompletedLevels : 0;
                samples.Add((host.Clock.Now, wall, heap, self.WorkingSet64, host.Engine.AllObjects.Count, levels));
                Console.WriteLine($"{host.Clock.Now,6:F0} | {wall,6:F1} | {heap / 1048576.0,8:F1} | {self.WorkingSet64 / 1048576.0,12:F1} | {host.Engine.AllObjects.Count,7} | {levels}");
                watch.Start();
            }
        }
        var elapsed = watch.Elapsed.TotalSeconds;
        host.Quit();
        Log.Message -= OnLog;
        // Skip the first sample (start-up); compare the first and last quarters of the rest.
        var rest = samples.Skip(1).ToList();
        var quarter = Math.Max(1, rest.Count / 4);
        double Mean(IEnumerable<long> v) => v.Average() / 1048576.0;
        var heapFirst = Mean(rest.Take(quarter).Select(s => s.heap));
        var heapLast = Mean(rest.TakeLast(quarter).Select(s => s.heap));
        var resFirst = Mean(rest.Take(quarter).Select(s => s.resident));
        var resLast = Mean(rest.TakeLast(quarter).Select(s => s.resident));
        // The longest stretch of game time in which no level was completed: a bot that got stuck shows here.
        double longestWithoutLevel = 0, since = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            if (samples[i].levels != samples[i - 1].levels) since = samples[i].game;
            longestWithoutLevel = Math.Max(longestWithoutLevel, samples[i].game - since);
        }
        Console.WriteLine($"RESULT soak {seconds:F0} game s in {elapsed:F1} wall s ({seconds / elapsed:F1} game s per wall s, sampling included); levels completed {samples[^1].levels}, at most {longestWithoutLevel:F0} game s without one; "
                          + $"heap {heapFirst:F1} -> {heapLast:F1} MiB, resident {resFirst:F1} -> {resLast:F1} MiB (first vs last quarter), objects {rest.First().objects} -> {rest.Last().objects}; "
                          + $"the bot's own share of the time {Stopwatch.GetElapsedTime(0, botTicks).TotalSeconds / elapsed:P1}; "
                          + $"log: {errors.Count} errors, {warnings} warnings");
        foreach (var e in errors.Take(10)) Console.WriteLine("  error: " + e);
        try { Directory.Delete(data, true); } catch (IOException) { }
        return errors.Count == 0 && heapLast < heapFirst * 1.25 + 2 && longestWithoutLevel < 1200 ? 0 : 1;
    }
}
