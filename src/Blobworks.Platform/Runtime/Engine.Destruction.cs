using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Runtime;

// Destruction at the end of the frame and at once.
public sealed partial class Engine
{
    private readonly List<EngineObject> _destroyQueue = new(64);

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
}
