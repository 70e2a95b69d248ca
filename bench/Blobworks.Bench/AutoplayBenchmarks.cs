using Blobworks.Platform.Scene;
using BenchmarkDotNet.Attributes;
using Blobworks.Game.Autoplay;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Bench;

/// <summary>
/// Headless bot play: twenty game seconds (1,200 frames) of the bot collecting in a first level of 2,000
/// and of 10,000 blobs, from the moment the level has started; the baseline is the same span in the shipped
/// first level. Simulated seconds per wall second is 20 divided by the mean in seconds. Frame by frame
/// figures (p99, worst frame, bytes per frame in steady play) come from the bot play probe
/// (<see cref="Probes.BotPlayProbe"/>).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 12)]
public class AutoplayBenchmarks
{
    public const double Span = 20;

    private HeadlessHost _host;
    private AutoplayBot _bot;
    private string _data;

    private void Boot(GameContent content)
    {
        _data = Path.Combine(Path.GetTempPath(), "blobworks-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new HeadlessHost(_data);
        _host.Engine.App.contentPath = BenchContent.Folder;
        // Paced as the program paces its collections.
        _host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        GameScenes.Start(_host.Engine, content);
        _bot = new AutoplayBot(_host.Engine);
        if (!_host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 2000))
            throw new InvalidOperationException("the first level never started");
    }

    [IterationSetup(Target = nameof(BotPlay2000Blobs))]
    public void SetUpBig() => Boot(BenchContent.WithFirstLevelBlobs(2000));

    [IterationSetup(Target = nameof(BotPlay10000Blobs))]
    public void SetUpLargest() => Boot(BenchContent.WithFirstLevelBlobs(10000));

    [IterationSetup(Target = nameof(BotPlayShippedLevel))]
    public void SetUpShipped() => Boot(ContentLoader.Load(BenchContent.Folder));

    [IterationCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private int Play()
    {
        var end = _host.Clock.Now + Span - 1e-9;
        while (_host.Clock.Now < end)
        {
            _bot.BeforeFrame();
            _host.Step();
        }
        return _host.Engine.Clock.frameCount;
    }

    [Benchmark]
    public int BotPlay2000Blobs() => Play();

    [Benchmark]
    public int BotPlay10000Blobs() => Play();

    [Benchmark(Baseline = true)]
    public int BotPlayShippedLevel() => Play();
}
