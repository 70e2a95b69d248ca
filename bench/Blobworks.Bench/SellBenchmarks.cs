using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BuildingScripts;
using Managers;

namespace Blobworks.Bench;

/// <summary>
/// Selling in the composed game: a frame while the character stands at the sell shop with a full holder (blobs
/// leaving on the hand-over beat and flying into the shop, the shop's coin stream flying over the screen into
/// the counter, the counters updating), with a first level of 2,000 blobs; the baseline is a frame of the same
/// game with the character standing idle on the plaza.
/// </summary>
[MemoryDiagnoser]
public class SellBenchmarks
{
    public const int LevelBlobs = 2000;

    private HeadlessHost _selling, _idle;
    private string _sellingData, _idleData;
    private int _sold;

    private static GameContent BigFirstLevel() => BenchContent.WithFirstLevelBlobs(LevelBlobs);

    private static HeadlessHost Boot(out string data)
    {
        data = Path.Combine(Path.GetTempPath(), "blobworks-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(data);
        host.Engine.App.contentPath = BenchContent.Folder;
        GameScenes.Start(host.Engine, BigFirstLevel());
        if (!host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 2000))
            throw new InvalidOperationException("the first level never started");
        return host;
    }

    [GlobalSetup(Targets = new[] { nameof(SellingFrame) })]
    public void SetUpSelling()
    {
        _selling = Boot(out _sellingData);
        var area = SceneObject.FindFirst<SellShop>().sellShopTransactionReceiver.transform.position;
        // Walk there with the stick, as a player would.
        var route = new Blobworks.Game.Hosting.StickRoute(new[] { new Blobworks.Game.Hosting.StickRoute.Waypoint(new Vector2(area.X, area.Z), 0) });
        for (int i = 0; i < 1200 && !route.Finished; i++)
        {
            route.Apply(_selling.Engine);
            _selling.Step();
        }
        Blobworks.Game.Hosting.HeadlessRun.HoldJoystick(_selling.Engine, Vector2.Zero);
        // A full round of every pooled flyer and coin first, so each has had its first frame.
        for (int i = 0; i < 600; i++) SellingFrame();
        if (StatsManager.Instance.CoinAmount == 0) throw new InvalidOperationException("the warm-up sold nothing: the scene does not measure selling");
    }

    [GlobalSetup(Targets = new[] { nameof(IdleFrame) })]
    public void SetUpIdle()
    {
        _idle = Boot(out _idleData);
        _idle.StepFrames(600);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        if (_selling != null) Console.WriteLine($"// sold {_sold} holder refills, {StatsManager.Instance?.CoinAmount} coins credited");
        _selling?.Dispose();
        _idle?.Dispose();
        foreach (var d in new[] { _sellingData, _idleData })
            if (d != null) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "frame: 2,000 blobs, character idle")]
    public void IdleFrame() => _idle.Step();

    private readonly Dictionary<int, int> _fullHolder = new();

    [Benchmark(Description = "frame: 2,000 blobs, selling a full holder")]
    public void SellingFrame()
    {
        // The holder is topped up whenever it runs low, so the shop always has a stream to buy.
        var blobs = GameManager.Instance.Character.BlobHandler;
        var type = blobs.ActiveCollectType;
        if (blobs.CarriedCount(type) < 5)
        {
            _fullHolder[type] = blobs.Capacity;
            blobs.RestoreCarried(_fullHolder);
            _sold++;
        }
        _selling.Step();
    }
}
