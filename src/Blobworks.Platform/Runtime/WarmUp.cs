using Blobworks.Platform.Scene;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.Simulation;
using System.Numerics;
using System.Threading;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// Rehearses the physics scene's first contacts (and what other layers hand over) on a background thread while the program starts, so that the
/// just-in-time compiler has already built what a first touch needs. Precompiled code cannot hold the
/// physics engine's vectorised contact solver (it is compiled for the processor it runs on) nor the
/// collections instantiated over its value types; left alone, those compile in the frame of the first
/// solid contact or trigger overlap and stall it for tens of milliseconds. The program as played (compiled
/// ahead of time) has all of that compiled already; there the rehearsal takes only the first use of the
/// physics scene, the save files and the timers off the first frames.
/// </summary>
/// <remarks>
/// The rehearsal runs its own engine, which touches no shared state: the thread's engine is its own, the
/// process-wide current engine is left alone, and nothing is written to disk.
/// </remarks>
public static class WarmUp
{
    /// <summary>
    /// Starts the rehearsal on a background thread, then the other layers' <paramref name="alsoRehearse"/>
    /// (which must touch no shared state either); wait for it before the first scene loads.
    /// </summary>
    public static Task Start(params Action[] alsoRehearse) => Task.Factory.StartNew(() =>
    {
        Rehearse();
        OutsideSdks.Rehearse();
        foreach (var rehearse in alsoRehearse) rehearse();
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Waits for a rehearsal begun by <see cref="Start"/>, at most <paramref name="timeout"/>; a failed one is only logged.</summary>
    public static void Wait(Task rehearsal, TimeSpan timeout)
    {
        try
        {
            if (!rehearsal.Wait(timeout)) Log.Warning("The start-up rehearsal is still running; the first contacts may be slow.");
        }
        catch (AggregateException e)
        {
            Log.Warning($"The start-up rehearsal failed: {e.InnerException?.Message}");
        }
    }

    /// <summary>
    /// A character-like body (a solid capsule with two trigger reaches) walks through static triggers into a
    /// wall and slides along it, with both ways of delivering collisions; then the triggers are switched off
    /// and everything is destroyed, so enter, stay and exit all run. Returns how many trigger and collision
    /// notifications were delivered, so that a rehearsal that touches nothing shows.
    /// </summary>
    public static (int triggers, int collisions) Rehearse()
    {
        var engine = new Engine(new ManualClock(), shareAsCurrent: false);
        var clock = (ManualClock)engine.Clock.RealClock;
        try
        {
            var ground = new SceneObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxVolume>().size = new Vector3(40, 1, 40);
            var wall = new SceneObject("Wall");
            wall.transform.position = new Vector3(0, 1, 3);
            wall.AddComponent<BoxVolume>().size = new Vector3(10, 2, 0.5f);
            var triggers = new List<SceneObject>();
            for (int i = 0; i < 8; i++)
            {
                var trigger = new SceneObject("Trigger");
                trigger.transform.position = new Vector3(i % 4 * 0.6f - 0.9f, 0.25f, 0.8f + i / 4 * 0.6f);
                var sphere = trigger.AddComponent<SphereVolume>();
                sphere.isTrigger = true;
                sphere.radius = 0.25f;
                trigger.AddComponent<ContactCounter>();
                triggers.Add(trigger);
            }

            var mover = new SceneObject("Mover");
            var body = mover.AddComponent<Body>();
            body.useGravity = false;
            body.freezeRotation = true;
            body.friction = 0;
            var capsule = mover.AddComponent<CapsuleVolume>();
            capsule.radius = 0.45f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            mover.AddComponent<ContactCounter>();
            var reach = new SceneObject("Reach", mover.transform);
            var box = reach.AddComponent<BoxVolume>();
            box.isTrigger = true;
            box.center = new Vector3(0, 0.5f, 1.5f);
            box.size = new Vector3(2.5f, 1.2f, 2.4f);
            reach.AddComponent<ContactCounter>();
            var around = new SceneObject("Around", mover.transform);
            var ball = around.AddComponent<SphereVolume>();
            ball.isTrigger = true;
            ball.radius = 1.1f;

            var world = PhysicsWorld.GetOrCreate(engine);
            var counters = new List<ContactCounter>();
            foreach (var o in engine.AllObjects) counters.AddRange(o.GetComponents<ContactCounter>());
            for (int frame = 0; frame < 150; frame++)
            {
                // Straight into the wall, then along it; the second half reuses collision records.
                world.reuseCollisionCallbacks = frame >= 75;
                var direction = frame < 60 ? Vector3.UnitZ : Vector3.Normalize(new Vector3(1, 0, 1));
                body.MovePosition(mover.transform.position + direction * (6f / 60f));
                body.MoveRotation(Rotations.LookRotation(direction, Vector3.UnitY));
                if (frame == 100) foreach (var trigger in triggers) trigger.SetActive(false);
                if (frame == 110) ball.enabled = false;
                clock.Advance(1.0 / 60.0);
                engine.Step();
            }
            foreach (var trigger in triggers) engine.Destroy(trigger);
            engine.Destroy(mover);
            clock.Advance(1.0 / 60.0);
            engine.Step();
            return (counters.Sum(c => c.triggers), counters.Sum(c => c.collisions));
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>Receives every kind of contact notification, as a layer above's receivers do.</summary>
    private sealed class ContactCounter : Component
    {
        public int triggers, collisions;
        protected override void OnTriggerEnter(Volume other) => triggers++;
        protected override void OnTriggerStay(Volume other) => triggers++;
        protected override void OnTriggerExit(Volume other) => triggers++;
        protected override void OnCollisionEnter(Collision collision) => collisions += Math.Max(1, collision.contactCount);
        protected override void OnCollisionStay(Collision collision) => collisions += Math.Max(1, collision.contactCount);
        protected override void OnCollisionExit(Collision collision) => collisions++;
    }
}
