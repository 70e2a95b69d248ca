/*
 * Checks which enter, stay and exit events trigger volumes send as objects move, switch off, come
 * back or are destroyed. The tests build a small scene on a host, advance it and read a
 * ContactLog, whose entries look like "enter:area": the phase, then the name of the other side. A
 * stepped frame carries one physics tick here, so a log can be predicted entry by entry. The host
 * is made before the objects, and scene changes show in the log only after a later step.
 */
using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Blobworks.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Walking_through_an_area_gives_one_enter_a_stay_every_tick_inside_and_one_exit_to_both_objects()
    {
        using var host = Scenes.Host();
        var area = Scenes.StaticBox("area", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true, log: true);
        var ch = Scenes.Character(new Vector3(0, 0, 0), radius: 0.5f, height: 1f);
        ch.GetComponent<Walker>().Velocity = new Vector3(0, 0, 5); // 0.1 per tick
        var log = ch.GetComponent<ContactLog>();
        var areaLog = area.GetComponent<ContactLog>();

        var insideTicks = 0;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            var z = ch.transform.position.Z;
            // The box is 2 deep around z = 5, so it spans 4 to 6, and the character's radius of
            // 0.5 widens that to 3.5 to 6.5. The margin leaves out ticks that land on an edge,
            // where rounding decides whether the shapes touch.
            if (z > 5 - 1 - 0.5f + 1e-3f && z < 5 + 1 + 0.5f - 1e-3f) insideTicks++;
        }

        Assert.Equal(1, log.Count("enter:area"));
        Assert.Equal(1, log.Count("exit:area"));
        // The spheres overlap from 3.5 to 6.5 along z: thirty ticks at 0.1 per tick, the first being the enter.
        Assert.InRange(log.Count("stay:area"), insideTicks - 2, insideTicks);
        Assert.Equal("enter:area", log.Events[0]);
        Assert.Equal("exit:area", log.Events[^1]);
        // Swapping the names lets the two logs be compared entry by entry, so both sides must hear
        // the same phases in the same order.
        Assert.Equal(log.Events.Select(e => e.Replace("area", "character")), areaLog.Events);
    }

    [Fact]
    public void A_volume_inside_two_triggers_of_one_object_is_entered_once_and_left_when_the_last_trigger_leaves()
    {
        using var host = Scenes.Host();
        // Two overlapping collectors on the character's object, as a gun has.
        var ch = Scenes.Character(Vector3.Zero);
        // Along z the front sphere covers 0 to 2 and the near one -0.5 to 1.5, while the blob
        // covers 1 to 1.4, so both hold it from the first tick.
        var front = ch.AddComponent<SphereVolume>();
        front.isTrigger = true;
        front.radius = 1f;
        front.center = new Vector3(0, 0, 1);
        var near = ch.AddComponent<SphereVolume>();
        near.isTrigger = true;
        near.radius = 1f;
        near.center = new Vector3(0, 0, 0.5f);
        var blob = Scenes.StaticSphere("blob", new Vector3(0, 0, 1.2f), 0.2f);
        var log = ch.GetComponent<ContactLog>();

        host.StepFrames(3);
        // Three ticks give one enter and two stays although two triggers overlap the blob: events
        // go out per pair of objects, not per pair of volumes.
        Assert.Equal(new[] { "enter:blob", "stay:blob", "stay:blob" }, log.Events.Where(e => e.EndsWith(":blob")));

        front.enabled = false; // the other collector still holds it
        host.StepFrames(2);
        Assert.Equal(0, log.Count("exit:blob"));
        Assert.Equal(4, log.Count("stay:blob"));

        near.enabled = false;
        host.Step();
        Assert.Equal(1, log.Count("exit:blob"));
        host.StepFrames(3);
        Assert.Equal(1, log.Count("exit:blob"));
        // Still 2 + 2 = 4: the tick that sends the exit sends no stay with it.
        Assert.Equal(4, log.Count("stay:blob"));
    }

    /// <summary>
    /// Each label must match a case of the switch below; one without a case would switch nothing
    /// off, and stays would arrive in place of the exit.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "volume disabled", "object deactivated", "object destroyed", "parent deactivated" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_off_a_volume_during_an_overlap_sends_one_exit_and_then_nothing(string how)
    {
        using var host = Scenes.Host();
        var level = new SceneObject("level");
        var blob = Scenes.StaticSphere("blob", new Vector3(0, 0, 0.2f), 0.2f);
        blob.transform.SetParent(level.transform);
        var blobLog = blob.AddComponent<ContactLog>();
        var ch = Scenes.Character(Vector3.Zero);
        var collector = ch.AddComponent<SphereVolume>();
        collector.isTrigger = true;
        // The blob's log records the other side under this name, which the count of
        // "exit:collector" relies on.
        collector.name = "collector";
        var log = ch.GetComponent<ContactLog>();
        host.StepFrames(2);
        Assert.Equal(new[] { "enter:blob", "stay:blob" }, log.Events);

        switch (how)
        {
            case "volume disabled": blob.GetComponent<SphereVolume>().enabled = false; break;
            case "object deactivated": blob.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(blob); break;
            case "parent deactivated": level.SetActive(false); break;
        }
        host.StepFrames(3);

        // Destroying takes effect at the end of the frame: the physics tick of that frame still sees the blob.
        var expected = how == "object destroyed"
            ? new[] { "enter:blob", "stay:blob", "stay:blob", "exit:blob" }
            : new[] { "enter:blob", "stay:blob", "exit:blob" };
        Assert.Equal(expected, log.Events);
        // The log cannot show a pair left behind in the physics world, so the world's own count is
        // checked as well.
        Assert.Equal(0, host.Engine.GetFixedStepSystem<PhysicsWorld>().TriggerPairCount);
        // The blob's own components hear the exit only while they are still running.
        var ownExit = how == "volume disabled" ? 1 : 0;
        Assert.Equal(ownExit, blobLog.Count("exit:collector"));
    }

    [Fact]
    public void A_switched_off_volume_that_comes_back_inside_enters_again()
    {
        using var host = Scenes.Host();
        var ch = Scenes.Character(Vector3.Zero);
        var area = Scenes.StaticBox("area", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = ch.GetComponent<ContactLog>();
        host.StepFrames(2);
        area.SetActive(false);
        host.StepFrames(2);
        area.SetActive(true);
        host.StepFrames(2);
        // Two frames switched off give a single exit, and the return starts a new overlap with its
        // own enter instead of resuming the stays.
        Assert.Equal(new[] { "enter:area", "stay:area", "exit:area", "enter:area", "stay:area" }, log.Events);
    }

    [Fact]
    public void A_volume_switched_on_again_takes_its_new_place_and_size()
    {
        using var host = Scenes.Host();
        var ch = Scenes.Character(Vector3.Zero);
        var blob = Scenes.StaticSphere("blob", new Vector3(10, 0, 0), radius: 0.25f, trigger: true);
        var log = ch.GetComponent<ContactLog>();
        host.StepFrames(2);
        Assert.Empty(log.Events);

        // Off, moved and grown while off (as a pooled object is), then on again: it is where it now is.
        blob.SetActive(false);
        host.StepFrames(1);
        // With the radius of 1 set below, the sphere covers x from 0.2 to 2.2. At its old place it
        // was out of reach, as the empty log showed, so an enter proves that the move was picked
        // up.
        blob.transform.position = new Vector3(1.2f, 0, 0);
        blob.GetComponent<SphereVolume>().radius = 1f;
        blob.SetActive(true);
        host.StepFrames(2);
        Assert.Equal("enter:blob", log.Events[0]);

        blob.SetActive(false);
        SceneObject.Destroy(blob);
        host.StepFrames(2);
        Assert.Equal("exit:blob", log.Events[^1]);
    }

    [Fact]
    public void A_character_standing_still_in_an_area_keeps_receiving_stays()
    {
        using var host = Scenes.Host();
        Scenes.StaticBox("shop area", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var ch = Scenes.Character(Vector3.Zero);
        var log = ch.GetComponent<ContactLog>();
        host.StepSeconds(5); // long past the point where resting bodies would be put to sleep
        // Five seconds at 50 ticks per second are 250 ticks: one enter and 249 stays.
        Assert.Equal(250, log.Events.Count);
        Assert.Equal(249, log.Count("stay:shop area"));
    }

    [Fact]
    public void Static_volumes_never_pair_with_each_other()
    {
        using var host = Scenes.Host();
        var area = Scenes.StaticBox("area", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, log: true);
        // Both volumes are centred on the same point, so an empty log cannot be put down to
        // distance.
        Scenes.StaticSphere("blob", Vector3.Zero);
        host.StepFrames(5);
        Assert.Empty(area.GetComponent<ContactLog>().Events);
    }

    [Fact]
    public void Transform_changes_reach_physics_at_the_next_tick_including_those_of_a_parent()
    {
        using var host = Scenes.Host();
        var ch = Scenes.Character(Vector3.Zero);
        var collector = ch.AddComponent<SphereVolume>();
        collector.isTrigger = true;
        var level = new SceneObject("level");
        var blob = Scenes.StaticSphere("blob", new Vector3(10, 0, 0));
        blob.transform.SetParent(level.transform);
        var log = ch.GetComponent<ContactLog>();
        host.StepFrames(2);
        Assert.Empty(log.Events);

        // The level slides in: the blob follows its parent, but only once physics steps.
        level.transform.position = new Vector3(-10, 0, 0);
        var volume = blob.GetComponent<SphereVolume>();
        // The shape keeps its old pose here because moving a transform does not write to physics
        // at once; the next tick picks the change up.
        Assert.Equal(new Vector3(10, 0, 0), volume.Shape.Translation.ToNumerics());
        host.Step();
        Assert.Equal(new[] { "enter:blob" }, log.Events);

        // Repeated edits between ticks, nobody reading the pose in between, still reach physics.
        blob.transform.localPosition = new Vector3(5, 0, 0);
        blob.transform.localPosition = new Vector3(30, 0, 0);
        host.Step();
        Assert.Equal(new[] { "enter:blob", "exit:blob" }, log.Events);
        // The local 30 plus the parent's -10 gives 20; the edit to 5 in between leaves no trace.
        Assert.Equal(new Vector3(20, 0, 0), volume.Shape.Translation.ToNumerics());
    }

    [Fact]
    public void Scenes_without_volumes_have_no_physics_scene()
    {
        using var host = Scenes.Host();
        new SceneObject("plain").AddComponent<ContactLog>();
        host.StepFrames(2);
        Assert.Null(host.Engine.GetFixedStepSystem<PhysicsWorld>());
        // Making the first volume is enough to create the physics world; no step is needed before
        // it can be found.
        Scenes.StaticSphere("first", Vector3.Zero);
        Assert.NotNull(host.Engine.GetFixedStepSystem<PhysicsWorld>());
    }
}
