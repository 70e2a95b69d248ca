namespace Blobworks.Platform;

/// <summary>
/// Keeps the static volumes on its object and below out of the physics scene while <see cref="holding"/>:
/// a level section sliding in or out moves thousands of static volumes at once, and re-placing each of them
/// every physics tick would cost the slide a constant per volume per tick. Held volumes take no part in
/// contacts at once; those already in the scene leave it, and on release they join it, a batch per tick
/// (<see cref="PhysicsWorld.VolumesMovedPerTick"/>), so no single frame pays for all of them.
/// Volumes on a body are not held: the body carries them.
/// </summary>
public sealed class PhysicsHold : Component
{
    private bool _holding = true;
    private readonly List<Volume> _scratch = new();

    /// <summary>True (the default) while the volumes below are kept out; switching it changes that now.</summary>
    public bool holding
    {
        get => _holding;
        set
        {
            if (_holding == value) return;
            _holding = value;
            if (sceneObject == null || IsDestroyed) return;
            _scratch.Clear();
            sceneObject.GetComponentsInChildren(_scratch, includeInactive: true);
            var world = PhysicsWorld.GetOrCreate(Engine);
            foreach (var v in _scratch)
            {
                if (value) v.Hold(world);
                else if (!IsHeldAbove(v)) v.Release(world);
            }
            _scratch.Clear();
        }
    }

    /// <summary>Whether a holding hold stands on the volume's object or an ancestor.</summary>
    internal static bool IsHeldAbove(Volume v)
    {
        for (var t = v.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsHold { _holding: true, IsDestroyed: false }) return true;
        }
        return false;
    }
}
