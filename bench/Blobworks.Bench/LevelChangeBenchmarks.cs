using Blobworks.Platform.Scene;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Simulation;
using Managers;

namespace Blobworks.Bench;

/// <summary>
/// Changing levels when a level holds 2,000 or 10,000 blobs: the composed game scene with the real content,
/// every level's heaps grown to that many blobs. Each iteration plays one whole level change frame by frame,
/// each frame timed as one of: a level-end frame (the statue complete, the menu not answered yet), the change frame (the menu answered: the next level is made and both start
/// sliding), a sliding frame (the old level slides out, the new one in while its heaps fill), the arrival
/// frame(s) (docked, until the level starts), a destroy frame (playing while the old level is let go and
/// the new one joins the physics scene), and a plain playing frame, the baseline. The worst and mean frame of
/// each kind over the run are printed at the end, with the whole change per blob.
/// <para>
/// The changes follow each other as in play: no collection is forced between them, and compiled code stays
/// as the program keeps it (no tiering up mid-run). The setup collects once after start-up, as the program
/// does while its window opens. The frames of the first four changes are told apart, as the once-per-run
/// cost they are: at a large size the blobs made ahead join the physics scene for the first time then, and
/// the engine's tree and lists grow to hold them (the young collections after those changes take 5-10 ms
/// at 10,000 blobs, then about 1 ms).
/// </para>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PlayedInARow))]
public class LevelChangeBenchmarks
{
    /// <summary>Changes one after another, with the program's runtime settings and no collection forced between them.</summary>
    public sealed class PlayedInARow : BenchmarkDotNet.Configs.ManualConfig
    {
        public PlayedInARow() =>
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(22)
                .WithGcForce(false).WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")));
    }

    /// <summary>Changes whose frames are told apart: at a large size the physics engine grows to hold the blobs made ahead then.</summary>
    private const int FirstChanges = 4;
    /// <summary>Blobs in each level's heaps together; 0 plays the real content as it stands.</summary>
    [Params(0, 2000, 10000)]
    public int Blobs;

    private HeadlessHost _host;
    private FrameProfile _ending, _change, _sliding, _arrival, _destroy, _playing, _first;

    /// <summary>Frames between the statue's completion and the menu's answer: half a second (the gift alone waits 0.3 s before it can be stepped on).</summary>
    private const int EndingFrames = 30;
    private int _slideFrames;
    private readonly Action _answer = () => GameManager.Instance.InGameUI.menuUI.OnKeepButtonClicked(GameManager.Instance.CurrentTrophyIndex);
    private double _changeMs, _pausedMs;
    private int _changes, _collections;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        var content = ContentLoader.Load(BenchContent.Folder);
        if (Blobs > 0) content = WithBlobs(content, Blobs);
        _host = new HeadlessHost(Directory.CreateTempSubdirectory("blobworks-bench-level-").FullName);
        _host.Engine.App.contentPath = BenchContent.Folder;
        // Paced as the program paces its collections.
        _host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        GameScenes.Start(_host.Engine, content);
        if (!_host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 4000))
            throw new InvalidOperationException("the first level never started");
        // As the program collects once while its window opens, before the first frame is shown.
        StartupCollection.Run();
        _slideFrames = (int)Math.Round(GameManager.Instance.moveTime / HeadlessHost.DefaultFrameLength);
        _ending = new FrameProfile();
        _change = new FrameProfile();
        _sliding = new FrameProfile();
        _arrival = new FrameProfile();
        _destroy = new FrameProfile();
        _playing = new FrameProfile();
        _first = new FrameProfile();
    }

    /// <summary>The content with every level's heaps holding <paramref name="blobs"/> blobs in all, in the same proportions.</summary>
    public static GameContent WithBlobs(GameContent content, int blobs) => content with
    {
        Groups = content.Groups.Select(g => g with { Levels = g.Levels.Select(l => Grown(l, blobs)).ToList() }).ToList(),
    };

    private static LevelContent Grown(LevelContent level, int blobs)
    {
        var total = level.Heaps.Sum(h => h.Count);
        var heaps = level.Heaps.Select((h, i) =>
        {
            var count = blobs * h.Count / total + (i == 0 ? blobs - level.Heaps.Sum(x => blobs * x.Count / total) : 0);
            // A wider heap keeps the mound about as high.
            return h with { Count = count, Radius = h.Radius * MathF.Sqrt((float)count / h.Count) * 0.6f };
        }).ToList();
        return level with { Heaps = heaps };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {(Blobs > 0 ? $"{Blobs} blobs" : "the real content")}, {_changes} changes, the first {FirstChanges} apart (the first frame of each kind not counted):");
        Report($"first {FirstChanges}", _first);
        Report("level-end", _ending);
        Report("change frame", _change);
        Report("sliding frames", _sliding);
        Report("arrival frames", _arrival);
        Report("destroy frames", _destroy);
        Report("playing frames", _playing);
        var counted = _changes - FirstChanges;
        if (counted > 0)
            Console.WriteLine($"//   whole change {_changeMs / counted:0.0} ms, {(Blobs > 0 ? _changeMs / counted / Blobs * 1000 : 0):0.00} us per blob;"
                              + $" {_collections} collections pausing {_pausedMs:0.0} ms in all over {counted} changes and their frames of play");
        _host.Dispose();
    }

    private static void Report(string kind, FrameProfile profile)
    {
        var s = profile.Stats();
        Console.WriteLine($"//   {kind,-15} worst {s.MaxMs,7:0.000} ms, mean {s.MeanMs,7:0.000} ms, p99 {s.P99Ms,7:0.000} ms over {s.Count} frames, {s.BytesPerFrame / 1024:0.0} KB a frame");
    }

    /// <summary>Finishes the level, plays half a second of the level's end, answers the menu inside the change frame (as a tap does), and steps the whole change, then 60 frames of play.</summary>
    [Benchmark(Description = "level change: finish, slide out and in, destroy, play 60 frames")]
    public void LevelChange()
    {
        var game = GameManager.Instance;
        var paused = GC.GetTotalPauseDuration();
        var collections = GC.CollectionCount(0);
        game.ActiveLevel.statue.ReportCompleted();
        for (int i = 0; i < EndingFrames; i++) Timed(_ending);
        var start = Stopwatch.GetTimestamp();
        var change = _changes < FirstChanges ? _first : _change;
        change.Begin();
        // Inside the frame, as a tap on the menu is: what the answer stores goes to disk off the frame.
        _host.Engine.MainQueue.Post(_answer);
        _host.Step();
        change.End();
        for (int i = 0; i < _slideFrames - 1; i++) Timed(_sliding);
        while (game.Phase != LevelPhase.Started) Timed(_arrival);
        while (_host.Engine.GraduallyDestroyedTrees > 0 || PhysicsWorld.Of(_host.Engine).VolumesWaiting > 0) Timed(_destroy);
        var changeMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        for (int i = 0; i < 60; i++) Timed(_playing);
        if (_changes >= FirstChanges)
        {
            _changeMs += changeMs;
            _pausedMs += (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            _collections += GC.CollectionCount(0) - collections;
        }
        _changes++;
    }

    private void Timed(FrameProfile profile)
    {
        if (_changes < FirstChanges) profile = _first;
        profile.Begin();
        _host.Step();
        profile.End();
    }
}
