using Blobworks.Platform.Controls;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Blobworks.Platform.Simulation;

// Finding trigger overlaps and solid contacts after a step, and the notifications of both objects.
public sealed partial class PhysicsWorld
{
    private void FindTriggerOverlaps()
    {
        var sink = new CandidateSink { World = this };
        for (int i = 0; i < _bodies.Count; i++)
        {
            var vols = _bodies[i].Volumes;
            for (int j = 0; j < vols.Count; j++)
            {
                var v = vols[j];
                sink.Query = v;
                var box = v.Shape.WorldBoundingBox;
                Jitter.DynamicTree.Query(ref sink, in box);
            }
        }
    }

    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        public PhysicsWorld World;
        public Volume Query;
        public void Add(in IDynamicTreeProxy item) => World.OnCandidate(Query, item);
    }

    private void OnCandidate(Volume self, IDynamicTreeProxy proxy)
    {
        if (proxy is not VolumeShape shape) return;
        var other = shape.Volume;
        if (other.HeldOut) return;
        if (ReferenceEquals(other, self) || (!self.isTrigger && !other.isTrigger)) return;
        var a = self.Shape;
        var ra = a.RigidBody;
        var rb = shape.RigidBody;
        if (ra == rb || rb == null) return;
        var oa = ra.Orientation; var ob = rb.Orientation;
        var pa = ra.Position; var pb = rb.Position;
        if (!NarrowPhase.Overlap(in a, in shape, in oa, in ob, in pa, in pb)) return;
        // Found from both sides when both move; touching twice in a tick counts once.
        _triggers.Touch(self.sceneObject, other, _tick, out _);
        _triggers.Touch(other.sceneObject, self, _tick, out _);
    }

    /// <summary>Keeps trigger volumes out of the contact solver.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is VolumeShape a && (a.Volume.isTrigger || a.Volume.HeldOut)) && !(proxyB is VolumeShape b && (b.Volume.isTrigger || b.Volume.HeldOut));
    }

    // ---- solid contacts ----

    private void FindCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            foreach (var arbiter in body.Rigid.Contacts)
            {
                // Each arbiter once: bodies of ours handle the arbiters they are first in.
                if (arbiter.Body1.Tag is Body first && first != body) continue;
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & TouchingMask) == 0) continue;
                var s1 = FindShape(arbiter.Body1, cd.Key.Key1, cd.Key.Key2);
                var s2 = FindShape(arbiter.Body2, cd.Key.Key1, cd.Key.Key2);
                if (s1 == null || s2 == null || s1.Volume.HeldOut || s2.Volume.HeldOut) continue;
                RecordContact(arbiter.Body1, s1.Volume, arbiter.Body2, s2.Volume, ref cd);
            }
        }
    }

    // A contact slot counts while it is valid (low four bits) or took part in the last solve (next four):
    // a body driven against a wall ends each step just clear of it, its contacts used but no longer valid.
    private const uint TouchingMask = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    private void RecordContact(RigidBody r1, Volume v1, RigidBody r2, Volume v2, ref ContactData cd)
    {
        var vel1 = VelocityInStep(r1);
        var vel2 = VelocityInStep(r2);
        var e1 = _collisions.Touch(v1.sceneObject, v2, _tick, out var first1);
        var e2 = _collisions.Touch(v2.sceneObject, v1, _tick, out var first2);
        if (first1) e1.Record.Reset(v2.OwnerBody, v2, vel1 - vel2);
        if (first2) e2.Record.Reset(v1.OwnerBody, v1, vel2 - vel1);
        var p1 = r1.Position.ToNumerics();
        var p2 = r2.Position.ToNumerics();
        AddContact(e1.Record, e2.Record, cd.UsageMask, ContactData.MaskContact0, ref cd.Contact0, p1, p2);
        AddContact(e1.Record, e2.Record, cd.UsageMask, ContactData.MaskContact1, ref cd.Contact1, p1, p2);
        AddContact(e1.Record, e2.Record, cd.UsageMask, ContactData.MaskContact2, ref cd.Contact2, p1, p2);
        AddContact(e1.Record, e2.Record, cd.UsageMask, ContactData.MaskContact3, ref cd.Contact3, p1, p2);
    }

    /// <summary>The velocity a body moved at in the last step, a move-to-position included.</summary>
    private static Vector3 VelocityInStep(RigidBody rb) => rb.Tag is Body b ? b.StepVelocity.ToNumerics() : Vector3.Zero;

    private static void AddContact(Collision forFirst, Collision forSecond, uint usage, uint mask, ref ContactData.Contact c, Vector3 p1, Vector3 p2)
    {
        if ((usage & (mask | (mask << 4))) == 0) return;
        var a = p1 + c.RelativePosition1.ToNumerics();
        var b = p2 + c.RelativePosition2.ToNumerics();
        // The engine's normal points from body 1 into body 2.
        var n = c.Normal.ToNumerics();
        var separation = Vector3.Dot(b - a, n);
        var point = (a + b) * 0.5f;
        forFirst.AddContact(new ContactPoint(point, -n, separation));
        forSecond.AddContact(new ContactPoint(point, n, separation));
    }

    private VolumeShape FindShape(RigidBody rb, ulong id1, ulong id2)
    {
        // The static bodies hold every static volume: those are found by id, not by a walk over a body's shapes.
        if (rb.Tag == StaticTag)
            return _staticShapes.TryGetValue(id1, out var s1) ? s1 : _staticShapes.TryGetValue(id2, out var s2) ? s2 : null;
        var shapes = rb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if ((s.ShapeId == id1 || s.ShapeId == id2) && s is VolumeShape vs) return vs;
        }
        return null;
    }
}
