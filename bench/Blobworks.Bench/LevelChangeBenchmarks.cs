using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform;
using Managers;

namespace Blobworks.Bench;

/// <summary>
/// Changing levels when a level holds 2,000 or 10,000 blobs: the composed game scene with the real content,
/// every level's heaps grown to that many blobs. Measured: a frame while the finished level slides out and
/// the next one slides in; the frame in which they arrive and the old one is destroyed; and a frame of play
/// with the level docked, the baseline. Each iteration plays one whole level change, frame by frame; the
/// worst frame of each kind over the run is printed at the end.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class LevelChangeBenchmarks
{
    [Params(2000, 10000)]
    public int Blobs;

    private HeadlessHost _host;
    private FrameProfile _sliding, _arrival, _playing;
    private int _slideFrames;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        var content = WithBlobs(ContentLoader.Load(BenchContent.Folder), Blobs);
        _host = new HeadlessHost(Directory.CreateTempSubdirectory("blobworks-bench-level-").FullName);
        _host.Engine.App.contentPath = BenchContent.Folder;
        GameScenes.Start(_host.Engine, content);
        if (!_host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 2000))
            throw new InvalidOperationException("the first level never started");
        _slideFrames = (int)Math.Round(GameManager.Instance.moveTime / HeadlessHost.DefaultFrameLength);
        _sliding = new FrameProfile();
        _arrival = new FrameProfile();
        _playing = new FrameProfile();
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
        Console.WriteLine($"// {Blobs} blobs: sliding frames worst {_sliding.Stats().MaxMs:0.000} ms, mean {_sliding.Stats().MeanMs:0.000} ms;"
                          + $" arrival and destroy frame worst {_arrival.Stats().MaxMs:0.000} ms;"
                          + $" docked frames worst {_playing.Stats().MaxMs:0.000} ms, mean {_playing.Stats().MeanMs:0.000} ms");
        _host.Dispose();
    }

    /// <summary>Finishes the level, answers the menu, and steps the whole change (the first frame of each kind is not counted: each profile keeps its first apart).</summary>
    [Benchmark(Description = "level change: finish, slide out and in, destroy, play 60 frames")]
    public void LevelChange()
    {
        var game = GameManager.Instance;
        game.ActiveLevel.statue.ReportCompleted();
        game.InGameUI.menuUI.OnKeepButtonClicked(game.CurrentTrophyIndex);
        for (int i = 0; i < _slideFrames - 1; i++) Timed(_sliding);
        while (game.Phase != LevelPhase.Started) Timed(_arrival);
        for (int i = 0; i < 60; i++) Timed(_playing);
    }

    private void Timed(FrameProfile profile)
    {
        profile.Begin();
        _host.Step();
        profile.End();
    }
}
