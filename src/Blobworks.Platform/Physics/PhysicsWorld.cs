using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blobworks.Platform;

/// <summary>
/// The physics scene of one engine, stepped once per physics tick. Each tick: push the transforms that
/// changed since the last tick, apply pending body moves, let the physics engine solve, write the bodies'
/// poses back to their transforms, then find trigger overlaps and solid contacts and notify both objects.
/// Created when the first volume or body appears, so that scenes without physics pay nothing.
/// </summary>
/// <remarks>
/// Trigger overlaps are found by querying the physics engine's bounding-volume tree around every volume
/// that moves (one on a body) and testing the candidates exactly, so the cost grows with the number of
/// volumes near moving ones, not with all volumes; static-static pairs are never considered. Trigger
/// volumes never block: the broad phase drops every pair that has one. A volume that is switched off,
/// deactivated or destroyed leaves the scene at once, so its pairs end with an exit at the next tick.
/// </remarks>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(36500);

    internal readonly World Jitter;
    private readonly List<Body> _bodies = new();
    // Sized for what moves in a tick of play (flying and dropping blobs), so play does not grow them.
    private readonly List<Volume> _dirtyVolumes = new(256);
    private readonly List<Body> _dirtyBodies = new(16);
    private readonly List<Volume> _scratchVolumes = new();
    // Room for the pairs of a character deep in a heap, where every blob in reach touches its collectors.
    private readonly ContactTracker _triggers = new(collisions: false, room: 512);
    private readonly ContactTracker _collisions = new(collisions: true, room: 64);
    private Body _writingBack;
    private int _tick;
    private int _volumeCount;

    /// <summary>When set, one collision record per touching pair is refreshed each tick instead of a new one per notification.</summary>
    public bool reuseCollisionCallbacks;

    /// <summary>
    /// Released volumes that join the scene per physics tick (see <see cref="PhysicsHold"/>), and the most
    /// that leave it: about 1.5 ms at 10,000 volumes in the scene, and more than a level of the real content
    /// holds (up to 156), so such a level joins in one tick. Counts, not slices of time, so that a run plays
    /// out the same on any machine.
    /// </summary>
    public int VolumesMovedPerTick = 160;

    /// <summary>
    /// Held volumes that leave the scene per physics tick: their contacts ended when their hold took them,
    /// so taking them out can go slower than joining (about 1 ms a tick at 10,000 volumes in the scene).
    /// </summary>
    public int VolumesLeavingPerTick = 100;
    private readonly VolumeQueue _leaving = new();
    private readonly VolumeQueue _joining = new();

    private PhysicsWorld()
    {
        Jitter = new World
        {
            Gravity = DefaultGravity.ToJ(),
            // Sleeping stays allowed: with it off the engine keeps every static body awake and visits it each
            // step. Bodies of ours are kept from sleeping one by one instead (see AddBody).
            AllowDeactivation = true,
            BroadPhaseFilter = new TriggerFilter(),
        };
        RehearseContacts();
    }

    /// <summary>Shape pairs touching at once in the rehearsal: the character against the walls and ground around it, with room to spare.</summary>
    private const int REHEARSED_CONTACTS = 8;
    /// <summary>Made-up pairs in the rehearsal, enough to reach every shard of the engine's pair dictionary several times.</summary>
    private const int REHEARSED_PAIRS = 128;
    /// <summary>Moving bodies in the rehearsal: the character and a few more.</summary>
    private const int REHEARSED_BODIES = 4;
    private readonly RigidBody[] _rehearsalBodies = new RigidBody[REHEARSED_BODIES];
    // Keys far above any shape's.
    private const ulong REHEARSAL_ID = ulong.MaxValue - 2 * REHEARSED_PAIRS;
    private long _pairsRehearsed;

    /// <summary>
    /// The physics engine grows its contact bookkeeping (arbiters, islands, the solver's sorted lists, and the
    /// continuous collision's queries, hits and pairs) the first time bodies touch: 0.6–1 KB inside one tick
    /// of play. Here, while the scene is still empty, a few bodies of capsules drop fast (with continuous
    /// collision, as the game's bodies have it) onto static boxes far below the play space, are stepped until
    /// they rest and are removed: the bookkeeping keeps its size, and the arbiters and islands wait in the
    /// engine's pools for the first real touch.
    /// </summary>
    private void RehearseContacts()
    {
        var far = new JVector(0, -100_000f, 0);
        var ground = Jitter.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = far;
        // Bodies of capsules falling onto boxes, the shapes a character and its walls have; several of them, as
        // each body the continuous pass looks at in a tick has its own slot of hits.
        for (int b = 0; b < REHEARSED_BODIES; b++)
        {
            var body = _rehearsalBodies[b] = Jitter.CreateRigidBody();
            for (int i = 0; i < REHEARSED_CONTACTS; i++)
                body.AddShape(new TransformedShape(new CapsuleShape(0.4f, 0.5f), new JVector(i - REHEARSED_CONTACTS / 2f, 0, 0)), MassInertiaUpdateMode.Preserve);
            body.AffectedByGravity = false;
            body.EnableCcd = true;
            body.Position = far + new JVector(0, 1.8f + 0.1f * b, 1.2f * b - 2f);
            body.Velocity = new JVector(0, -60f, 0); // through the gap within one tick: the continuous pass catches it
        }
        for (int b = 0; b < REHEARSED_BODIES; b++)
            ground.AddShape(new TransformedShape(new BoxShape(REHEARSED_CONTACTS, 1f, 1f), new JVector(0, 0, 1.2f * b - 2f)), MassInertiaUpdateMode.Preserve);
        // The engine keeps its pairs in shards by key: pairs of made-up keys fill every shard once. They hold no
        // contact, so the first step drops them again, into the pool.
        for (int i = 0; i < REHEARSED_PAIRS; i++)
            Jitter.GetOrCreateArbiter(REHEARSAL_ID + (ulong)i, REHEARSAL_ID - 1, _rehearsalBodies[0], ground, out _);
        for (int i = 0; i < 3; i++) Jitter.Step(1f / 50f, false);
        for (int b = 0; b < REHEARSED_BODIES; b++)
        {
            Jitter.Remove(_rehearsalBodies[b]);
            _rehearsalBodies[b] = null;
        }
        Jitter.Remove(ground);
    }

    /// <summary>The engine's physics scene, or null while it has none.</summary>
    public static PhysicsWorld Of(Engine engine) => engine?.GetFixedStepSystem<PhysicsWorld>();

    internal static PhysicsWorld GetOrCreate(Engine engine)
    {
        var world = engine.GetFixedStepSystem<PhysicsWorld>();
        if (world != null) return world;
        world = new PhysicsWorld { _collections = engine.CollectionPacer };
        engine.AddFixedStepSystem(world);
        return world;
    }

    public Vector3 gravity
    {
        get => Jitter.Gravity.ToNumerics();
        set => Jitter.Gravity = value.ToJ();
    }

    /// <summary>Volumes currently in the physics scene.</summary>
    public int VolumeCount => _volumeCount;

    public int BodyCount => _bodies.Count;

    /// <summary>Overlapping (receiving object, other volume) pairs as of the last tick.</summary>
    public int TriggerPairCount => _triggers.Count;

    public int CollisionPairCount => _collisions.Count;

    // ---- the tick ----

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

    // ---- trigger overlaps ----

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

    // ---- held volumes ----

    /// <summary>Only static volumes are held; one on a body moves with it.</summary>
    internal bool CanHold(Volume v) => v.OwnerBody == null && (v.Shape != null || FindOwnerBody(v) == null);

    /// <summary>A held volume still in the scene: ignored from now on, taken out with the next batch.</summary>
    internal void Park(Volume v) => _leaving.Enqueue(v);

    /// <summary>A released volume: it joins the scene with the next batch.</summary>
    internal void Join(Volume v) => _joining.Enqueue(v);

    /// <summary>
    /// The members of a hold that has just started or stopped holding: they leave or join the scene with the
    /// next batches, as their hold then stands (until then contacts already follow the hold, see
    /// <see cref="Volume.HeldOut"/>). Handing them over copies the list, whatever its length.
    /// </summary>
    internal void HoldChanged(List<Volume> members, bool holding)
    {
        if (holding) _leaving.AddRange(members);
        else _joining.AddRange(members);
    }

    /// <summary>Volumes waiting to leave or join the scene.</summary>
    public int VolumesWaiting => _leaving.Count + _joining.Count;

    private void MoveHeldVolumes()
    {
        var moved = 0;
        for (int n = 0; n < Math.Min(VolumesMovedPerTick, VolumesLeavingPerTick) && _leaving.Count > 0; n++)
        {
            var v = _leaving.Dequeue();
            if (v.Shape == null || v.OwnerBody != null || !(v.Held || v.HoldHolds)) continue;
            v.Held = true;
            // Its shape is kept: a blob of a level of thousands is used again (it goes when the volume is destroyed).
            RemoveVolume(v);
            moved++;
        }
        for (int n = 0; n < VolumesMovedPerTick && _joining.Count > 0; n++)
        {
            var v = _joining.Dequeue();
            if (v.Shape != null || v.IsDestroyed || v.IsDestroyPending || !v.isActiveAndEnabled) continue;
            // Held again before its turn came.
            if (v.HoldHolds && CanHold(v)) { v.Held = true; continue; }
            v.Held = false;
            AddVolume(v);
            moved++;
        }
        if (moved > 0) _collections?.Charge(moved * MovedVolumeCharge);
    }

    /// <summary>
    /// What a volume moving in or out of the scene counts for towards the next paced collection (see
    /// CollectionPacer.Charge). Moving thousands allocates nothing but leaves old objects of the engine's marked
    /// for the collector to look through, more with every frame: left for the next collection a level of 10,000
    /// blobs later, that collection took 5-17 ms; charged, one comes every few frames of moving, 0.3-1.7 ms each.
    /// A real level (at most 156 volumes) moves well within one collection's budget.
    /// </summary>
    private const long MovedVolumeCharge = 512;

    // ---- volumes ----

    internal void AddVolume(Volume v)
    {
        if (v.Shape != null) return;
        v.World = this;
        var t = v.transform;
        var scale = t.lossyScale;
        VolumeShape shape;
        if (v.SpareShape != null && v.SpareWorld == this)
        {
            shape = v.SpareShape;
            v.SpareShape = null;
            v.ResizePrimitive(shape.Primitive, scale); // size or scale may have changed while it was off
        }
        else
        {
            shape = new VolumeShape(v, v.CreatePrimitive(scale));
        }
        v.Shape = shape;
        v.BuiltScale = scale;
        v.GeometryDirty = false;
        var owner = FindOwnerBody(v);
        if (owner != null)
        {
            v.OwnerBody = owner;
            owner.Volumes.Add(v);
            SetAttachedPlacement(v, shape);
            owner.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (!v.isTrigger) UpdateMass(owner);
        }
        else
        {
            var rb = StaticBodyFor(v);
            v.StaticRigid = rb;
            SetStaticPlacement(v, shape);
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _staticShapes[shape.ShapeId] = shape;
            // Placed before it was added, so the tree has its bounds already; it need only stop looking at it each step.
            KeepStill(shape);
        }
        v.Watch ??= new VolumeWatch(v);
        t.AddWatch(v.Watch);
        _volumeCount++;
    }

    internal void RemoveVolume(Volume v)
    {
        var shape = v.Shape;
        if (shape == null) return;
        v.transform.RemoveWatch(v.Watch);
        var owner = v.OwnerBody;
        if (owner != null)
        {
            owner.Volumes.Remove(v);
            if (owner.Rigid != null)
            {
                owner.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (!v.isTrigger) UpdateMass(owner);
            }
            v.OwnerBody = null;
        }
        else if (v.StaticRigid != null)
        {
            _staticShapes.Remove(shape.ShapeId);
            v.StaticRigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            v.StaticRigid = null;
        }
        v.SpareShape = shape;
        v.SpareWorld = this;
        v.Shape = null;
        v.World = null;
        _volumeCount--;
    }

    /// <summary>Makes the shape a volume will take into this scene ahead of its first joining (see <see cref="Volume.PrepareShape"/>).</summary>
    internal void PrepareShape(Volume v)
    {
        if (v.Shape == null && (v.SpareShape == null || v.SpareWorld != this))
        {
            v.SpareShape = new VolumeShape(v, v.CreatePrimitive(v.transform.lossyScale));
            v.SpareWorld = this;
        }
        v.Watch ??= new VolumeWatch(v);
    }

    /// <summary>A destroyed volume's kept shape is let go.</summary>
    internal void ReleaseSpares(Volume v)
    {
        v.SpareShape = null;
        v.SpareWorld = null;
    }

    /// <summary>
    /// Static volumes are shapes placed in world space on a shared static body: the volumes of a held section
    /// (a level, with any holds nested in it) on the section's own, the others on one for the whole scene. A
    /// body per volume would make each its own island, visited by every step until the engine lets it sleep; volumes that touch each
    /// other on different bodies would be pairs the engine tracks every step (a heap's blobs all touch). And
    /// the engine keeps a body's shapes in a plain list, so a section's own body keeps the search through it
    /// as short as the section when its volumes leave.
    /// </summary>
    private RigidBody StaticBodyFor(Volume v)
    {
        var hold = v.MemberOf?.Section;
        if (hold == null) return _sceneStatic ??= NewStaticBody();
        if (hold.StaticBody == null || hold.StaticBody.World != Jitter) hold.StaticBody = NewStaticBody();
        return hold.StaticBody;
    }

    private RigidBody NewStaticBody()
    {
        if (_spareStatic.Count > 0) return _spareStatic.Pop();
        return MakeStaticBody();
    }

    private RigidBody MakeStaticBody()
    {
        var body = Jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = StaticTag;
        return body;
    }

    /// <summary>
    /// Makes <paramref name="count"/> section bodies now, kept for the sections to come (a game about to make
    /// large sections in play makes their bodies with its scene, so its long-lived shapes never refer to a body
    /// made later).
    /// </summary>
    public static void ReserveSectionBodies(Engine engine, int count)
    {
        var world = GetOrCreate(engine);
        for (int i = 0; i < count; i++) world._spareStatic.Push(world.MakeStaticBody());
    }

    /// <summary>A section's body, empty, is kept for the next section when its hold goes (taking a body out of the engine costs a walk over its bodies).</summary>
    internal void ForgetStaticBody(RigidBody body)
    {
        if (body != null && body.World == Jitter && body.Shapes.Count == 0 && !_spareStatic.Contains(body)) _spareStatic.Push(body);
    }

    // Marks the shared static bodies (their Tag).
    private static readonly object StaticTag = new();
    private RigidBody _sceneStatic;
    private readonly Stack<RigidBody> _spareStatic = new();
    // The engine's, charged for volumes moved.
    private CollectionPacer _collections;
    private readonly Dictionary<ulong, VolumeShape> _staticShapes = new();

    /// <summary>A volume's size, centre or trigger flag changed.</summary>
    internal void OnVolumeChanged(Volume v, bool solidityChanged)
    {
        if (v.Shape == null) return;
        if (solidityChanged)
        {
            // A fresh shape makes the broad phase judge its pairs again.
            RemoveVolume(v);
            AddVolume(v);
            return;
        }
        v.GeometryDirty = true;
        MarkPoseDirty(v);
    }

    internal void MarkPoseDirty(Volume v)
    {
        if (v.HeldOut || v.PoseDirty || (_writingBack != null && v.OwnerBody == _writingBack)) return;
        v.PoseDirty = true;
        _dirtyVolumes.Add(v);
    }

    private void PlaceVolume(Volume v)
    {
        if (FindOwnerBody(v) != v.OwnerBody)
        {
            // Re-parented under (or away from) a body.
            RemoveVolume(v);
            AddVolume(v);
            return;
        }
        var shape = v.Shape;
        var scale = v.transform.lossyScale;
        var resized = false;
        if (v.GeometryDirty || scale != v.BuiltScale)
        {
            v.ResizePrimitive(shape.Primitive, scale);
            v.BuiltScale = scale;
            v.GeometryDirty = false;
            resized = true;
        }
        if (v.OwnerBody != null)
        {
            SetAttachedPlacement(v, shape);
            if (resized && !v.isTrigger) UpdateMass(v.OwnerBody);
        }
        else
        {
            SetStaticPlacement(v, shape);
        }
        RefreshBounds(shape);
    }

    /// <summary>A static volume's shape sits in world space on the static body, which rests at the origin.</summary>
    private static void SetStaticPlacement(Volume v, VolumeShape shape)
    {
        var t = v.transform;
        shape.Translation = t.TransformPoint(v.center).ToJ();
        shape.Transformation = (t.rotation * v.PrimitiveRotation).ToJMatrix();
    }

    /// <summary>An attached volume's shape sits in its body's frame, wherever the volume's object is below it.</summary>
    private static void SetAttachedPlacement(Volume v, VolumeShape shape)
    {
        var bt = v.OwnerBody.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var vt = v.transform;
        var centerWorld = vt.TransformPoint(v.center);
        shape.Translation = Vector3.Transform(centerWorld - bt.position, inv).ToJ();
        shape.Transformation = (inv * vt.rotation * v.PrimitiveRotation).ToJMatrix();
    }

    private void RefreshBounds(VolumeShape shape)
    {
        var rb = shape.RigidBody;
        if (rb == null) return;
        shape.UpdateWorldBoundingBox(0);
        Jitter.DynamicTree.Update(shape);
        if (rb.MotionType == MotionType.Static) KeepStill(shape);
    }

    /// <summary>
    /// A static shape moves only when the game moves it (and comes back to <see cref="RefreshBounds"/>): the
    /// tree need not look at it every step. Left active, every static volume costs every step a bounds update.
    /// </summary>
    private void KeepStill(VolumeShape shape)
    {
        if (Jitter.DynamicTree.IsActive(shape)) Jitter.DynamicTree.DeactivateProxy(shape);
    }

    /// <summary>The nearest body in the physics scene on the volume's object or an ancestor.</summary>
    private static Body FindOwnerBody(Volume v)
    {
        for (var t = v.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && b.Rigid != null) return b;
        }
        return null;
    }

    // ---- bodies ----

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

    public void Dispose()
    {
        _triggers.Clear();
        _collisions.Clear();
        if (!Jitter.IsDisposed) Jitter.Dispose();
    }

    /// <summary>A first-in first-out line of volumes that takes a whole list at once (a copy of its items).</summary>
    private sealed class VolumeQueue
    {
        private readonly List<Volume> _items = new();
        private int _head;

        public int Count => _items.Count - _head;

        public void Enqueue(Volume v) => _items.Add(v);

        public void AddRange(List<Volume> volumes) => _items.AddRange(volumes);

        public Volume Dequeue()
        {
            var v = _items[_head];
            _items[_head++] = null;
            if (_head == _items.Count)
            {
                _items.Clear();
                _head = 0;
            }
            return v;
        }
    }

}
