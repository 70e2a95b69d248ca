using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Blobworks.Game.Content;
using Blobworks.Game.Hosting;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Bench;

/// <summary>
/// The whole game frame: the composed game scene with the real content, booted as the program boots it,
/// while the character walks a fixed round (into the first heap, collecting, on into the level's wall,
/// back over the island) with the joystick held as a player would. The frame statistics over every frame
/// stepped after the first game frame (first contact and first pick-up included) are printed at the end:
/// mean, 99th percentile, worst frame and bytes per frame. The benchmark process runs on the just-in-time
/// compiler, without tiering up mid-run (as the Debug and Release builds of the program do); unlike the
/// program as played (the Play build, compiled ahead of time), what the start-up rehearsal does not cover is
/// compiled in the frame that first needs it.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ProgramRuntime))]
public class GameFrameBenchmarks
{
    /// <summary>The short job, with the program's runtime settings.</summary>
    public sealed class ProgramRuntime : BenchmarkDotNet.Configs.ManualConfig
    {
        public ProgramRuntime() =>
            AddJob(Job.ShortRun.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")));
    }

    /// <summary>The round the stick takes, in frames at 60 per second, and where it points meanwhile.</summary>
    private static readonly (int frames, Vector2 stick)[] Round =
    {
        (1500, new Vector2(0, 0.3f)),
        (400, new Vector2(0.6f, -0.4f)),
        (400, new Vector2(-0.6f, -0.3f)),
        (300, new Vector2(0, 0.6f)),
    };

    private static readonly int RoundLength = Round.Sum(r => r.frames);

    private HeadlessHost _host;
    private FrameProfile _profile;
    private int _frame;
    private int _mostCarried;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        WarmUp.Wait(WarmUp.Start(() => GameWarmUp.Rehearse(null)), TimeSpan.FromSeconds(5));
        var content = ContentLoader.Load(BenchContent.Folder);
        _host = new HeadlessHost(Directory.CreateTempSubdirectory("blobworks-bench-game-").FullName);
        _host.Engine.App.contentPath = BenchContent.Folder;
        // Paced as the program paces its collections.
        _host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        GameScenes.Start(_host.Engine, content);
        _profile = new FrameProfile(1 << 16);
        // The boot scene's frames are not game frames; the game scene's first frame is kept apart.
        while (_host.Engine.ActiveSceneIndex != GameScenes.GAME_SCENE) _host.Step();
        // The game scene's first frame, then the collection the program makes there (see StartupCollection).
        Frame();
        StartupCollection.Run();
        if (!TimedUntil(() => GameManager.Instance.Phase == LevelPhase.Started, 600))
            throw new InvalidOperationException("the first level never started");
    }

    private bool TimedUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Frame();
        return done();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var s = _profile.Stats();
        var carried = _mostCarried;
        Console.WriteLine($"// {s.Count} game frames after the first: mean {s.MeanMs:0.000} ms, p99 {s.P99Ms:0.000} ms, worst {s.MaxMs:0.000} ms, "
                          + $"{s.BytesPerFrame:0.0} bytes per frame; first game frame {s.FirstMs:0.0} ms; at most {carried} blobs carried at once; {_host.Engine.CollectionPacer.Made} paced collections, {s.Collections} collections in the frames");
        _host.Dispose();
    }

    [Benchmark(Description = "game frame: composed scene, walking and collecting")]
    public void Frame()
    {
        HeadlessRun.HoldJoystick(_host.Engine, Stick(_frame++));
        _profile.Begin();
        _host.Step();
        _profile.End();
        var carried = 0;
        var counts = GameManager.Instance.Character.BlobHandler.CollectedBlobDictionary;
        if (counts != null) foreach (var (_, count) in counts) carried += count;
        _mostCarried = Math.Max(_mostCarried, carried);
    }

    private static Vector2 Stick(int frame)
    {
        frame %= RoundLength;
        foreach (var (frames, stick) in Round)
        {
            if (frame < frames) return stick;
            frame -= frames;
        }
        return Vector2.Zero;
    }
}
