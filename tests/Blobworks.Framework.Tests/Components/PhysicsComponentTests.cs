/*
 * Checks ragdoll switching, ragdoll pushes, rotation locking and tag-filtered particle effects by
 * stepping frames in a headless engine. Each test creates its HeadlessHost before the scene
 * objects, builds a small scene by hand, then steps the host and reads poses, velocities or play
 * counts. The tests share no fields, and each host is disposed when its test ends.
 */
using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill.Helpers;

namespace Blobworks.Framework.Tests.Components;

public class PhysicsComponentTests
{
    [Fact]
    public void EnableRagdoll_switches_volumes_bodies_and_animator_and_back()
    {
        using var host = new HeadlessHost(frameLength: 0.02f);
        var root = new SceneObject("ragdoll");
        var animator = root.AddComponent<Animator>();
        var handler = root.AddComponent<RagdollHandler>();
        handler.animatorToDisable = animator;
        for (int i = 0; i < 3; i++)
        {
            var limb = new SceneObject($"limb{i}", root.transform);
            limb.transform.localPosition = new Vector3(i, 0, 0);
            handler.ragdollVolumes.Add(limb.AddComponent<CapsuleVolume>());
            handler.ragdollBodies.Add(limb.AddComponent<Body>());
        }

        // The asserts after each EnableRagdoll call run before any step, so volumes, bodies and
        // animator have to switch inside the call itself.
        handler.EnableRagdoll(true);
        Assert.All(handler.ragdollVolumes, v => Assert.True(v.enabled && v.IsInPhysicsScene));
        Assert.All(handler.ragdollBodies, b => Assert.Equal(BodyMode.Dynamic, b.mode));
        Assert.False(animator.enabled);
        // Ten frames of 0.02 s make 0.2 s. Free fall at 9.81 m/s² covers about 0.2 m in that time,
        // well past the 0.1 threshold.
        host.StepFrames(10);
        Assert.True(handler.ragdollBodies[0].transform.position.Y < -0.1f, "the ragdoll does not fall");

        handler.EnableRagdoll(false);
        Assert.All(handler.ragdollVolumes, v => Assert.False(v.enabled || v.IsInPhysicsScene));
        Assert.All(handler.ragdollBodies, b => Assert.True(b.isKinematic));
        Assert.True(animator.enabled);
        // The height is read after switching off and compared exactly, so leftover falling speed
        // must not move a kinematic body.
        var y = handler.ragdollBodies[0].transform.position.Y;
        host.StepFrames(10);
        Assert.Equal(y, handler.ragdollBodies[0].transform.position.Y);
    }

    [Fact]
    public void Ragdoll_pushes_go_away_from_the_point_and_a_push_from_the_body_itself_is_no_push()
    {
        using var host = new HeadlessHost(frameLength: 0.02f);
        var handler = new SceneObject("ragdoll").AddComponent<RagdollHandler>();
        // The two bodies stand on opposite sides of the origin, so one push from the origin must
        // give them X velocities of opposite sign.
        foreach (var x in new[] { -1f, 1f })
        {
            var limb = new SceneObject("limb");
            limb.transform.position = new Vector3(x, 0, 0);
            limb.AddComponent<SphereVolume>();
            var body = limb.AddComponent<Body>();
            body.useGravity = false;
            handler.ragdollBodies.Add(body);
        }
        host.Step();
        handler.AddForceToAll(Vector3.Zero, 2, ForceMode.VelocityChange);
        // The point is the first body's own position, which leaves no direction to push in;
        // normalising that zero vector would give NaN. Had the 5 reached either body, one of the
        // velocity asserts below would fail.
        handler.AddForceToRoot(handler.ragdollBodies[0].position, 5, ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(-2f, handler.ragdollBodies[0].velocity.X, 3);
        Assert.Equal(2f, handler.ragdollBodies[1].velocity.X, 3);
        Assert.All(handler.ragdollBodies, b => Assert.True(float.IsFinite(b.transform.position.X)));

        // With no bodies listed there is no root to push, and the call throws instead of doing
        // nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("empty").AddComponent<RagdollHandler>().AddForceToRoot(Vector3.One, ForceMode.Force));
    }

    [Fact]
    public void RestrictRotation_keeps_a_child_upright_while_its_parent_spins()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("spinner");
        var child = new SceneObject("label", parent.transform);
        child.transform.localPosition = new Vector3(0, 2, 0);
        child.AddComponent<RestrictRotation>();
        var local = new SceneObject("local", parent.transform).AddComponent<RestrictRotation>();
        // This one holds the rotation relative to the parent, so its world rotation still follows
        // the spin.
        local.worldRotation = false;
        local.targetRotation = new Vector3(0, 90, 0);

        for (int i = 1; i <= 20; i++)
        {
            // The parent turns before the step and the child is read after it, so the correction
            // must happen within the same frame.
            parent.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, i * 0.1f);
            host.Step();
            Assert.True(Quaternion.Dot(Quaternion.Identity, child.transform.rotation) > 0.99999f);
            Assert.True(Vector3.Distance(Vector3.UnitY, child.transform.up) < 1e-4f);
            // A quaternion and its negative are the same rotation, hence the absolute value of the
            // dot product.
            Assert.True(Math.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(new Vector3(0, 90, 0)), local.transform.localRotation)) > 0.99999f);
        }
    }

    [Fact]
    public void ActivateParticlesOnHit_plays_only_for_listed_tags()
    {
        using var host = new HeadlessHost(frameLength: 0.02f);
        var pad = new SceneObject("pad");
        pad.AddComponent<BoxVolume>().isTrigger = true;
        var effect = new SceneObject("effect", pad.transform);
        var particles = effect.AddComponent<ParticleSystem>();
        var child = new SceneObject("sparks", effect.transform).AddComponent<ParticleSystem>();
        var hit = pad.AddComponent<ActivateParticlesOnHit>();
        hit.particleSystems.Add(particles);

        // Visitors start 50 units away so that creating one does not touch the pad, and are
        // kinematic so that only the test moves them.
        SceneObject Visitor(string tag)
        {
            var o = new SceneObject(tag) { tag = tag };
            o.transform.position = new Vector3(0, 0, 50);
            o.AddComponent<SphereVolume>();
            o.AddComponent<Body>().isKinematic = true;
            return o;
        }
        // Three frames inside give one enter followed by stays; the last step, outside, ends the
        // contact so that a later visit counts as a new enter.
        void Visit(SceneObject o)
        {
            o.transform.position = Vector3.Zero;
            host.StepFrames(3);
            o.transform.position = new Vector3(0, 0, 50);
            host.Step();
        }

        var player = Visitor("Player");
        Visit(player); // empty tag list: nothing plays
        Assert.Equal(0, particles.PlayCount);

        hit.tags.Add("Player");
        Visit(Visitor("Blob"));
        Assert.Equal(0, particles.PlayCount);
        Visit(player);
        Assert.Equal(1, particles.PlayCount); // once per enter, not per stay
        // Only the parent system is listed; its child system plays along with it.
        Assert.Equal(1, child.PlayCount);
    }
}
