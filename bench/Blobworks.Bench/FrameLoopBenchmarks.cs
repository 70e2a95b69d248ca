/*
 * Compares the cost of stepping one frame under different loads with a plain loop of virtual
 * calls. Setup builds three hosts and an array of call targets once; each benchmark then advances
 * only its own host or array, so counters and timer progress carry over between invocations.
 * Subtracting the empty frame's time from the other two frames leaves roughly the cost of the
 * hooks or the timers.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Quill.Helpers;

namespace Blobworks.Bench;

/// <summary>
/// One frame of a scene whose components each have a frame hook, and of a set of running looping timers;
/// the baseline is a plain virtual call per component measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    public const int Components = 10_000;
    public const int Timers = 1_000;

    private HeadlessHost _hooks, _timers, _empty;
    private VirtualTarget[] _plain;

    public sealed class Ticker : Component
    {
        public int count;
        protected override void Update() => count++;
    }

    public class VirtualTarget
    {
        public int count;
        [MethodImpl(MethodImplOptions.NoInlining)]
        public virtual void Tick() => count++;
    }

    public sealed class DerivedTarget : VirtualTarget
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void Tick() => count += 2;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost();
        _empty.StepFrames(10);

        // Neither the scene objects nor the timers are handed a host, so each batch is created
        // directly after its own host; keep this order.
        _hooks = new HeadlessHost();
        for (int i = 0; i < Components; i++) new SceneObject("c").AddComponent<Ticker>();
        _hooks.StepFrames(10);

        _timers = new HeadlessHost();
        // Intervals run from 0.05 to 0.11 s (i = 9 gives 0.07), which spreads expiries over
        // different frames; looping keeps the load from running out.
        for (int i = 0; i < Timers; i++) new Timer(0.05f + i % 7 * 0.01f, loop: true, callback: static () => { });
        _timers.StepFrames(10);

        _plain = new VirtualTarget[Components];
        // Alternating two types keeps the call site from seeing a single target that the JIT could
        // guess and call directly.
        for (int i = 0; i < Components; i++) _plain[i] = i % 2 == 0 ? new VirtualTarget() : new DerivedTarget();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hooks.Dispose();
        _timers.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true, Description = "10,000 plain virtual calls")]
    public void PlainVirtualCalls()
    {
        var arr = _plain;
        for (int i = 0; i < arr.Length; i++) arr[i].Tick();
    }

    [Benchmark(Description = "frame: 10,000 components with a frame hook")]
    public void FrameWithHooks() => _hooks.Step();

    [Benchmark(Description = "frame: 1,000 looping timers")]
    public void FrameWithTimers() => _timers.Step();

    [Benchmark(Description = "frame: empty scene")]
    public void EmptyFrame() => _empty.Step();
}
