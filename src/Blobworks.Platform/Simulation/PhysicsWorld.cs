using Blobworks.Platform.Runtime;
using System.Numerics;
using Jitter2;

namespace Blobworks.Platform.Simulation;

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
/// The world is split by concern into partial files: PhysicsWorld.Step (the tick), PhysicsWorld.Detection
/// (trigger overlaps and solid contacts), PhysicsWorld.Volumes, PhysicsWorld.Bodies, PhysicsWorld.Holds (held
/// volumes leaving and joining) and PhysicsWorld.Rehearsal.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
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

    public void Dispose()
    {
        _triggers.Clear();
        _collisions.Clear();
        if (!Jitter.IsDisposed) Jitter.Dispose();
    }
}
