/*
 * Checks how bodies move, collide and report contacts in the physics simulation. The tests build
 * objects through Scenes, whose host runs one physics tick of 0.02 s per frame, so a number of
 * frames is also a number of ticks. Motion comes from a Walker, from forces and torques, from
 * gravity or from moving a kinematic body. Results are read from transforms and velocities, and
 * from the ContactLog components that record the trigger and collision callbacks.
 */
using System.Numerics;
using Blobworks.Platform.Simulation;

namespace Blobworks.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void The_character_walking_into_a_wall_at_an_angle_slides_along_it_without_passing_or_turning()
    {
        using var host = Scenes.Host();
        // A wall across z = 2 (its near face at z = 1.9).
        Scenes.StaticBox("wall", new Vector3(0, 0, 2), new Vector3(20, 3, 0.2f));
        var ch = Scenes.Character(Vector3.Zero);
        var rotation = ch.transform.rotation;
        // A speed of 4 along the diagonal is 2.83 each along x and z. Over 2 seconds that is 5.66
        // sideways, within the wall's half width of 10, so the character cannot walk round its
        // end.
        ch.GetComponent<Walker>().Velocity = Vector3.Normalize(new Vector3(1, 0, 1)) * 4;

        host.StepSeconds(2);

        var p = ch.transform.position;
        // The capsule's radius is 0.4, so its centre should rest at z = 1.9 - 0.4 = 1.5. The two
        // bounds accept 1.4 to 1.55.
        Assert.True(p.Z < 1.9f - 0.4f + 0.05f, $"the capsule went into the wall: {p}");
        Assert.True(p.Z > 1.9f - 0.4f - 0.1f, $"the capsule stopped short of the wall: {p}");
        // Along the wall it keeps most of its sideways speed (2.83 per second).
        Assert.True(p.X > 4.5f, $"the character did not slide: {p}");
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.True(Quaternion.Dot(rotation, ch.transform.rotation) > 0.9999f, "contacts turned the character");
        var log = ch.GetComponent<ContactLog>();
        // One enter and no exit mean that the contact held for the whole slide instead of breaking
        // and starting again.
        Assert.Equal(1, log.Count("enter:wall"));
        Assert.Equal(0, log.Count("exit:wall"));
    }

    /// <summary>
    /// At 30 per second the body moves 0.6 in a tick, three times the wall's thickness of 0.2, so
    /// looking only at the end position of each tick could skip the wall. At 8 it moves 0.16.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    public void A_fast_body_does_not_tunnel_through_a_thin_wall(float speed)
    {
        using var host = Scenes.Host();
        Scenes.StaticBox("wall", new Vector3(0, 0, 3), new Vector3(10, 3, 0.2f));
        var ch = Scenes.Character(Vector3.Zero, radius: 0.3f);
        ch.GetComponent<Walker>().Velocity = new Vector3(0, 0, speed);
        host.StepSeconds(1.5);
        Assert.True(ch.transform.position.Z < 2.9f, $"the body passed the wall: {ch.transform.position}");
    }

    [Fact]
    public void A_collision_record_names_the_other_volume_and_body_with_contacts_pointing_away_from_it()
    {
        using var host = Scenes.Host();
        var wall = Scenes.StaticBox("wall", new Vector3(0, 0, 2), new Vector3(10, 3, 0.2f), log: true);
        var ch = Scenes.Character(Vector3.Zero);
        var walker = ch.GetComponent<Walker>();
        walker.Velocity = new Vector3(0, 0, 3);
        var log = ch.GetComponent<ContactLog>();
        var wallLog = wall.GetComponent<ContactLog>();

        // The character has 1.5 to cover at 3 per second, about 25 ticks, so 200 is only a limit
        // that stops the wait if no contact comes.
        host.StepUntil(() => log.CollisionEvents.Count > 0, 200);
        var hit = log.Collisions[0];
        Assert.Equal("enter:wall", log.CollisionEvents[0]);
        Assert.Same(wall.GetComponent<BoxVolume>(), hit.volume);
        // The wall is a volume without a Body, so the record has none to name.
        Assert.Null(hit.body);
        Assert.True(hit.contactCount > 0);
        foreach (var c in hit.contacts)
        {
            // The normal points from the wall towards the character that receives the record,
            // which is along -z. The contact points lie near the wall's face at z = 1.9.
            Assert.True(c.normal.Z < -0.99f, $"normal {c.normal}");
            Assert.InRange(c.point.Z, 1.8f, 2.0f);
        }
        Assert.True(hit.relativeVelocity.Z > 0);
        // The wall hears about the character's volume and body, with the normal the other way.
        host.Step();
        var seen = wallLog.Collisions[0];
        Assert.Same(ch.GetComponent<CapsuleVolume>(), seen.volume);
        Assert.Same(ch.GetComponent<Body>(), seen.body);
        Assert.True(seen.GetContact(0).normal.Z > 0.99f);

        // Ten ticks of pressing on the wall give the stay entries; then 20 ticks at 0.06 each
        // carry the character 1.2 away, far enough to end the contact.
        host.StepFrames(10);
        walker.Velocity = new Vector3(0, 0, -3);
        host.StepFrames(20);
        Assert.Equal(1, log.CollisionEvents.Count(e => e == "enter:wall"));
        Assert.Equal(1, log.CollisionEvents.Count(e => e == "exit:wall"));
        Assert.Equal("exit:wall", log.CollisionEvents[^1]);
        // With the first entry (enter) and the last (exit) left out, only stays may remain, so the
        // contact did not flicker.
        Assert.All(log.CollisionEvents.Skip(1).SkipLast(1), e => Assert.Equal("stay:wall", e));
    }

    [Fact]
    public void Reused_collision_records_are_one_object_per_touching_pair()
    {
        using var host = Scenes.Host();
        // The name is written in full because plain Physics means this test namespace here.
        Blobworks.Platform.Simulation.Physics.reuseCollisionCallbacks = true;
        var ground = Scenes.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Scenes.StaticBox("crate", new Vector3(0, 0.5f, 0), Vector3.One, log: true);
        // Adding a Body turns the box into a dynamic one, so it falls and rests on the ground,
        // whose top is at y = 0.
        crate.AddComponent<Body>();
        host.StepFrames(30); // it settles on the ground
        var log = crate.GetComponent<ContactLog>();
        var record = log.Collisions[0];
        // Only the texts are cleared. Collisions keeps the records since the first enter, so the
        // check below covers those as well as the 100 stays.
        log.CollisionEvents.Clear();
        host.StepFrames(100); // and keeps reporting while at rest
        Assert.Equal(Enumerable.Repeat("stay:ground", 100), log.CollisionEvents);
        Assert.All(log.Collisions, c => Assert.Same(record, c));
        Assert.Same(ground.GetComponent<BoxVolume>(), log.Collisions[0].volume);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, and Force and Acceleration are multiplied by the
    /// tick. The expected speeds are thus 0.1, 0.2, 5 and 10.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // Mass 2, one tick of 0.02 s, a push of 10 along x.
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Forces_change_a_dynamic_body_by_their_mode(ForceMode mode, float expectedSpeed)
    {
        using var host = Scenes.Host();
        var o = Scenes.StaticSphere("ball", Vector3.Zero, 0.5f);
        var body = o.AddComponent<Body>();
        body.mass = 2;
        body.useGravity = false;
        body.AddForce(new Vector3(10, 0, 0), mode);
        host.Step();
        Assert.Equal(expectedSpeed, body.velocity.X, 3);
        // The body already moves with its new speed in the tick that applies the push: a speed of
        // 10 gives 0.2. The last argument is a tolerance, while the 3 above counts decimal places.
        Assert.Equal(expectedSpeed * 0.02f, o.transform.position.X, 0.01f);
    }

    [Fact]
    public void Torques_turn_a_body_unless_its_rotation_is_frozen_and_kinematic_bodies_ignore_forces()
    {
        using var host = Scenes.Host();
        Body Make(string name, Action<Body> setup)
        {
            // The length of the name spaces the balls out so that they do not touch: x is 20 for
            // free, 30 for frozen and 45 for kinematic.
            var o = Scenes.StaticSphere(name, new Vector3(name.Length * 5, 0, 0), 0.5f);
            var b = o.AddComponent<Body>();
            b.useGravity = false;
            // The setup runs before the pushes, so freezing or making the body kinematic is
            // already in force when they arrive.
            setup(b);
            b.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
            b.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
            return b;
        }
        var free = Make("free", _ => { });
        var frozen = Make("frozen", b => b.freezeRotation = true);
        var kinematic = Make("kinematic", b => b.isKinematic = true);
        host.StepFrames(5);

        Assert.Equal(3f, free.angularVelocity.Y, 2);
        Assert.NotEqual(Quaternion.Identity, free.transform.rotation);
        Assert.Equal(Quaternion.Identity, frozen.transform.rotation);
        // Freezing the rotation stops the turning only; the linear push still works.
        Assert.Equal(1f, frozen.velocity.X, 3);
        // This is the starting place, 9 letters times 5, so neither push moved the body.
        Assert.Equal(new Vector3(45, 0, 0), kinematic.transform.position);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_moves_to_positions()
    {
        using var host = Scenes.Host();
        var area = Scenes.StaticBox("area", new Vector3(5, 0, 0), Vector3.One, trigger: true);
        var o = Scenes.StaticSphere("mover", Vector3.Zero, 0.2f);
        var body = o.AddComponent<Body>();
        body.isKinematic = true;
        var log = o.AddComponent<ContactLog>();
        host.Step();
        o.transform.position = new Vector3(5, 0, 0); // a teleport, seen at the next tick
        host.Step();
        Assert.Equal(new[] { "enter:area" }, log.Events);
        // A kinematic body reaches its target within one tick however far it is, here 5 units, and
        // its velocity still reads zero afterwards.
        body.MovePosition(new Vector3(10, 0, 0));
        host.Step();
        Assert.Equal(new Vector3(10, 0, 0), o.transform.position);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal("exit:area", log.Events[^1]);
    }

    [Fact]
    public void A_dynamic_body_falls_onto_the_ground_and_a_child_volume_moves_with_it()
    {
        using var host = Scenes.Host();
        Scenes.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The pad is a trigger, so it reports the arm without holding it up. It reaches from y = 0
        // to 0.6 at z = 2, below the arm.
        var pad = Scenes.StaticBox("pad", new Vector3(0, 0.3f, 2), new Vector3(1, 0.6f, 1), trigger: true, log: true);
        var root = Scenes.StaticSphere("root", new Vector3(0, 3, 0), 0.5f);
        root.AddComponent<Body>();
        var arm = Scenes.StaticSphere("arm", new Vector3(0, 3, 2), 0.3f);
        // The arm has no Body of its own, so under the root its volume belongs to the root's body
        // and falls with it.
        arm.transform.SetParent(root.transform);
        host.Step();
        Assert.Same(root.GetComponent<Body>(), arm.GetComponent<SphereVolume>().attachedBody);

        host.StepSeconds(3);

        Assert.InRange(root.transform.position.Y, 0.3f, 0.6f);
        // The entry carries the name of the child volume that touched, not that of the root which
        // owns the body.
        Assert.Equal(1, pad.GetComponent<ContactLog>().Count("enter:arm"));
    }
}
