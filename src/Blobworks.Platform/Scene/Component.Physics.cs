using Blobworks.Platform.Runtime;
using Blobworks.Platform.Simulation;

namespace Blobworks.Platform.Scene;

/// <summary>Physics and visibility hooks, and their delivery to every component of a scene object in order.</summary>
public abstract partial class Component
{
    /// <summary>Another volume began to overlap one of this object's trigger volumes, or this object's volume entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Volume other) { }
    /// <summary>Once every physics tick while the overlap lasts, resting bodies included.</summary>
    protected virtual void OnTriggerStay(Volume other) { }
    /// <summary>The overlap ended: the volumes parted, or one of them was switched off, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Volume other) { }

    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The object's renderer became visible to a camera.</summary>
    protected virtual void OnBecameVisible() { }
    /// <summary>The object's renderer is no longer visible to any camera (also when the object is switched off).</summary>
    protected virtual void OnBecameInvisible() { }

    // Contact hooks reach enabled components of active objects that have had their creation hook.
    private bool ReceivesContacts => Awoken && isActiveAndEnabled;

    internal static void SendTrigger(SceneObject target, ContactPhase phase, Volume other) =>
        SendContact(target, phase, other, static (c, p, v) =>
        {
            switch (p)
            {
                case ContactPhase.Enter: c.OnTriggerEnter(v); break;
                case ContactPhase.Stay: c.OnTriggerStay(v); break;
                default: c.OnTriggerExit(v); break;
            }
        }, "trigger");

    internal static void SendCollision(SceneObject target, ContactPhase phase, Collision collision) =>
        SendContact(target, phase, collision, static (c, p, col) =>
        {
            switch (p)
            {
                case ContactPhase.Enter: c.OnCollisionEnter(col); break;
                case ContactPhase.Stay: c.OnCollisionStay(col); break;
                default: c.OnCollisionExit(col); break;
            }
        }, "collision");

    /// <summary>Delivers one contact notification to every receiving component of the object, in component order.</summary>
    private static void SendContact<T>(SceneObject target, ContactPhase phase, T arg, Action<Component, ContactPhase, T> hook, string kind)
    {
        if (target == null || target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ReceivesContacts) continue;
            try
            {
                hook(c, phase, arg);
            }
            catch (Exception e)
            {
                Log.Error($"{kind} hook of {c} failed: {e}");
            }
        }
    }

    /// <summary>
    /// Visibility reaches enabled components even on an inactive object, because switching an object off is
    /// itself what makes its renderer invisible; components decide whether that matters to them.
    /// </summary>
    internal static void SendVisibility(SceneObject target, bool visible)
    {
        if (target == null || target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken || c.IsDestroyed || !c.enabled) continue;
            try
            {
                if (visible) c.OnBecameVisible();
                else c.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Log.Error($"visibility hook of {c} failed: {e}");
            }
        }
    }
}
