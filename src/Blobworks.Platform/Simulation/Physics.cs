using Blobworks.Platform.Runtime;
using System.Numerics;

namespace Blobworks.Platform.Simulation;

/// <summary>Static view of the current engine's physics settings.</summary>
public static class Physics
{
    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static Vector3 gravity
    {
        get => World?.gravity ?? PhysicsWorld.DefaultGravity;
        set => PhysicsWorld.GetOrCreate(Engine.Current).gravity = value;
    }

    /// <summary>See <see cref="PhysicsWorld.reuseCollisionCallbacks"/>.</summary>
    public static bool reuseCollisionCallbacks
    {
        get => World?.reuseCollisionCallbacks ?? false;
        set => PhysicsWorld.GetOrCreate(Engine.Current).reuseCollisionCallbacks = value;
    }

    /// <summary>
    /// Transform changes reach the physics scene at the next physics tick; this pushes them now. There is no
    /// automatic mode: nothing is pushed at the moment a transform changes.
    /// </summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
