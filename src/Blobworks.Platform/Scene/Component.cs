using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using System.Collections;

namespace Blobworks.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below; a hook that is not overridden
/// costs nothing per frame (the engine only lists components whose type overrides it).
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    // The newest running routine; the others follow through the records (no list per component).
    internal Routine NewestRoutine;
    // Where the engine's frame-hook lists hold this component (-1: not listed).
    internal int UpdateSlot = -1, FixedUpdateSlot = -1, LateUpdateSlot = -1;

    public SceneObject sceneObject { get; private set; }
    public Transform transform => sceneObject.transform;
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    protected Engine Engine => sceneObject.engine;

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        name = owner.name;
    }

    /// <summary>Whether the component takes part in frame work. Switching calls the enable and disable hooks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (sceneObject == null || IsDestroyed) return;
            sceneObject.engine.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && sceneObject != null && sceneObject.ActiveInHierarchy && !IsDestroyed;

    // ---- hooks ----
    /// <summary>Creation: once, when the component first exists on an active object.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    /// <summary>First frame: once, before the component's first frame tick.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    // The engine calls the hooks through these, so overrides everywhere are plain 'protected override'.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    // ---- timed routines ----

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first wait now, then resumes it as its waits end.
    /// Deactivating the scene object or destroying the component stops it.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        if (sceneObject == null || !sceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Error($"Routine of {this} not started: its scene object is inactive or destroyed.");
            return default;
        }
        return sceneObject.engine.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle routine) => routine.Stop();

    public void StopAllRoutines()
    {
        // Newest first; each stop unlinks the routine from the head.
        while (NewestRoutine is { } r)
        {
            if (r.IsRunning) r.Stop();
            else NewestRoutine = null; // never listed once stopped; kept from looping all the same
        }
    }

    // ---- conveniences ----
    public T GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public static void Destroy(EngineObject obj) => SceneObject.Destroy(obj);
}
