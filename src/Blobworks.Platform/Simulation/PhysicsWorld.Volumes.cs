using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;
using Jitter2.Dynamics;

namespace Blobworks.Platform.Simulation;

// Volumes: their shapes in the physics scene, on the shared static bodies or on their own body.
public sealed partial class PhysicsWorld
{
    // Marks the shared static bodies (their Tag).
    private static readonly object StaticTag = new();
    private RigidBody _sceneStatic;
    private readonly Stack<RigidBody> _spareStatic = new();
    // The engine's, charged for volumes moved.
    private CollectionPacer _collections;
    private readonly Dictionary<ulong, VolumeShape> _staticShapes = new();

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
}
