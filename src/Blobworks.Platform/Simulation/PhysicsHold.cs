using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Simulation;

/// <summary>
/// Keeps the static volumes on its object and below out of the physics scene while <see cref="holding"/>:
/// a level section sliding in or out moves thousands of static volumes at once, and re-placing each of them
/// every physics tick would cost the slide a constant per volume per tick. Held volumes take no part in
/// contacts at once; those already in the scene leave it, and on release they join it, a batch per tick
/// (<see cref="PhysicsWorld.VolumesMovedPerTick"/>), so no single frame pays for all of them.
/// Volumes on a body are not held: the body carries them.
/// <para>
/// Each volume that is switched on below a hold becomes a member of the nearest hold above it, and each
/// hold of the nearest outer one, so switching a hold visits its members only, never the tree below it.
/// </para>
/// </summary>
public sealed class PhysicsHold : Component
{
    private bool _holding = true;
    private PhysicsHold _outer;
    private readonly List<Volume> _members = new();
    private readonly List<PhysicsHold> _inner = new();
    private int _innerSlot = -1;
    private bool _gone;

    /// <summary>The static body the physics scene carries this section's static volumes on (see PhysicsWorld).</summary>
    internal Jitter2.Dynamics.RigidBody StaticBody;

    /// <summary>True (the default) while the volumes below are kept out; switching it changes that now.</summary>
    public bool holding
    {
        get => _holding;
        set
        {
            if (_holding == value) return;
            var before = HeldHere;
            _holding = value;
            if (sceneObject == null || _gone || HeldHere == before) return;
            Apply(HeldHere);
        }
    }

    /// <summary>
    /// The outermost hold this one is nested in (itself when none): its static body carries the volumes of every
    /// hold inside it, so a section is one body however its holds are nested.
    /// </summary>
    internal PhysicsHold Section
    {
        get
        {
            var hold = this;
            while (hold._outer != null) hold = hold._outer;
            return hold;
        }
    }

    /// <summary>Volumes that this hold answers for (switched on below it, with no other hold in between).</summary>
    public int MemberCount => _members.Count;

    /// <summary>Whether this hold or one above it keeps its members out.</summary>
    internal bool HeldHere => (_holding && !_gone) || (_outer != null && _outer.HeldHere);

    private void Apply(bool held)
    {
        // The members leave or join in the physics scene's batches; handing them over costs a copy of the list.
        PhysicsWorld.GetOrCreate(Engine).HoldChanged(_members, held);
        for (int i = 0; i < _inner.Count; i++)
            if (!_inner[i]._holding) _inner[i].Apply(held);
    }

    protected override void Awake()
    {
        // A hold added to a tree already in play adopts the volumes switched on below it; in a tree being
        // built (a level copied from its template) each volume finds it when switched on.
        if (!Engine.InCreation) Adopt();
    }

    protected override void OnEnable()
    {
        _outer = Nearest(transform.parent);
        _outer?.AddInner(this);
    }

    protected override void OnDisable()
    {
        _outer?.RemoveInner(this);
        _outer = null;
    }

    protected override void OnDestroy()
    {
        // What is still a member (a hold taken off a tree in play) is let go, as if the hold had never been there.
        _gone = true;
        var world = PhysicsWorld.Of(Engine);
        if (_members.Count == 0 && _inner.Count == 0)
        {
            world?.ForgetStaticBody(StaticBody);
            return;
        }
        foreach (var v in _members.ToArray())
            if (!Register(v)) v.Release(world);
        foreach (var inner in _inner.ToArray())
        {
            RemoveInner(inner);
            inner._outer = Nearest(transform.parent);
            inner._outer?.AddInner(inner);
            if (!inner.HeldHere) inner.Apply(false);
        }
    }

    private readonly List<Volume> _scratch = new();

    private void Adopt()
    {
        _scratch.Clear();
        sceneObject.GetComponentsInChildren(_scratch, includeInactive: false);
        foreach (var v in _scratch)
            if (v.isActiveAndEnabled && v.MemberOf != this && Register(v)) v.Hold(PhysicsWorld.GetOrCreate(Engine));
        _scratch.Clear();
    }

    private void AddInner(PhysicsHold hold)
    {
        hold._innerSlot = _inner.Count;
        _inner.Add(hold);
    }

    private void RemoveInner(PhysicsHold hold)
    {
        var i = hold._innerSlot;
        hold._innerSlot = -1;
        RemoveAtSlot(_inner, i, hold, static (h, slot) => h._innerSlot = slot);
    }

    // Takes the item out of the list at its slot in constant time: the last item moves into its place.
    private static void RemoveAtSlot<T>(List<T> list, int slot, T item, Action<T, int> moved) where T : class
    {
        if (slot < 0 || slot >= list.Count || list[slot] != item) return;
        var last = list.Count - 1;
        list[slot] = list[last];
        moved(list[slot], slot);
        list.RemoveAt(last);
    }

    /// <summary>Makes the volume a member of the nearest hold on its object or above (or of none); returns whether that hold keeps it out.</summary>
    internal static bool Register(Volume v)
    {
        var hold = Nearest(v.transform);
        if (v.MemberOf != hold)
        {
            Unregister(v);
            if (hold != null)
            {
                v.MemberOf = hold;
                v.HoldSlot = hold._members.Count;
                hold._members.Add(v);
            }
        }
        return hold != null && hold.HeldHere;
    }

    /// <summary>Takes the volume out of its hold's members (it was switched off).</summary>
    internal static void Unregister(Volume v)
    {
        var hold = v.MemberOf;
        if (hold == null) return;
        var i = v.HoldSlot;
        v.MemberOf = null;
        v.HoldSlot = -1;
        RemoveAtSlot(hold._members, i, v, static (m, slot) => m.HoldSlot = slot);
    }

    /// <summary>The nearest live hold on <paramref name="from"/> or an ancestor.</summary>
    private static PhysicsHold Nearest(Transform from)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsHold { _gone: false, IsDestroyed: false } hold) return hold;
        }
        return null;
    }
}
