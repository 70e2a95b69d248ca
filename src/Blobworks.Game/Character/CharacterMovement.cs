using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Managers;
using Quill.Extensions;

namespace CharacterScripts;

/// <summary>
/// Walks the character with the joystick: faster with more energy, spending energy by distance, turning to
/// face where it goes. Moves only while the level is in play.
/// </summary>
public class CharacterMovement : CharacterBehaviour
{
    public float baseSpeed = 5f;
    public float energySpeedAdder = 3f;
    public float energyDrainAmount = 0.1f;

    /// <summary>World units per second, horizontal; keeps its last value while movement is off.</summary>
    public Vector3 Velocity { get; private set; }

    public StatsManager StatsManager => StatsManager.Instance;

    /// <summary>From <see cref="baseSpeed"/> with no energy to <see cref="baseSpeed"/> + <see cref="energySpeedAdder"/> at full.</summary>
    public float Speed
    {
        get
        {
            var stats = StatsManager;
            var t = stats.IsAlive() && stats.maxEnergy > 0 ? Math.Clamp(stats.Energy / stats.maxEnergy, 0f, 1f) : 0f;
            return baseSpeed + energySpeedAdder * t;
        }
    }

    public float CurrentSpeed => Velocity.Length();

    private const float CreepThresholdSquared = 0.01f + 1e-6f;

    protected override void OnLevelInitialized()
    {
        Enabled = false;
        Velocity = Vector3.Zero;
    }

    protected override void OnLevelStarted() => Enabled = true;

    protected override void FixedUpdate()
    {
        if (!Enabled || !Character.IsAlive()) return;
        var d = Character.Input.ToXZ();
        Velocity = d * Speed;
        var dt = Time.fixedDeltaTime;
        var body = Character.PhysicsBody;
        var target = transform.position + Velocity * dt;
        if (body.IsAlive()) body.MovePosition(target);
        else transform.position = target;

        // A deflection of 0.1 or less creeps without spending or turning. The small margin keeps a stick at
        // exactly 0.1 on that side: 0.1f squared rounds to just above 0.01f.
        if (d.LengthSquared() <= CreepThresholdSquared) return;

        var stats = StatsManager;
        if (stats.IsAlive())
        {
            var drain = Velocity.Length() * dt * energyDrainAmount;
            var e = stats.Energy;
            var feedback = MathF.Round(e, MidpointRounding.ToEven) != MathF.Round(e - drain, MidpointRounding.ToEven);
            stats.SetEnergyAmount(e - drain, feedback);
        }
        var facing = Rotations.LookRotation(d, Vector3.UnitY);
        if (body.IsAlive()) body.MoveRotation(facing);
        else transform.rotation = facing;
    }
}
