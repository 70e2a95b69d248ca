/*
 * Supplies the scenery and helper components for the physics tests. Scenes creates a host with a
 * matching frame length and builds boxes, spheres and a walking character. Walker pushes the
 * character's body along at each physics tick, and ContactLog writes down the callbacks that
 * result, for the tests to read after stepping. The builders take no host, so a test calls Host
 * first.
 */
using System.Numerics;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Blobworks.Platform.Tests.Physics;

/// <summary>Writes every notification its object receives: triggers as "phase:other", collisions apart.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<string> CollisionEvents = new();
    /// <summary>
    /// Filled together with CollisionEvents, so equal indexes describe the same callback as long as
    /// neither list is cleared alone.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Looks in both lists, so a caller need not know whether the other volume is a trigger. The
    /// entry must match whole, as in "enter:wall".
    /// </summary>
    public int Count(string entry) => Events.Count(e => e == entry) + CollisionEvents.Count(e => e == entry);

    protected override void OnTriggerEnter(Volume other) => Events.Add($"enter:{other.name}");
    protected override void OnTriggerStay(Volume other) => Events.Add($"stay:{other.name}");
    protected override void OnTriggerExit(Volume other) => Events.Add($"exit:{other.name}");

    protected override void OnCollisionEnter(Collision c) => Record("enter", c);
    protected override void OnCollisionStay(Collision c) => Record("stay", c);
    protected override void OnCollisionExit(Collision c) => Record("exit", c);

    private void Record(string phase, Collision c)
    {
        CollisionEvents.Add($"{phase}:{c.volume.name}");
        // Keeps the record itself, not a copy. When the simulation reuses its records, the list
        // holds the same object many times.
        Collisions.Add(c);
    }
}

/// <summary>Drives a body at a constant velocity by moving it to a target every physics tick, as the character does.</summary>
internal sealed class Walker : Component
{
    /// <summary>
    /// In units per second; it stays zero until a test sets it, so the character stands still at
    /// first.
    /// </summary>
    public Vector3 Velocity;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Body>();
        // The target starts from where the body really is, so steps blocked by a wall do not pile
        // up. A speed of 4 asks for 0.08 per tick.
        body.MovePosition(transform.position + Velocity * Time.fixedDeltaTime);
    }
}

internal static class Scenes
{
    /// <summary>One physics tick per frame.</summary>
    public static HeadlessHost Host() => new(frameLength: 0.02f);

    /// <summary>
    /// Static only as long as no Body is added; a test that wants a falling box adds one to the
    /// result.
    /// </summary>
    public static SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, bool log = false)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var box = o.AddComponent<BoxVolume>();
        box.size = size;
        box.isTrigger = trigger;
        if (log) o.AddComponent<ContactLog>();
        return o;
    }

    public static SceneObject StaticSphere(string name, Vector3 position, float radius = 0.25f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var s = o.AddComponent<SphereVolume>();
        s.radius = radius;
        s.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The character's shape: an upright capsule on a rotation-locked dynamic body without gravity or friction,
    /// walked by <see cref="Walker"/>.
    /// </summary>
    public static SceneObject Character(Vector3 position, float radius = 0.4f, float height = 1.8f)
    {
        var o = new SceneObject("character");
        o.transform.position = position;
        var capsule = o.AddComponent<CapsuleVolume>();
        capsule.radius = radius;
        capsule.height = height;
        var body = o.AddComponent<Body>();
        body.useGravity = false;
        body.freezeRotation = true;
        // Without friction a wall stops only the motion into it, and the character slides along
        // it.
        body.friction = 0;
        // Walker fetches the Body at each tick and needs one on the same object.
        o.AddComponent<Walker>();
        o.AddComponent<ContactLog>();
        return o;
    }
}
