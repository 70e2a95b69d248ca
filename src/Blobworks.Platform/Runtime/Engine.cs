using System.Threading;
using System.Numerics;
using System.Reflection;

namespace Blobworks.Platform;

/// <summary>
/// One running game: the scene's objects and components, the clocks, the frame loop and the services it
/// drives (physics systems, timed routines, the main thread's task queue, tweens). Everything runs on the
/// thread that steps it. <see cref="Current"/> is the engine the static facades (Time, Application, ...) read.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine _threadCurrent;
    private static Engine _globalCurrent;

    /// <summary>The engine of the calling thread when one was made there, else the last one made.</summary>
    public static Engine Current => _threadCurrent ?? _globalCurrent;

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

    /// <summary>Every live scene object, in creation order.</summary>
    internal List<SceneObject> Objects
    {
        get
        {
            if (_objectHoles > 0) CompactObjects();
            return _objects;
        }
    }
    public IReadOnlyList<SceneObject> AllObjects => Objects;

    // A destroyed object leaves a hole in its slot, closed the next time the list is read, so that
    // destroying a level of thousands of objects costs a constant per object instead of a search each.
    private readonly List<SceneObject> _objects = new();
    private int _objectHoles;

    private readonly HookList _updaters = new(HookKind.Update);
    private readonly HookList _fixedUpdaters = new(HookKind.FixedUpdate);
    private readonly HookList _lateUpdaters = new(HookKind.LateUpdate);
    // Sized for a busy frame of play (pulled blobs leaving, pooled objects starting), so play does not grow them.
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _awakeQueue = new();
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private int _creationDepth;
    private int _pendingSceneLoad = -1;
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
        _threadCurrent = this;
        if (shareAsCurrent) _globalCurrent = this;
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainQueue);
    }

    // ---- systems ----

    /// <summary>Adds a system stepped once per physics tick, after the components' physics-tick hooks.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);
    public T GetFixedStepSystem<T>() where T : class, IFixedStepSystem
    {
        foreach (var s in _fixedSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a system updated once per frame after the frame hooks (before timed routines).</summary>
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);
    public T GetFrameSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _frameSystems) if (s is T t) return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame: clocks, physics ticks, frame hooks, routines, task queue, late work, tweens, drawing, end of frame.</summary>
    public void Step()
    {
        _threadCurrent = this;
        if (_shareAsCurrent) _globalCurrent = this;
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

    // ---- creation ----

    /// <summary>Defers creation hooks until the matching <see cref="EndCreation"/>, so that a whole tree exists first.</summary>
    public void BeginCreation() => _creationDepth++;

    /// <summary>True while a batch begun by <see cref="BeginCreation"/> is open (a template being copied, a scene being built).</summary>
    public bool InCreation => _creationDepth > 0;

    public void EndCreation()
    {
        if (--_creationDepth > 0) return;
        // Creation hooks of everything built in the batch, then the enable hooks, in creation order.
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            if (c.IsDestroyed || c.Awoken || !c.sceneObject.ActiveInHierarchy) continue;
            CallAwake(c);
        }
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            if (c.Awoken && c.isActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
        }
        _awakeQueue.Clear();
    }

    public SceneObject Instantiate(Template template, Transform parent, Vector3? position, Quaternion? rotation)
    {
        BeginCreation();
        SceneObject obj;
        try
        {
            obj = template.Build();
            if (parent != null) obj.transform.SetParent(parent, false);
            if (rotation.HasValue) obj.transform.rotation = rotation.Value;
            if (position.HasValue) obj.transform.position = position.Value;
        }
        finally
        {
            EndCreation();
        }
        return obj;
    }

    /// <summary>
    /// Copies <paramref name="template"/> into a tree that stays switched off until it is first switched on:
    /// its creation and enable hooks wait until then and run in the order they would have run here, as one
    /// batch. Lets a tree be made frames before it is needed, so the frame that needs it only switches it on.
    /// </summary>
    public SceneObject InstantiateDormant(Template template, Vector3 position, Quaternion rotation)
    {
        BeginCreation();
        var first = _awakeQueue.Count;
        SceneObject obj;
        try
        {
            obj = template.Build();
            obj.transform.rotation = rotation;
            obj.transform.position = position;
            obj.SetActive(false);
            obj.HeldCreation = _awakeQueue.GetRange(first, _awakeQueue.Count - first);
            _awakeQueue.RemoveRange(first, _awakeQueue.Count - first);
        }
        finally
        {
            EndCreation();
        }
        return obj;
    }

    // A dormant tree switched on for the first time: its held hooks first, in their order, then whatever was added since.
    private void WakeDormant(SceneObject obj)
    {
        var held = obj.HeldCreation;
        obj.HeldCreation = null;
        BeginCreation();
        try
        {
            _awakeQueue.AddRange(held);
            PropagateActive(obj, true);
        }
        finally
        {
            EndCreation();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var hooks = HookMask.Of(c.GetType());
        if ((hooks & Hooks.Update) != 0) _updaters.Add(c);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0) _lateUpdaters.Add(c);
        if (_creationDepth > 0)
        {
            _awakeQueue.Add(c);
            return;
        }
        if (!c.sceneObject.ActiveInHierarchy) return;
        CallAwake(c);
        if (c.isActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
    }

    private void CallAwake(Component c)
    {
        c.Awoken = true;
        Guard(c, static x => x.InvokeAwake(), "creation hook");
    }

    private void CallEnable(Component c)
    {
        if (c.IsDestroyed) return;
        c.EnabledCalled = true;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        Guard(c, static x => x.InvokeOnEnable(), "enable hook");
    }

    private void CallDisable(Component c)
    {
        c.EnabledCalled = false;
        Guard(c, static x => x.InvokeOnDisable(), "disable hook");
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.sceneObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.enabled && !c.EnabledCalled) CallEnable(c);
        else if (!c.enabled && c.EnabledCalled) CallDisable(c);
    }

    /// <summary>Components waiting for their first frame (for diagnostics and tests).</summary>
    public int PendingStartCount => _pendingStart.Count;

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components created by a first-frame hook get theirs in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Destroyed (or about to be) components never start. One switched off before its first frame
            // leaves the list; its enable hook queues it again (so pooled copies waiting inactive cost nothing).
            if (c.IsDestroyed || c.IsDestroyPending || !c.isActiveAndEnabled)
            {
                _pendingStart[i] = null;
                c.StartQueued = false;
                continue;
            }
            _pendingStart[i] = null;
            c.Started = true;
            Guard(c, static x => x.InvokeStart(), "first-frame hook");
        }
        _pendingStart.RemoveAll(static c => c == null);
    }

    // ---- activation ----

    internal void PropagateActive(SceneObject obj, bool active)
    {
        if (obj.ActiveInHierarchy == active) return;
        if (active && obj.HeldCreation != null)
        {
            WakeDormant(obj);
            return;
        }
        obj.ActiveInHierarchy = active;
        var comps = obj.Components;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (!c.Awoken)
                {
                    if (_creationDepth > 0) { _awakeQueue.Add(c); continue; }
                    CallAwake(c);
                }
                if (c.isActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
            }
        }
        else SwitchOffComponents(obj);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (child.activeSelf) PropagateActive(child, active);
        }
    }

    // ---- destruction ----

    public void Destroy(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes an object or component now instead of at the end of the frame.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is SceneObject so) DestroyObjectNow(so);
        else if (obj is Component c) DestroyComponentNow(c);
    }

    private void ProcessDestroyQueue()
    {
        // Destroy hooks may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        DestroyGradualBatch();
    }

    // ---- work spread over frames ----

    /// <summary>
    /// Items (blobs made, say) of the work handed to <see cref="RunGradually"/> done per frame. A count, not a
    /// slice of time, so that a run plays out the same on any machine (recordings replay to the same state).
    /// </summary>
    public int GradualWorkPerFrame = 100;

    private readonly List<IGradualWork> _gradualWork = new();

    /// <summary>
    /// Has <paramref name="work"/> done at the end of this frame and the next ones, <see cref="GradualWorkPerFrame"/>
    /// items a frame shared by all such work in the order it was handed over, until it reports that it is done.
    /// </summary>
    public void RunGradually(IGradualWork work)
    {
        if (work != null) _gradualWork.Add(work);
    }

    /// <summary>Work handed to <see cref="RunGradually"/> that is not done yet.</summary>
    public int GradualWorkPending => _gradualWork.Count;

    private void RunGradualWork()
    {
        if (_gradualWork.Count == 0) return;
        var allowance = GradualWorkPerFrame;
        // Work handed over during the pass waits for the next frame.
        var n = _gradualWork.Count;
        for (int i = 0; i < n && _gradualWork.Count > 0 && allowance > 0; i++)
        {
            var work = _gradualWork[0];
            bool done;
            try { done = work.Continue(ref allowance); }
            catch (Exception e)
            {
                Log.Error($"gradual work {work} failed: {e}");
                done = true;
            }
            if (!done) break;
            _gradualWork.RemoveAt(0);
        }
    }

    // ---- gradual destruction ----

    /// <summary>Objects that <see cref="DestroyGradually"/> lets go of per frame (about 1.5 ms of blobs).</summary>
    public int GraduallyDestroyedPerFrame = 500;

    // Trees waiting to be destroyed gradually, in the order asked, and the walk through the current one:
    // each entry an object and the index of its next child to go down to (children before parents).
    private readonly Queue<(SceneObject root, Action destroyed)> _gradualRoots = new();
    private Action _gradualDestroyed;
    private readonly List<(SceneObject obj, int next)> _gradualWalk = new();

    /// <summary>
    /// Destroys <paramref name="root"/> and everything below it at the end of this frame and the next ones,
    /// <see cref="GraduallyDestroyedPerFrame"/> objects a frame, children before parents, the root last; each
    /// object is switched off and destroyed as <see cref="Destroy"/> does. A tree of thousands of objects (a
    /// level) leaves without one frame paying for all of it, even for finding its objects (the tree is
    /// walked as it goes); a small one leaves at the end of this frame.
    /// Move the tree out of sight first: what is not destroyed yet goes on as it is.
    /// </summary>
    /// <param name="destroyed">called once the root is destroyed, at the end of that frame</param>
    public void DestroyGradually(SceneObject root, Action destroyed = null)
    {
        if (root == null || root.IsDestroyed || root.IsDestroyPending) return;
        root.IsDestroyPending = true;
        _gradualRoots.Enqueue((root, destroyed));
    }

    /// <summary>Trees that <see cref="DestroyGradually"/> has not finished destroying.</summary>
    public int GraduallyDestroyedTrees => _gradualRoots.Count + (_gradualWalk.Count > 0 ? 1 : 0);

    private void DestroyGradualBatch()
    {
        for (int n = 0; n < GraduallyDestroyedPerFrame;)
        {
            if (_gradualWalk.Count == 0)
            {
                if (_gradualRoots.Count == 0) return;
                var (root, destroyed) = _gradualRoots.Dequeue();
                _gradualDestroyed = destroyed;
                if (!root.IsDestroyed) _gradualWalk.Add((root, 0));
                else TellGraduallyDestroyed();
                continue;
            }
            var top = _gradualWalk.Count - 1;
            var (obj, next) = _gradualWalk[top];
            if (obj.IsDestroyed) { _gradualWalk.RemoveAt(top); continue; }
            // Down to the next child still standing; the object goes once all of them have.
            var children = obj.transform.Children;
            while (next < children.Count && children[next].sceneObject.IsDestroyed) next++;
            if (next < children.Count)
            {
                _gradualWalk[top] = (obj, next + 1);
                _gradualWalk.Add((children[next].sceneObject, 0));
                continue;
            }
            _gradualWalk.RemoveAt(top);
            n++;
            if (top == 0)
            {
                DestroyObjectNow(obj); // the root, last, leaves its parent
                TellGraduallyDestroyed();
            }
            else
            {
                // Below the root the tree keeps its shape until the root goes, as a tree destroyed at once does;
                // the walk has been through every child, so the object goes alone (a heap of thousands of
                // destroyed blobs is not looked through again).
                DestroyAlone(obj);
            }
        }
    }

    private void TellGraduallyDestroyed()
    {
        var destroyed = _gradualDestroyed;
        _gradualDestroyed = null;
        if (destroyed == null) return;
        try { destroyed(); }
        catch (Exception e) { Log.Error($"the end of a gradual destruction failed: {e}"); }
    }

    /// <summary>Switches off and destroys an object whose children are destroyed already.</summary>
    private void DestroyAlone(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = false;
            SwitchOffComponents(obj);
        }
        DestroyComponentsOf(obj);
    }

    private void SwitchOffComponents(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.StopAllRoutines();
            if (c.EnabledCalled) CallDisable(c);
        }
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) PropagateActive(obj, false);
        DestroyTree(obj);
        obj.transform.DetachFromParentSilently();
    }

    private void DestroyTree(SceneObject obj)
    {
        DestroyComponentsOf(obj);
        // A child destroyed already (by a gradual destroy, children first) took its own tree with it.
        var children = obj.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (!children[i].sceneObject.IsDestroyed) DestroyTree(children[i].sceneObject);
    }

    private void DestroyComponentsOf(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.StopAllRoutines();
            if (c.Awoken) Guard(c, static x => x.InvokeOnDestroy(), "destruction hook");
            MarkComponentDestroyed(c);
        }
        obj.IsDestroyed = true;
        RemoveObject(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.EnabledCalled) CallDisable(c);
        if (c.Awoken) Guard(c, static x => x.InvokeOnDestroy(), "destruction hook");
        MarkComponentDestroyed(c);
        c.sceneObject.RemoveComponent(c);
    }

    private void MarkComponentDestroyed(Component c)
    {
        c.IsDestroyed = true;
        _updaters.Remove(c);
        _fixedUpdaters.Remove(c);
        _lateUpdaters.Remove(c);
    }

    internal void AddObject(SceneObject obj)
    {
        obj.ObjectSlot = _objects.Count;
        _objects.Add(obj);
    }

    private void RemoveObject(SceneObject obj)
    {
        var slot = obj.ObjectSlot;
        obj.ObjectSlot = -1;
        if (slot < 0 || slot >= _objects.Count || _objects[slot] != obj) return;
        _objects[slot] = null;
        _objectHoles++;
    }

    private void CompactObjects()
    {
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var o = _objects[r];
            if (o == null) continue;
            o.ObjectSlot = w;
            _objects[w++] = o;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _objectHoles = 0;
    }

    // ---- scenes ----

    /// <summary>Loads a scene by build index at the end of the current frame, replacing the objects of the current one.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Has(buildIndex)) throw new ArgumentException($"No scene with build index {buildIndex} is registered.");
        _pendingSceneLoad = buildIndex;
    }

    /// <summary>Loads a scene now (used by hosts for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var builder = Scenes.Get(buildIndex);
        var present = Objects.ToArray();
        for (int i = present.Length - 1; i >= 0; i--)
        {
            var o = present[i];
            if (!o.IsDestroyed && o.transform.parent == null && !o.persistent) DestroyObjectNow(o);
        }
        ActiveSceneIndex = buildIndex;
        BeginCreation();
        try { builder(this); }
        finally { EndCreation(); }
    }

    public int ActiveSceneIndex { get; private set; } = -1;

    private void LoadPendingScene()
    {
        var index = _pendingSceneLoad;
        _pendingSceneLoad = -1;
        LoadSceneNow(index);
    }

    // ---- quitting and shutdown ----

    /// <summary>Raises the quitting notification once: application-quit hooks, then <see cref="ApplicationState.quitting"/> handlers.</summary>
    public void NotifyQuitting()
    {
        if (App.HasQuit) return;
        App.HasQuit = true;
        foreach (var o in Objects.ToArray())
        foreach (var c in o.Components.ToArray())
            if (!c.IsDestroyed && c.Awoken) Guard(c, static x => x.InvokeOnApplicationQuit(), "quit hook");
        try { App.RaiseQuitting(); }
        catch (Exception e) { Log.Error($"Quitting handler failed: {e}"); }
    }

    /// <summary>Destroys every object now (running destruction hooks) and restores the thread's previous task queue.</summary>
    public void Shutdown()
    {
        var present = Objects.ToArray();
        for (int i = present.Length - 1; i >= 0; i--)
            if (!present[i].IsDestroyed && present[i].transform.parent == null) DestroyObjectNow(present[i]);
        present = Objects.ToArray();
        for (int i = present.Length - 1; i >= 0; i--) DestroyObjectNow(present[i]);
        // Systems may hold native memory (the physics scene does).
        foreach (var s in _fixedSystems) (s as IDisposable)?.Dispose();
        foreach (var s in _frameSystems) (s as IDisposable)?.Dispose();
        // Saves handed to the file writer during play are on disk when the engine is gone.
        FileWrites.Flush();
        if (SynchronizationContext.Current == MainQueue) SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_threadCurrent == this) _threadCurrent = null;
    }

    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{what} of {c} failed: {e}"); }
    }

    private enum HookKind { Update, FixedUpdate, LateUpdate }

    /// <summary>
    /// Components with one frame hook, run in order. Each component knows its slot, so a removal leaves a
    /// hole in constant time; holes are closed in one sweep before the next pass.
    /// </summary>
    private sealed class HookList
    {
        private readonly HookKind _kind;
        private Component[] _items = new Component[64];
        private int _count;
        private bool _holes;
        private int _running;

        public HookList(HookKind kind) => _kind = kind;

        private ref int Slot(Component c)
        {
            if (_kind == HookKind.Update) return ref c.UpdateSlot;
            if (_kind == HookKind.FixedUpdate) return ref c.FixedUpdateSlot;
            return ref c.LateUpdateSlot;
        }

        public void Add(Component c)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            Slot(c) = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            ref var slot = ref Slot(c);
            var i = slot;
            slot = -1;
            if (i < 0 || i >= _count || _items[i] != c) return;
            _items[i] = null;
            _holes = true;
        }

        public void Run(Action<Component> hook)
        {
            if (_holes && _running == 0) Compact();
            _running++;
            try
            {
                var n = _count; // components added during the pass wait for the next one
                for (int i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c == null || !c.Started || !c.isActiveAndEnabled || c.IsDestroyPending) continue;
                    try { hook(c); }
                    catch (Exception e) { Log.Error($"frame hook of {c} failed: {e}"); }
                }
            }
            finally
            {
                _running--;
            }
            if (_holes && _running == 0) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                Slot(c) = w;
                _items[w++] = c;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = false;
        }
    }
}

[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which frame hooks a component type overrides, found once per type.</summary>
internal static class HookMask
{
    // Read for every component added (thousands for a level), from the engines of any thread: no lock to read.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.TryGetValue(type, out var h) ? h : Cache.GetOrAdd(type, Find(type));

    private static Hooks Find(Type type)
    {
        var h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
        return h;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components are classes of the game's own assemblies, which the Play build keeps whole (TrimmerRootAssembly), so their frame hooks are all there.")]
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A service stepped once per physics tick (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

/// <summary>Work that <see cref="Engine.RunGradually"/> spreads over frames.</summary>
public interface IGradualWork
{
    /// <summary>Does up to <paramref name="allowance"/> items of the work, taking off each item done; returns true when all of it is done.</summary>
    bool Continue(ref int allowance);
}

/// <summary>A service updated once per frame after the components' frame hooks.</summary>
public interface IFrameSystem
{
    void FrameUpdate();
}

