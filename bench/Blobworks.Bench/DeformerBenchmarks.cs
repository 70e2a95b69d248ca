using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blobworks.Desktop.Rendering;
using Blobworks.Game.Content;
using Blobworks.Game.Effects;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Managers;
using Raylib_cs;
using Transform = Blobworks.Platform.Scene.Transform;

namespace Blobworks.Bench;

/// <summary>
/// One physics tick of every deformer the shipped world and first level place, in the composed game scene:
/// the effector patches (grass, crystals), the bent reeds and flags, the blended buds and their sways.
/// <list type="bullet">
/// <item>walking: the character crosses the largest grass patch back and forth at walking speed, so its
/// members are pushed and recover all the time;</item>
/// <item>with upload: the same, and every deformed mesh then goes to the GPU through the renderer's mesh
/// cache, rewritten in place (needs a display: run under <c>xvfb-run -a</c>);</item>
/// <item>untouched: every patch once the character is out of reach and all has recovered (the baseline of
/// the patches' cost: a distance check each).</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class DeformerBenchmarks
{
    private const float STEP = 0.02f;

    private HeadlessHost _host;
    private string _data;
    private Transform _character;
    private EffectorGroupDeformer[] _groups;
    private CurveShapeDeformer[] _bends;
    private SimpleBlendShape[] _blends;
    private Sway[] _sways;
    private Vector3 _from, _to;
    private int _tick;
    private MeshCache _meshes;
    private bool _window;

    private static readonly string Content = BenchContent.Folder;

    private void BuildGame()
    {
        _data = Path.Combine(Path.GetTempPath(), "blobworks-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(_data);
        _host.Engine.App.contentPath = Content;
        GameScenes.Start(_host.Engine, ContentLoader.Load(Content));
        if (!_host.StepUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started, 1200))
            throw new InvalidOperationException("the game did not start its first level");
        _character = GameManager.Instance.Character.transform;
        var objects = _host.Engine.AllObjects.Where(o => o.activeInHierarchy).ToList();
        _groups = objects.Select(o => o.GetComponent<EffectorGroupDeformer>()).Where(c => c != null).ToArray();
        _bends = objects.Select(o => o.GetComponent<CurveShapeDeformer>()).Where(c => c != null).ToArray();
        _blends = objects.Select(o => o.GetComponent<SimpleBlendShape>()).Where(c => c != null).ToArray();
        _sways = objects.Select(o => o.GetComponent<Sway>()).Where(c => c != null).ToArray();
        if (_groups.Length == 0 || _bends.Length == 0 || _blends.Length == 0) throw new InvalidOperationException("the world places no deformers");

        // Across the largest patch, from one side to the other.
        var patch = _groups.OrderByDescending(g => g.originalObjects.Length).First().transform.position;
        _from = patch + new Vector3(-3, 0, 0);
        _to = patch + new Vector3(3, 0, 0);
    }

    [GlobalSetup(Targets = new[] { nameof(WalkingTick) })]
    public void SetUpWalking()
    {
        BuildGame();
        for (int i = 0; i < 600; i++) WalkingTick();
        if (_groups.Sum(g => g.DisplacedCount) == 0) throw new InvalidOperationException("walking pushed nothing aside");
    }

    [GlobalSetup(Targets = new[] { nameof(WalkingTickWithUpload) })]
    public void SetUpUpload()
    {
        BuildGame();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "bench");
        _window = Raylib.IsWindowReady();
        if (!_window) throw new InvalidOperationException("no window could be opened: run the benchmark under xvfb-run -a");
        _meshes = new MeshCache();
        for (int i = 0; i < 600; i++) WalkingTickWithUpload();
        if (_meshes.InPlaceUpdates == 0) throw new InvalidOperationException("no deformed mesh was rewritten in place");
    }

    [GlobalSetup(Targets = new[] { nameof(UntouchedTick) })]
    public void SetUpUntouched()
    {
        BuildGame();
        // Out of everyone's reach, and long enough for every patch to recover.
        _character.position = new Vector3(0, 60, 0);
        for (int i = 0; i < 600; i++) GroupsTick();
        if (_groups.Any(g => !g.IsSettled)) throw new InvalidOperationException("a patch did not recover");
    }

    [GlobalCleanup]
    public void TearDown()
    {
        if (_groups != null)
            Console.WriteLine($"// {_groups.Length} patches of {_groups.Sum(g => g.originalObjects.Length)} members, {_bends.Length} bent and {_blends.Length} blended meshes" +
                              (_meshes != null ? $"; {_meshes.InPlaceUpdates} in-place uploads" : ""));
        _meshes?.Dispose();
        if (_window) Raylib.CloseWindow();
        _host?.Dispose();
        try { if (_data != null) Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>The character one tick further along its walk, back and forth across the patch.</summary>
    private void Walk()
    {
        _tick++;
        var t = _tick % 120 / 60f;
        _character.position = Vector3.Lerp(_from, _to, t <= 1 ? t : 2 - t);
    }

    private void DeformersTick()
    {
        var time = _tick * (double)STEP;
        foreach (var s in _sways) s.SwayTo(time);
        foreach (var b in _bends) b.Tick();
        foreach (var b in _blends) b.Tick();
        GroupsTick();
    }

    private void GroupsTick()
    {
        foreach (var g in _groups) g.Tick(STEP);
    }

    [Benchmark(Baseline = true, Description = "tick: every patch, untouched and recovered")]
    public void UntouchedTick() => GroupsTick();

    [Benchmark(Description = "tick: every deformer, character walking through grass")]
    public void WalkingTick()
    {
        Walk();
        DeformersTick();
    }

    [Benchmark(Description = "tick: every deformer walking, deformed meshes uploaded in place")]
    public void WalkingTickWithUpload()
    {
        Walk();
        DeformersTick();
        foreach (var b in _bends) _meshes.Get(b.deformingMesh);
        foreach (var b in _blends) _meshes.Get(b.deformingMesh);
    }
}
