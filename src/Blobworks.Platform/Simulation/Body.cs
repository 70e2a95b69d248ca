using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blobworks.Platform.Simulation;

/// <summary>How a body moves.</summary>
public enum BodyMode
{
    /// <summary>Moved only by its transform or by <see cref="Body.MovePosition"/>; forces and contacts do not move it.</summary>
    Kinematic,
    /// <summary>Simulated: gravity, forces, torques, velocity and contacts move it.</summary>
    Dynamic,
}

/// <summary>How a force or torque given to <see cref="Body.AddForce"/> or <see cref="Body.AddTorque"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one physics tick, scaled by the inverse mass (or inertia).</summary>
    Force,
    /// <summary>An acceleration acting for one physics tick, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum, scaled by the inverse mass (or inertia).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A moving body: the volumes on its object and on descendants without a body of their own move with it.
/// Its pose follows the physics scene after each tick; changes made to its transform are pushed to the
/// physics scene at the next tick (a teleport).
/// </summary>
public sealed class Body : Component
{
    private BodyMode _mode = BodyMode.Dynamic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _friction = 0.5f;
    private Vector3 _velocity, _angularVelocity;

    // Physics-side state, owned by PhysicsWorld.
    internal PhysicsWorld World;
    internal RigidBody Rigid;
    internal BodyWatch Watch;
    internal bool PoseDirty;
    internal readonly List<Volume> Volumes = new();
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotationTarget;
    internal bool MoveInProgress;
    internal JVector PendingVelocity, PendingAngularVelocity;
    internal JVector VelocityBeforeMove, StepVelocity;

    public BodyMode mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Shorthand for <see cref="mode"/> being <see cref="BodyMode.Kinematic"/>.</summary>
    public bool isKinematic
    {
        get => _mode == BodyMode.Kinematic;
        set => mode = value ? BodyMode.Kinematic : BodyMode.Dynamic;
    }

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            _mass = value;
            World?.ApplySettings(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.ApplySettings(this); }
    }

    /// <summary>When set, contacts and torques never turn the body; only its transform and MoveRotation do.</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; World?.ApplySettings(this); }
    }

    /// <summary>Friction coefficient of the body's contacts; 0 lets it slide along walls.</summary>
    public float friction
    {
        get => _friction;
        set { _friction = Math.Max(0, value); World?.ApplySettings(this); }
    }

    public Vector3 velocity
    {
        get => Rigid != null ? Rigid.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Rigid != null && _mode == BodyMode.Dynamic) Rigid.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Rigid != null ? Rigid.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Rigid != null && _mode == BodyMode.Dynamic && !_freezeRotation) Rigid.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's position in the physics scene (its transform's until it joins one).</summary>
    public Vector3 position => Rigid != null ? Rigid.Position.ToNumerics() : transform.position;

    public Quaternion rotation => Rigid != null ? Rigid.Orientation.ToNumerics() : transform.rotation;

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics tick. A dynamic body is driven
    /// there by the solver, so walls stop it and it slides along them; the velocity it had before is
    /// restored after the tick, so the move leaves no momentum behind. A kinematic body moves there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        MoveTarget = target;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="target"/> during the next physics tick.</summary>
    public void MoveRotation(Quaternion target)
    {
        RotationTarget = Quaternion.Normalize(target);
        HasRotationTarget = true;
    }

    /// <summary>Applies a force to a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode forceMode = ForceMode.Force)
    {
        if (Rigid == null || _mode != BodyMode.Dynamic || !IsFinite(force)) return;
        var f = force.ToJ();
        var dt = (float)Engine.Clock.fixedDeltaTime;
        switch (forceMode)
        {
            // Continuous kinds act over the next tick.
            case ForceMode.Force: PendingVelocity += f * (dt / _mass); break;
            case ForceMode.Acceleration: PendingVelocity += f * dt; break;
            case ForceMode.Impulse: Rigid.Velocity += f * (1f / _mass); break;
            case ForceMode.VelocityChange: Rigid.Velocity += f; break;
        }
    }

    /// <summary>Applies a torque (about world axes) to a dynamic body; kinematic and rotation-frozen bodies ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode forceMode = ForceMode.Force)
    {
        if (Rigid == null || _mode != BodyMode.Dynamic || _freezeRotation || !IsFinite(torque)) return;
        var t = torque.ToJ();
        var dt = (float)Engine.Clock.fixedDeltaTime;
        switch (forceMode)
        {
            case ForceMode.Force: PendingAngularVelocity += InverseInertiaTimes(t) * dt; break;
            case ForceMode.Acceleration: PendingAngularVelocity += t * dt; break;
            case ForceMode.Impulse: Rigid.AngularVelocity += InverseInertiaTimes(t); break;
            case ForceMode.VelocityChange: Rigid.AngularVelocity += t; break;
        }
    }

    private JVector InverseInertiaTimes(JVector v)
    {
        ref readonly var m = ref Rigid.Data.InverseInertiaWorld;
        return new JVector(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);
    }

    protected override void OnEnable() => PhysicsWorld.GetOrCreate(Engine).AddBody(this);

    protected override void OnDisable() => World?.RemoveBody(this);

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
