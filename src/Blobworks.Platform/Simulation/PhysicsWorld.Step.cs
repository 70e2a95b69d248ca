using Jitter2.LinearMath;

namespace Blobworks.Platform.Simulation;

// The tick: transforms pushed in, the physics engine's step, poses written back, then the contacts found.
public sealed partial class PhysicsWorld
{
    public void Step(float dt)
    {
        if (dt <= 0) return;
        _tick++;
        MoveHeldVolumes();
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        Jitter.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);

        FindTriggerOverlaps();
        FindCollisions();
        // Handlers may add, remove or switch volumes; that shows in the next tick's pairs.
        _triggers.Dispatch(_tick, reuseRecords: false);
        _collisions.Dispatch(_tick, reuseCollisionCallbacks);
    }

    /// <summary>Pushes every transform change made since the last tick to the physics scene now.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            b.PoseDirty = false;
            if (b.Rigid == null) continue;
            var t = b.transform;
            b.Rigid.Position = t.position.ToJ();
            b.Rigid.Orientation = t.rotation.ToJ();
        }
        _dirtyBodies.Clear();
        for (int i = 0; i < _dirtyVolumes.Count; i++)
        {
            var v = _dirtyVolumes[i];
            v.PoseDirty = false;
            if (v.Shape == null || v.HeldOut) continue;
            // Moved under a holding section: it leaves with the held ones.
            if (v.OwnerBody == null && PhysicsHold.Register(v)) v.Hold(this);
            else PlaceVolume(v);
        }
        _dirtyVolumes.Clear();
    }

    private static void BeforeStep(Body b, float dt)
    {
        var rb = b.Rigid;
        if (b.mode == BodyMode.Dynamic && (!b.PendingVelocity.Equals(JVector.Zero) || !b.PendingAngularVelocity.Equals(JVector.Zero)))
        {
            rb.Velocity += b.PendingVelocity;
            rb.AngularVelocity += b.PendingAngularVelocity;
        }
        b.PendingVelocity = b.PendingAngularVelocity = JVector.Zero;
        if (b.HasRotationTarget)
        {
            b.HasRotationTarget = false;
            rb.Orientation = b.RotationTarget.ToJ();
        }
        if (b.HasMoveTarget)
        {
            b.HasMoveTarget = false;
            b.MoveInProgress = true;
            b.VelocityBeforeMove = rb.Velocity;
            rb.Velocity = (b.MoveTarget.ToJ() - rb.Position) * (1f / dt);
        }
        b.StepVelocity = rb.Velocity; // what it comes in with, before contacts change it
    }

    private void AfterStep(Body b)
    {
        var rb = b.Rigid;
        var moved = b.MoveInProgress;
        if (moved)
        {
            b.MoveInProgress = false;
            rb.Velocity = b.isKinematic ? JVector.Zero : b.VelocityBeforeMove;
        }
        if (b.isKinematic && !moved) return; // it follows its transform; nothing to write back

        _writingBack = b;
        var t = b.transform;
        t.SetPositionAndRotation(rb.Position.ToNumerics(), rb.Orientation.ToNumerics());
        // Reading the poses again keeps the transform watches armed for the next change made by the game.
        _ = t.position;
        for (int i = 0; i < b.Volumes.Count; i++) _ = b.Volumes[i].transform.position;
        _writingBack = null;
    }
}
