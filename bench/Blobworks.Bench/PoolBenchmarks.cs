using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Quill;

namespace Blobworks.Bench;

/// <summary>
/// The object pooler at the game's sizes: building every pool on the pooler's first frame, and handing objects
/// out and taking them back during play, which must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private static readonly (string tag, int size)[] GamePools =
    {
        ("flyerBlob", 300), ("PaymentCoin", 200), ("UICoin", 100), ("GoldBlob", 300),
    };

    private HeadlessHost _host;
    private ObjectPooler _pooler;
    private Transform _parent;

    /// <summary>A blob-like template: a root with the pool marker, a mesh child and an effect child.</summary>
    private static Template SimpleTemplate(string name) => new(name, () =>
    {
        var root = new SceneObject(name);
        new SceneObject("mesh", root.transform);
        new SceneObject("effect", root.transform).AddComponent<AudioSource>();
        root.AddComponent<PooledObject>();
        return root;
    });

    private static ObjectPooler MakePooler()
    {
        var pooler = new ObjectPooler();
        foreach (var (tag, size) in GamePools)
            pooler.pools.Add(new ObjectPooler.Pool { tag = tag, template = SimpleTemplate(tag), size = size });
        new SceneObject("Pooler").AddComponent(pooler);
        return pooler;
    }

    [Benchmark(Description = "start-up: 900 copies in 4 pools")]
    public int StartUp()
    {
        using var host = new HeadlessHost();
        var pooler = MakePooler();
        host.Step();
        return pooler.ObjectPoolDictionary.Count;
    }

    [GlobalSetup(Targets = new[] { nameof(SpawnAndReturn), nameof(SpawnBurstAndCallBack) })]
    public void SetUpRunningPooler()
    {
        _host = new HeadlessHost();
        _pooler = MakePooler();
        _parent = new SceneObject("parent").transform;
        _host.Step();
        // Hand every object out once so each has had its first frame, as in a game that has run a while.
        for (int i = 0; i < 300; i++) SpawnAndReturn();
        SpawnBurstAndCallBack();
        _host.Step();
    }

    [GlobalCleanup(Targets = new[] { nameof(SpawnAndReturn), nameof(SpawnBurstAndCallBack) })]
    public void TearDown() => _host.Dispose();

    [Benchmark(Description = "spawn + return one flyer blob")]
    public void SpawnAndReturn()
    {
        var obj = _pooler.SpawnFromPool("flyerBlob", new Vector3(1, 2, 3), Quaternion.Identity, null);
        obj.GetComponent<PooledObject>().ReturnToPool();
    }

    [Benchmark(Description = "spawn 50 UI coins under a parent + call all back")]
    public void SpawnBurstAndCallBack()
    {
        for (int i = 0; i < 50; i++) _pooler.SpawnFromPool("UICoin", Vector3.Zero, Quaternion.Identity, _parent);
        _pooler.CallbackAllObjects();
    }
}
