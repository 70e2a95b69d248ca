using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Blobworks.Bench;

/// <summary>
/// One physics tick of a level: static blob volumes on a one-unit grid (so the density around the
/// character stays the same whatever the count), 20 static trigger areas, and the character (a capsule on
/// a dynamic body) with three trigger collectors, walking back and forth. <see cref="NaiveAllPairs"/> is the
/// loop an engine without a broad phase would run for the same triggers: every moving volume against every
/// volume, bounding spheres only.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    [Params(1_000, 2_000, 10_000, 100_000)]
    public int Blobs;

    private HeadlessHost _host;
    private PhysicsWorld _world;
    private Body _body;
    private Transform _character;
    private int _tick;

    // The naive loop's data: centres and bounding radii of every volume.
    private Vector3[] _centres;
    private float[] _radii;
    private Vector3[] _movingOffsets;
    private float[] _movingRadii;
    private int _naiveHits;

    private sealed class Counter : Component
    {
        public int Enters, Stays, Exits;
        protected override void OnTriggerEnter(Volume other) => Enters++;
        protected override void OnTriggerStay(Volume other) => Stays++;
        protected override void OnTriggerExit(Volume other) => Exits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameLength: 0.02f);
        var side = (int)Math.Ceiling(Math.Sqrt(Blobs));
        var centres = new List<Vector3>();
        var radii = new List<float>();
        var level = new SceneObject("level");
        for (int i = 0; i < Blobs; i++)
        {
            var blob = new SceneObject("blob", level.transform);
            var p = new Vector3(i % side - side / 2, 0.25f, i / side - side / 2);
            blob.transform.position = p;
            blob.AddComponent<SphereVolume>().radius = 0.25f;
            centres.Add(p);
            radii.Add(0.25f);
        }
        for (int i = 0; i < 20; i++)
        {
            var area = new SceneObject("area");
            var p = new Vector3((i % 5 - 2) * 6, 0.5f, (i / 5 - 2) * 6);
            area.transform.position = p;
            var box = area.AddComponent<BoxVolume>();
            box.isTrigger = true;
            box.size = new Vector3(3, 1, 3);
            area.AddComponent<Counter>();
            centres.Add(p);
            radii.Add(new Vector3(1.5f, 0.5f, 1.5f).Length());
        }

        var ch = new SceneObject("character");
        ch.transform.position = new Vector3(0.5f, 1.5f, 0.5f); // the capsule clears the blobs; the collectors reach down to them
        var capsule = ch.AddComponent<CapsuleVolume>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        var offsets = new List<Vector3> { Vector3.Zero };
        var movingRadii = new List<float> { 0.9f };
        foreach (var (centre, radius) in new[] { (new Vector3(0, -0.6f, 1.2f), 1f), (new Vector3(0, -0.6f, 2.2f), 1.2f), (new Vector3(0, 0, 0), 1.5f) })
        {
            var collector = ch.AddComponent<SphereVolume>();
            collector.isTrigger = true;
            collector.center = centre;
            collector.radius = radius;
            offsets.Add(centre);
            movingRadii.Add(radius);
        }
        _body = ch.AddComponent<Body>();
        _body.useGravity = false;
        _body.freezeRotation = true;
        _body.friction = 0;
        ch.AddComponent<Counter>();
        _character = ch.transform;
        _world = _host.Engine.GetFixedStepSystem<PhysicsWorld>();
        _centres = centres.ToArray();
        _radii = radii.ToArray();
        _movingOffsets = offsets.ToArray();
        _movingRadii = movingRadii.ToArray();

        // Settle into the steady state: pools, tree and dictionaries at their working sizes.
        _host.Step();
        for (int i = 0; i < 600; i++) PhysicsTick();
        if (_world.TriggerPairCount == 0) throw new InvalidOperationException("The collectors touch no blobs: the benchmark would measure an empty scene.");
        Console.WriteLine($"// steady state: {_world.TriggerPairCount} trigger pairs, {_world.VolumeCount} volumes");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Walks 4 units per second, turning round every 3 seconds, so blobs keep entering and leaving the collectors.</summary>
    private Vector3 NextTarget()
    {
        _tick++;
        var forward = (_tick / 150) % 2 == 0 ? 1f : -1f;
        return _character.position + new Vector3(forward * 4 * 0.02f, 0, 0.02f * forward);
    }

    [Benchmark(Description = "physics tick")]
    public int PhysicsTick()
    {
        _body.MovePosition(NextTarget());
        _world.Step(0.02f);
        return _world.TriggerPairCount;
    }

    [Benchmark(Baseline = true, Description = "naive all-pairs overlap")]
    public int NaiveAllPairs()
    {
        var origin = NextTarget();
        var hits = 0;
        for (int m = 0; m < _movingOffsets.Length; m++)
        {
            var c = origin + _movingOffsets[m];
            var r = _movingRadii[m];
            for (int i = 0; i < _centres.Length; i++)
            {
                var reach = r + _radii[i];
                if (Vector3.DistanceSquared(c, _centres[i]) <= reach * reach) hits++;
            }
        }
        _naiveHits = hits;
        return hits;
    }
}
