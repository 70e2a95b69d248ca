using Blobworks.Platform.Scene;
using System.Diagnostics;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Simulation;
using Managers;

namespace Blobworks.Bench.Probes;

/// <summary>
/// One level change after another at a given number of blobs, as the level change benchmark plays them,
/// told frame by frame: each frame's kind, time, bytes allocated on the main thread and collector pause.
/// Lists the frames above a threshold (and every frame of one kind if asked), each collection's generation
/// and what it promoted, and per kind the bytes per change after the first two changes (which make the
/// blobs kept from then on). With "types" the runtime's allocation samples are listed by type for each kind;
/// with "collections" each change from the third on is followed by forced collections (gen0, gen0, gen1,
/// gen0, gen2, gen0), timed, to tell what a collection right after a change costs; with "phases" each change
/// from the second on starts from a clean heap and a young collection is timed after each of its phases, to
/// tell which phase leaves old objects marked for the collector to look through. Run it with
/// DOTNET_TieredCompilation=0, e.g. <c>dotnet run -c Release -- change 10000 40 4</c>, or compiled ahead of
/// time as the played program is: <c>dotnet publish -c Release -r linux-x64 -p:PublishAot=true
/// -p:SelfContained=true -p:IlcInstructionSet=native -o DIR</c>, then <c>DIR/Blobworks.Bench change 10000 8 3</c>.
/// </summary>
public static class LevelChangeProbe
{
    public static int Run(int blobs, int changes, double overMs, bool types, bool collections, bool phased, string everyFrameOf)
    {
        Log.WriteToConsole = false;
        var content = ContentLoader.Load(BenchContent.Folder);
        if (blobs > 0) content = LevelChangeBenchmarks.WithBlobs(content, blobs);
        using var host = new HeadlessHost(Directory.CreateTempSubdirectory("blobworks-probe-change-").FullName);
        host.Engine.App.contentPath = BenchContent.Folder;
        // Paced as the program paces its collections.
        host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        GameScenes.Start(host.Engine, content);
        if (!host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 4000))
            throw new InvalidOperationException("the first level never started");
        StartupCollection.Run();
        var slideFrames = (int)Math.Round(GameManager.Instance.moveTime / HeadlessHost.DefaultFrameLength);
        Action answer = () => GameManager.Instance.InGameUI.menuUI.OnKeepButtonClicked(GameManager.Instance.CurrentTrophyIndex);
        using var samples = types ? new AllocationSamples() : null;
        var bytes = new Dictionary<string, long>();
        var frames = new Dictionary<string, int>();
        for (int c = 0; c < changes; c++)
        {
            var game = GameManager.Instance;
            int n = 0;
            void Frame(string kind, Action before = null)
            {
                if (samples != null) samples.Kind = c < 2 ? $"first:{kind}" : kind;
                var paused = GC.GetTotalPauseDuration();
                var gcs = GC.CollectionCount(0);
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                before?.Invoke();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var b = GC.GetAllocatedBytesForCurrentThread() - b0;
                var p = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                if (c >= 2) bytes[kind] = bytes.GetValueOrDefault(kind) + b;
                if (c >= 2) frames[kind] = frames.GetValueOrDefault(kind) + 1;
                if (ms > overMs || GC.CollectionCount(0) != gcs || kind == everyFrameOf)
                {
                    Console.WriteLine($"change {c} frame {n,3} {kind,-9} {ms,7:0.00} ms {b / 1024.0,8:0.0} KB gc {GC.CollectionCount(0) - gcs} pause {p:0.00} ms");
                    if (GC.CollectionCount(0) != gcs)
                    {
                        var info = GC.GetGCMemoryInfo(GCKind.Any);
                        Console.WriteLine($"    gen {info.Generation} promoted {info.PromotedBytes / 1024} KB compacted {info.Compacted} concurrent {info.Concurrent} heap {info.HeapSizeBytes / 1024 / 1024} MB"
                                          + $" gen0 before {info.GenerationInfo[0].SizeBeforeBytes / 1024} KB gen1 before {info.GenerationInfo[1].SizeBeforeBytes / 1024} KB after {info.GenerationInfo[1].SizeAfterBytes / 1024} KB");
                    }
                }
                n++;
            }
            Console.WriteLine($"change {c}: kept {BlobRecycler.Of(host.Engine).Kept}");
            var phases = phased && c >= 1;
            void Phase(string after)
            {
                if (!phases) return;
                var t = Stopwatch.GetTimestamp();
                GC.Collect(0, GCCollectionMode.Forced, true, false);
                var took = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                var gi = GC.GetGCMemoryInfo(GCKind.Any);
                Console.WriteLine($"    gen0 after {after}: {took:0.00} ms, promoted {gi.PromotedBytes / 1024} KB");
            }
            if (phases) { StartupCollection.Run(); Phase("a clean start"); }
            game.ActiveLevel.statue.ReportCompleted();
            for (int i = 0; i < 5; i++) Frame("level-end");
            Phase("5 level-end frames");
            Frame("level-end");
            Phase("the frame making the next level");
            for (int i = 0; i < 24; i++) Frame("level-end");
            Phase("the level end");
            Frame("change", () => host.Engine.MainQueue.Post(answer));
            Phase("the change frame");
            for (int i = 0; i < 20; i++) Frame("sliding");
            Phase("20 sliding frames");
            for (int i = 0; i < slideFrames - 21; i++) Frame("sliding");
            Phase("the slide");
            while (game.Phase != LevelPhase.Started) Frame("arrival");
            Phase("arrival");
            while (host.Engine.GraduallyDestroyedTrees > 0 || PhysicsWorld.Of(host.Engine).VolumesWaiting > 0) Frame("destroy");
            Phase("the destroy");
            for (int i = 0; i < 60; i++) Frame("playing");
            if (collections && c >= 2)
            {
                foreach (var gen in new[] { 0, 0, 1, 0, 2, 0 })
                {
                    var t = Stopwatch.GetTimestamp();
                    GC.Collect(gen, GCCollectionMode.Forced, true, false);
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    Console.WriteLine($"    forced gen{gen}: {Stopwatch.GetElapsedTime(t).TotalMilliseconds:0.00} ms, promoted {info.PromotedBytes / 1024} KB, gen0 before {info.GenerationInfo[0].SizeBeforeBytes / 1024} KB");
                }
            }
        }
        if (samples != null)
            foreach (var kind in samples.Counts.Keys.Select(k => k.kind).Where(k => k.StartsWith("first:")).Distinct())
            {
                Console.WriteLine($"{kind}, the first two changes:");
                foreach (var (type, count) in samples.Counts.Where(e => e.Key.kind == kind).OrderByDescending(e => e.Value).Take(12))
                    Console.WriteLine($"    sampled {count,5} x {type.type}");
            }
        foreach (var (kind, total) in bytes)
        {
            Console.WriteLine($"{kind,-9} {total / 1024.0 / (changes - 2),9:0.0} KB per change over {frames[kind] / (changes - 2)} frames");
            foreach (var (type, count) in (samples?.Counts ?? new()).Where(e => e.Key.kind == kind).OrderByDescending(e => e.Value).Take(25))
                Console.WriteLine($"    sampled {count,5} x {type.type}");
        }
        return 0;
    }
}
