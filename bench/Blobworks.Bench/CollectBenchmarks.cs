using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;
using CharacterScripts;
using Managers;
using Quill;

namespace Blobworks.Bench;

/// <summary>
/// Collecting at the scale of a large level: one frame (game logic and physics) with 2,000 blobs in heaps
/// while the character stands between two heaps and its gun keeps pulling a stream of gold blobs, which
/// come from and go back to their pool, and flying blobs leave the holder on the hand-over beat; and start-up of the game's pools at
/// the sizes the world file declares. The baseline is a frame of the same scene with nobody collecting.
/// </summary>
[MemoryDiagnoser]
public class CollectBenchmarks
{
    public const int LevelBlobs = 2000;
    private const int Heaps = 8;
    /// <summary>Frames between two flying blobs: the hand-over beat of 0.1 s at 60 frames per second.</summary>
    private const int FlyerEvery = 6;

    private HeadlessHost _collecting, _idle;
    private ObjectPooler _pooler;
    private CharacterFigure _figure;
    private readonly Vector3[] _flightPath = { new(2, 3, 4), new(4, 0.5f, 8) };
    private int _frame;

    private static readonly string Content = BenchContent.Folder;

    /// <summary>The character, the game's pools and a level of 2,000 blobs, the character in the middle of the first heap.</summary>
    private (HeadlessHost host, CharacterFigure figure, ObjectPooler pooler) BuildScene()
    {
        var host = new HeadlessHost();
        BlobSettingsContent.Register(host.Engine.Resources, Content);
        var world = ContentLoader.Load(Content).World;
        new SceneObject("Stats").AddComponent<StatsManager>();
        var pooler = (ObjectPooler)new SceneObject("Pooler").AddComponent(new ObjectPooler { pools = PoolTemplates.Pools(world.Pools) });

        host.Engine.BeginCreation();
        var figure = CharacterFigure.Build(new Look(), Vector3.Zero);
        CollectingSetup.Apply(figure);
        host.Engine.EndCreation();
        figure.Root.GetComponent<CharacterUpgradeHandler>().ApplyUpgradeData(new TotalUpgradeData(), false);

        var level = new SceneObject("Level");
        for (int h = 0; h < Heaps; h++)
        {
            var site = new SceneObject("Heap", level.transform);
            site.transform.position = new Vector3(h % 4 * 12 - 18, 0, h / 4 * 12 + 2);
            BlobHeaps.Fill(site.transform, new BlobHeap(1 + h % 3, Vector3.Zero, LevelBlobs / Heaps, 4f));
        }
        host.Step();
        QuillBehaviour.TriggerLevelInitialized();
        QuillBehaviour.TriggerLevelStarted();
        figure.Character.Init(null);
        // Between two heaps, close enough that their blobs are the physics scene's neighbours of the collectors.
        figure.Root.transform.position = new Vector3(-12, 0, 2);
        host.StepFrames(120);
        return (host, figure, pooler);
    }

    [GlobalSetup(Targets = new[] { nameof(CollectingFrame) })]
    public void SetUpCollecting()
    {
        (_collecting, _figure, _pooler) = BuildScene();
        // A full round of every recycled object first, so each has had its first frame.
        for (int i = 0; i < 600; i++) CollectingFrame();
        if (_figure.Character.BlobHandler.CarriedCount(BlobSettingsLibrary.GoldType) == 0)
            throw new InvalidOperationException("the warm-up collected no gold: the scene does not measure collecting");
    }

    [GlobalSetup(Targets = new[] { nameof(IdleFrame) })]
    public void SetUpIdle()
    {
        (_idle, _, _) = BuildScene();
        _idle.StepFrames(600);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        if (_figure != null)
            Console.WriteLine($"// collected {_figure.Character.BlobHandler.CarriedCount(BlobSettingsLibrary.GoldType)} gold blobs in {_frame} frames");
        _collecting?.Dispose();
        _idle?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame: 2,000 blobs, nobody collecting")]
    public void IdleFrame() => _idle.Step();

    [Benchmark(Description = "frame: 2,000 blobs, collecting gold + flying blobs")]
    public void CollectingFrame()
    {
        // Gold keeps coming into reach as fast as the gun takes it (it goes back to its pool when it arrives).
        var handler = _figure.Character.BlobHandler;
        if (handler.BlobsInRange.Count < 2)
        {
            var obj = _pooler.SpawnFromPool("GoldBlob", _figure.Root.transform.position + new Vector3(0, 0.25f, 1.6f), Quaternion.Identity, null);
            obj.GetComponent<GoldBlob>().CanBeCollected = true;
        }
        if (++_frame % FlyerEvery == 0)
        {
            var flyer = _pooler.SpawnFromPool("flyerBlob", Vector3.Zero, Quaternion.Identity, null).GetComponent<FlyerBlob>();
            flyer.StartFly(handler.blobHolder.flyerStartPoint.position, _flightPath, 1f);
        }
        _collecting.Step();
    }

    [Benchmark(Description = "start-up: the game's pools at their declared sizes")]
    public int PoolStartUp()
    {
        using var host = new HeadlessHost();
        BlobSettingsContent.Register(host.Engine.Resources, Content);
        var world = ContentLoader.Load(Content).World;
        var pooler = (ObjectPooler)new SceneObject("Pooler").AddComponent(new ObjectPooler { pools = PoolTemplates.Pools(world.Pools) });
        host.Step();
        return pooler.ObjectPoolDictionary.Count;
    }
}
