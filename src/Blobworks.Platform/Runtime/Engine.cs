using Blobworks.Platform.Loading;
using Blobworks.Platform.Randomness;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Storage;
using Blobworks.Platform.Tweening;
using System.Threading;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// One running game: the scene's objects and components, the clocks, the frame loop and the services it
/// drives (physics systems, timed routines, the main thread's task queue, tweens). Everything runs on the
/// thread that steps it. <see cref="Current"/> is the engine the static facades (Time, Application, ...) read.
/// </summary>
/// <remarks>
/// The engine is split by concern into partial files: Engine.Creation (creation batches and the creation,
/// enable and first-frame hooks), Engine.Activation, Engine.Destruction (at the end of the frame or at once),
/// Engine.GradualDestruction and Engine.GradualWork (spread over frames), Engine.Scenes, Engine.Quit,
/// Engine.Hooks (the frame hook lists), Engine.Systems and Engine.Objects. The frame itself is <see cref="Step"/>, here.
/// </remarks>
public sealed partial class Engine
{
    // The frame, in order:
    //  1. this engine becomes the thread's current one and its task queue the thread's context;
    //  2. the collection pacer's young collection, the clocks' new frame, tasks put off to this frame released;
    //  3. first-frame hooks of the components that are waiting for them;
    //  4. each physics tick due: physics-tick hooks, the physics-tick systems (the physics scene), then the
    //     first-frame hooks of what those made;
    //  5. frame hooks, frame systems, timed routines, real-time timers, the task queue;
    //  6. late frame hooks, tweens, drawing, routines waiting for the end of the frame;
    //  7. gradual work, then the destruction queue and a batch of gradual destruction;
    //  8. a scene load asked for during the frame; the clocks' end of frame; the caller's context back.

    /// <summary>Runs one frame: clocks, physics ticks, frame hooks, routines, task queue, late work, tweens, drawing, end of frame.</summary>
    public void Step()
    {
        BecomeCurrent();
        InFrame = true;
        // Work started inside the frame resumes through this engine's queue, whatever context the caller had.
        var callerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainQueue);
        CollectionPacer.AtFrameStart();
        Clock.BeginFrame();
        MainQueue.ReleaseNextFrame();

        RunPendingStarts();
        while (Clock.NextFixedStep())
        {
            _fixedUpdaters.Run(static c => c.InvokeFixedUpdate());
            for (int i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].Step(Clock.fixedDeltaTimeF);
            Clock.EndFixedStep();
            RunPendingStarts();
        }

        _updaters.Run(static c => c.InvokeUpdate());
        for (int i = 0; i < _frameSystems.Count; i++) _frameSystems[i].FrameUpdate();
        Routines.RunFrame();
        RealtimeTimers.Fire(Clock.realtimeSinceStartupAsDouble);
        MainQueue.Drain();
        _lateUpdaters.Run(static c => c.InvokeLateUpdate());
        Tweens.Update(Clock.deltaTimeF);
        Render?.Invoke();
        Routines.RunEndOfFrame();
        RunGradualWork();
        ProcessDestroyQueue();
        if (_pendingSceneLoad >= 0) LoadPendingScene();
        Clock.EndFrame();
        InFrame = false;
        SynchronizationContext.SetSynchronizationContext(callerContext);
    }

    /// <summary>True while <see cref="Step"/> runs (work started between frames resumes in the very next one).</summary>
    public bool InFrame { get; private set; }

    [ThreadStatic] private static Engine _threadCurrent;
    // The engine of the flow of work that made or last stepped one: threads and tasks started from it find it
    // too, so that engines side by side in one process (tests) each reach their own from their helpers.
    private static readonly AsyncLocal<Engine> _flowCurrent = new();
    private static Engine _globalCurrent;

    /// <summary>
    /// The engine of the calling thread when one was made or stepped there, else the one of the flow of work the
    /// thread was started from, else the last one made.
    /// </summary>
    public static Engine Current => _threadCurrent ?? _flowCurrent.Value ?? _globalCurrent;

    /// <summary>The engine made or last stepped on the calling thread, if any (no flow's, no other thread's).</summary>
    public static Engine OfThisThread => _threadCurrent;

    private void BecomeCurrent()
    {
        _threadCurrent = this;
        if (!_shareAsCurrent) return;
        if (_flowCurrent.Value != this) _flowCurrent.Value = this;
        _globalCurrent = this;
    }

    public FrameClock Clock { get; } = new();
    public MainThreadQueue MainQueue { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; } = new();
    /// <summary>Young collections at the start of a frame, inside it; off unless the host sets a budget (a program's one game does, tests' many engines in one process do not).</summary>
    public CollectionPacer CollectionPacer { get; } = new();
    public RealtimeTimers RealtimeTimers { get; }
    public SceneCatalog Scenes { get; } = new();
    public ApplicationState App { get; } = new();
    public RandomSource Random { get; } = new(0);
    public ResourceStore Resources { get; } = new();
    public PreferenceStore PreferenceStore { get; set; }

    /// <summary>Per-engine services of the other layers, by type (see EngineServices).</summary>
    internal readonly Dictionary<Type, object> Services = new();

    private readonly SynchronizationContext _previousContext;

    /// <summary>Drawing of the finished frame; set by a host that has a window.</summary>
    public Action Render;

    private readonly bool _shareAsCurrent;

    /// <param name="shareAsCurrent">False keeps the engine to its own thread: it never becomes the current engine of other threads (a background rehearsal).</param>
    public Engine(IRealClock realClock = null, bool shareAsCurrent = true)
    {
        Clock.RealClock = realClock ?? new ManualClock();
        Clock.ResetReal();
        Routines = new RoutineScheduler(this);
        RealtimeTimers = new RealtimeTimers(Clock, MainQueue);
        _shareAsCurrent = shareAsCurrent;
        BecomeCurrent();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainQueue);
    }
}
