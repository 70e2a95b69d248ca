using Blobworks.Platform.Scene;
using System.Diagnostics;
using Blobworks.Game.Autoplay;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Bench.Probes;

/// <summary>
/// The bot plays a first level of many blobs (10,000 by default) from the moment it has started, for a span
/// of game seconds, every frame timed with the bot's own work: mean, 99th percentile and worst frame (with
/// its number and the level's phase), and the bytes the main thread allocated per frame, over all frames and
/// over steady play (the second half's frames of a started level whose heaps are full, the level change excluded). Frames above 4 ms are listed.
/// <code>dotnet run -c Release --project bench/Blobworks.Bench -- botplay [blobs] [game-seconds] [types]</code>
/// (with "types", the runtime's allocation samples of the played frames are listed by type)
/// or compiled ahead of time as the played program is (see <see cref="LevelChangeProbe"/>).
/// </summary>
public static class BotPlayProbe
{
    public const double SlowMs = 4;

    public static int Run(int blobs, double seconds, bool types)
    {
        using var samples = types ? new AllocationSamples() : null;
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
        if (samples != null) samples.Kind = "play";
        var frames = (int)Math.Round(seconds / HeadlessHost.DefaultFrameLength);
        var ms = new double[frames];
        var botMs = new double[frames];
        var steady = new bool[frames];
        var phases = new LevelPhase[frames];
        // Collections during the frame, youngest to oldest generation (a slow frame is often one).
        var collections = new (int, int, int)[frames];
        long allBytes = 0, steadyBytes = 0;
        int steadyFrames = 0;
        // The frames of steady play that allocated: the frame, its bytes, and the bot's share.
        var steadyAllocations = new List<(int frame, long bytes, long bot)>();
        for (int f = 0; f < frames; f++)
        {
            var phase = GameManager.Instance.Phase;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var t = Stopwatch.GetTimestamp();
            bot.BeforeFrame();
            botMs[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            var botBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            host.Step();
            ms[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            collections[f] = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
            phases[f] = phase;
            allBytes += bytes;
            // The first half grows what holds the level once (lists, the physics tree, the bot's map).
            steady[f] = f >= frames / 2 && phase == LevelPhase.Started && GameManager.Instance.Phase == LevelPhase.Started && Filled();
            if (steady[f])
            {
                steadyBytes += bytes;
                steadyFrames++;
                if (bytes > 0) steadyAllocations.Add((f, bytes, botBytes));
            }
        }
        var sorted = ms.Order().ToArray();
        var worst = Array.IndexOf(ms, sorted[^1]);
        // After the first frame (the bot's first look over the level): the first pull, the heaps settling, steady play.
        var worstLater = frames > 1 ? 1 + Array.IndexOf(ms[1..], ms[1..].Max()) : 0;
        var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance.CompletedLevels : 0;
        Console.WriteLine($"bot play: {blobs} blobs in the first level, {seconds} game s ({frames} frames), {levels} levels completed, build: {BuildKind}");
        for (int f = 0; f < frames; f++)
            if (ms[f] > SlowMs)
                Console.WriteLine($"  frame {f,6} {phases[f],-10} {ms[f],7:F2} ms (the bot {botMs[f]:F2} ms){Collections(collections[f])}");
        Console.WriteLine($"RESULT bot play {blobs} blobs: mean {ms.Average():F3} ms, p99 {sorted[(int)(frames * 0.99)]:F3} ms, worst {sorted[^1]:F2} ms (frame {worst}, {phases[worst]}), "
                          + $"after the first frame {ms[worstLater]:F2} ms (frame {worstLater}); frames above {SlowMs} ms: {ms.Count(m => m > SlowMs)}; the bot's own share: mean {botMs.Average():F3} ms, worst {botMs.Max():F2} ms; bytes per frame {allBytes / (double)frames:F1} (steady play {(steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0):F1} over {steadyFrames} frames)");
        // Where play got to, to compare two builds' bots: the same decisions end in the same place.
        var character = GameManager.Instance.Character;
        Console.WriteLine(FormattableString.Invariant($"end of play: the character at {character.transform.position:F4}, carrying {character.BlobHandler.CarriedCount(GameManager.Instance.ActiveLevel.statue.RequestedType)} of the colour asked for, {StatsManager.Instance.CoinAmount} coins, the bot {bot.Doing}"));
        foreach (var (f, b, botShare) in steadyAllocations.Take(20))
            Console.WriteLine($"  steady frame {f,6} allocated {b} bytes (the bot {botShare})");
        if (samples != null)
            lock (samples.Counts)
                foreach (var ((kind, type), n) in samples.Counts.Where(c => c.Key.kind == "play").OrderByDescending(c => c.Value).Take(12))
                    Console.WriteLine($"  allocation samples (one per ~100 KB): {n,5} {type}");
        return 0;
    }

    private static string Collections((int young, int middle, int old) c) =>
        c == (0, 0, 0) ? "" : $", collections of generation 0/1/2: {c.young}/{c.middle}/{c.old}";

    /// <summary>Whether the level in play has all its blobs (a large level's heaps fill over frames, growing what holds them).</summary>
    private static bool Filled()
    {
        var level = GameManager.Instance.ActiveLevel;
        if (level == null) return false;
        foreach (var fill in level.heapFills) if (!fill.IsDone) return false;
        return true;
    }

    private static string BuildKind => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "runtime (JIT)" : "native (ahead of time)";
}
