namespace Blobworks.Platform;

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

    internal static void SendTrigger(SceneObject target, ContactPhase phase, Volume other)
    {
        if (target == null || target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ReceivesContacts) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.OnTriggerEnter(other); break;
                    case ContactPhase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"trigger hook of {c} failed: {e}");
            }
        }
    }

    internal static void SendCollision(SceneObject target, ContactPhase phase, Collision collision)
    {
        if (target == null || target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ReceivesContacts) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.OnCollisionEnter(collision); break;
                    case ContactPhase.Stay: c.OnCollisionStay(collision); break;
                    default: c.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"collision hook of {c} failed: {e}");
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
