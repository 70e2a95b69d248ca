using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Runtime;

// Creation of objects and components: creation batches, templates and dormant trees, the creation and enable hooks, and the first-frame hooks.
public sealed partial class Engine
{
    // Sized for a busy frame of play (pulled blobs leaving, pooled objects starting), so play does not grow them.
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _awakeQueue = new();

    private int _creationDepth;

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
}
