using Blobworks.Platform.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blobworks.Platform.Simulation;

// Bodies: their place in the physics scene, their settings and their mass.
public sealed partial class PhysicsWorld
{
    internal void AddBody(Body b)
    {
        if (b.Rigid != null) return;
        b.World = this;
        var rb = Jitter.CreateRigidBody();
        rb.Tag = b;
        // Never asleep, so a resting body keeps its contacts current and stays keep coming.
        rb.DeactivationTime = NeverSleep;
        b.Rigid = rb;
        var t = b.transform;
        rb.Position = t.position.ToJ();
        rb.Orientation = t.rotation.ToJ();
        ApplySettings(b);
        if (b.mode == BodyMode.Dynamic)
        {
            rb.Velocity = b.StoredVelocity.ToJ();
            if (!b.freezeRotation) rb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        }
        InsertByDepth(b);
        // A body keeps its own set of pairs, made and grown at its first touches in play (0.1–0.2 KB each).
        // Pairs of made-up keys with the engine's fixed body size it at the next tick, which drops them again at
        // once: they never hold a contact.
        for (int i = 0; i < REHEARSED_CONTACTS; i++)
            Jitter.GetOrCreateArbiter(REHEARSAL_ID - 2 - (ulong)(_pairsRehearsed++ % 1_000_000_000), REHEARSAL_ID - 1, rb, Jitter.NullBody, out _);
        b.Watch ??= new BodyWatch(b);
        t.AddWatch(b.Watch);

        // Volumes below it that belonged to an ancestor's body or were static now move with it.
        _scratchVolumes.Clear();
        b.sceneObject.GetComponentsInChildren(_scratchVolumes);
        foreach (var v in _scratchVolumes)
        {
            if (v.Shape == null || v.OwnerBody == b || FindOwnerBody(v) != b) continue;
            RemoveVolume(v);
            AddVolume(v);
        }
        _scratchVolumes.Clear();
    }

    internal void RemoveBody(Body b)
    {
        var rb = b.Rigid;
        if (rb == null) return;
        b.StoreVelocities(rb.Velocity.ToNumerics(), rb.AngularVelocity.ToNumerics());
        b.transform.RemoveWatch(b.Watch);
        _bodies.Remove(b);
        _scratchVolumes.Clear();
        _scratchVolumes.AddRange(b.Volumes);
        foreach (var v in _scratchVolumes) RemoveVolume(v);
        Jitter.Remove(rb);
        b.Rigid = null;
        b.World = null;
        b.HasMoveTarget = b.HasRotationTarget = b.MoveInProgress = false;
        // Volumes that stay on go static, or to a body further up.
        foreach (var v in _scratchVolumes)
            if (v.isActiveAndEnabled && !v.IsDestroyPending) AddVolume(v);
        _scratchVolumes.Clear();
    }

    internal void MarkPoseDirty(Body b)
    {
        if (b.PoseDirty || b == _writingBack) return;
        b.PoseDirty = true;
        _dirtyBodies.Add(b);
    }

    /// <summary>Pushes a body's mode, gravity, friction and mass to the physics engine.</summary>
    internal void ApplySettings(Body b)
    {
        var rb = b.Rigid;
        if (rb == null) return;
        var dynamic = b.mode == BodyMode.Dynamic;
        rb.MotionType = dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (!dynamic)
        {
            // Kinematic bodies move only when told to.
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        rb.AffectedByGravity = b.useGravity;
        rb.Friction = b.friction;
        rb.Damping = (0f, 0f); // bodies keep their speed unless something acts on them
        rb.EnableCcd = dynamic;
        if (b.freezeRotation) rb.AngularVelocity = JVector.Zero;
        UpdateMass(b);
    }

    private static void UpdateMass(Body b)
    {
        var rb = b.Rigid;
        if (b.freezeRotation)
        {
            // Zero inverse inertia: contacts can push the body but never turn it.
            var none = JSymmetricMatrix.Zero;
            rb.SetMassInertia(in none, 1f / b.mass, true);
            return;
        }
        var total = JSymmetricMatrix.Zero;
        float totalMass = 0;
        for (int i = 0; i < b.Volumes.Count; i++)
        {
            var v = b.Volumes[i];
            if (v.isTrigger) continue;
            v.Shape.CalculateMassInertia(out var inertia, out _, out var m);
            total += inertia;
            totalMass += m;
        }
        // Without solid volumes the body gets the inertia of a unit sphere of its mass.
        var scaled = totalMass > 1e-9f ? total * (b.mass / totalMass) : JSymmetricMatrix.Identity * (0.1f * b.mass);
        rb.SetMassInertia(in scaled, b.mass, false);
    }

    /// <summary>Parents before children, so that writing poses back leaves children where physics put them.</summary>
    private void InsertByDepth(Body b)
    {
        var depth = Depth(b.transform);
        int i = _bodies.Count;
        while (i > 0 && Depth(_bodies[i - 1].transform) > depth) i--;
        _bodies.Insert(i, b);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }
}
