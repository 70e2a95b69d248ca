using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Blobworks.Platform.Simulation;

/// <summary>
/// A physics volume on a scene object: solid (walls, the character's body) or a trigger (areas, pads,
/// collectors). It takes part while it is enabled and its object is active, and follows its object's
/// transform: changes reach the physics scene at the next physics tick. A volume belongs to the nearest
/// <see cref="Body"/> on its object or an ancestor and moves with it; without one it is static.
/// </summary>
public abstract class Volume : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Physics-side state, owned by PhysicsWorld.
    internal PhysicsWorld World;
    internal VolumeShape Shape;
    internal Body OwnerBody;
    internal RigidBody StaticRigid;
    internal VolumeWatch Watch;
    internal bool PoseDirty;
    internal bool GeometryDirty;
    internal Vector3 BuiltScale;
    // Kept while the volume is switched off, so that switching it on again (a pooled blob handed out
    // again) reuses them instead of allocating a new shape and body.
    internal VolumeShape SpareShape;
    internal PhysicsWorld SpareWorld;

    /// <summary>A trigger reports overlaps and never blocks; a solid volume blocks and reports collisions.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnVolumeChanged(this, solidityChanged: true);
        }
    }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    /// <summary>The body this volume moves with, or null for a static volume (or one not in the physics scene).</summary>
    public Body attachedBody => OwnerBody;

    /// <summary>True while the volume is part of the physics scene.</summary>
    public bool IsInPhysicsScene => Shape != null;

    /// <summary>Builds the physics engine's primitive for the given world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> to the current size and scale.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>The primitive's own orientation inside the volume (capsules along x or z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    protected void GeometryChanged() => World?.OnVolumeChanged(this, solidityChanged: false);

    /// <summary>Kept out of the physics scene by a <see cref="PhysicsHold"/> above it.</summary>
    internal bool Held;
    /// <summary>The hold that answers for this volume while it is switched on, and its place among the hold's members.</summary>
    internal PhysicsHold MemberOf;
    internal int HoldSlot = -1;

    /// <summary>The hold that answers for this volume keeps its members out now.</summary>
    internal bool HoldHolds => MemberOf != null && MemberOf.HeldHere;

    /// <summary>
    /// Takes no part in contacts: held out, or a static volume whose hold has started holding (it leaves
    /// the scene with a later batch, but its contacts end at once).
    /// </summary>
    internal bool HeldOut => Held || (OwnerBody == null && HoldHolds);

    protected sealed override void OnEnable()
    {
        var world = PhysicsWorld.GetOrCreate(Engine);
        if (PhysicsHold.Register(this) && world.CanHold(this)) Held = true;
        else world.AddVolume(this);
    }

    /// <summary>
    /// Makes the shape this volume takes into the physics scene now, ahead of its first joining (a volume made
    /// long before it is first switched on), so that joining then makes nothing.
    /// </summary>
    public void PrepareShape() => PhysicsWorld.GetOrCreate(Engine).PrepareShape(this);

    protected sealed override void OnDisable()
    {
        PhysicsHold.Unregister(this);
        Held = false;
        World?.RemoveVolume(this);
    }

    internal void Hold(PhysicsWorld world)
    {
        if (Held || world == null || !world.CanHold(this)) return;
        Held = true;
        if (Shape != null) world.Park(this);
    }

    internal void Release(PhysicsWorld world)
    {
        if (!Held) return;
        Held = false;
        if (world != null && isActiveAndEnabled && !IsDestroyPending) world.Join(this);
    }

    protected override void OnDestroy() => SpareWorld?.ReleaseSpares(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>A sphere of <see cref="radius"/> around the centre, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereVolume : Volume
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; GeometryChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) =>
        ((SphereShape)primitive).Radius = ScaledRadius(scale);

    private float ScaledRadius(Vector3 scale)
    {
        var s = Abs(scale);
        return Math.Max(1e-4f, _radius * Math.Max(s.X, Math.Max(s.Y, s.Z)));
    }
}

/// <summary>A box of full extents <see cref="size"/> around the centre, scaled per axis.</summary>
public sealed class BoxVolume : Volume
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; GeometryChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Scaled(scale).ToJ());

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) =>
        ((BoxShape)primitive).Size = Scaled(scale).ToJ();

    private Vector3 Scaled(Vector3 scale) => Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
}

/// <summary>Axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule of <see cref="radius"/> and total <see cref="height"/> (caps included) along <see cref="direction"/>.
/// A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleVolume : Volume
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float radius
    {
        get => _radius;
        set { _radius = value; GeometryChanged(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; GeometryChanged(); }
    }

    public CapsuleAxis direction
    {
        get => _direction;
        set { _direction = value; GeometryChanged(); }
    }

    internal override Quaternion PrimitiveRotation => _direction switch
    {
        // The physics engine's capsule runs along its local y axis.
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleShape(r, length);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        var capsule = (CapsuleShape)primitive;
        capsule.Radius = r;
        capsule.Length = length;
    }

    private (float radius, float length) Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        float along, across;
        switch (_direction)
        {
            case CapsuleAxis.X: along = s.X; across = Math.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: along = s.Z; across = Math.Max(s.X, s.Y); break;
            default: along = s.Y; across = Math.Max(s.X, s.Z); break;
        }
        var r = Math.Max(1e-4f, _radius * across);
        var length = Math.Max(0f, _height * along - 2 * r);
        return (r, length);
    }
}
