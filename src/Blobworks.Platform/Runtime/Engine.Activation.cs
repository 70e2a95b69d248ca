/*
 * Carries an on or off state down a tree, each object's components before its children, and stops
 * where the state already matches. Switching on wakes components or leaves them to an open
 * creation batch; SwitchOffComponents also serves gradual destruction, which walks the children
 * itself.
 */
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Runtime;

// Switching objects on and off: the enable and disable hooks down a tree.
public sealed partial class Engine
{
    internal void PropagateActive(SceneObject obj, bool active)
    {
        if (obj.ActiveInHierarchy == active) return;
        // WakeDormant clears HeldCreation before calling back here, so the second pass goes on
        // below instead of looping.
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
                    // EndCreation wakes these later; one queued twice is skipped once Awoken.
                    if (_creationDepth > 0) { _awakeQueue.Add(c); continue; }
                    CallAwake(c);
                }
                // Checked after the creation hook, which may itself have changed the enabled
                // state.
                if (c.isActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
            }
        }
        else SwitchOffComponents(obj);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            // A child switched off itself keeps its whole subtree off.
            if (child.activeSelf) PropagateActive(child, active);
        }
    }

    private void SwitchOffComponents(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // Routines stop even on a component whose enable hook never ran.
            c.StopAllRoutines();
            if (c.EnabledCalled) CallDisable(c);
        }
    }
}
