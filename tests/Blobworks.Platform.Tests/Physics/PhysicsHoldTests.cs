using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Blobworks.Platform.Tests.Physics;

public class PhysicsHoldTests
{
    /// <summary>A section of <paramref name="blobs"/> trigger blobs and a wall, its root held from creation.</summary>
    private static (SceneObject root, PhysicsHold hold) Section(int blobs, Vector3 at)
    {
        // Built as one batch, as a level is copied from its template: every volume is created under the hold.
        Engine.Current.BeginCreation();
        var root = new SceneObject("section");
        var hold = root.AddComponent<PhysicsHold>();
        root.transform.position = at;
        for (int i = 0; i < blobs; i++)
        {
            var blob = Scenes.StaticSphere($"blob{i}", Vector3.Zero, 0.2f, trigger: true);
            blob.transform.SetParent(root.transform, false);
            blob.transform.localPosition = new Vector3(i % 10 * 0.5f - 2.25f, 0, i / 10 * 0.5f);
        }
        var wall = Scenes.StaticBox("wall", Vector3.Zero, new Vector3(6, 2, 0.5f));
        wall.transform.SetParent(root.transform, false);
        wall.transform.localPosition = new Vector3(0, 0, 6);
        Engine.Current.EndCreation();
        return (root, hold);
    }

    [Fact]
    public void A_held_section_moves_without_touching_the_scene_and_joins_it_a_batch_per_tick_where_it_came_to_rest()
    {
        using var host = Scenes.Host();
        var world = PhysicsWorld.GetOrCreate(host.Engine);
        world.VolumesMovedPerTick = 25;
        var ch = Scenes.Character(new Vector3(0, 0, 20));
        var (root, hold) = Section(blobs: 60, at: new Vector3(0, 0, 20));
        host.StepFrames(3);
        // Held: the character stands among the blobs and feels nothing, and none is in the scene.
        Assert.Empty(ch.GetComponent<ContactLog>().Events);
        Assert.Equal(1, world.VolumeCount);

        // Slides to its place, then docks.
        for (int i = 1; i <= 20; i++)
        {
            root.transform.position = new Vector3(0, 0, 20 - i);
            host.Step();
        }
        hold.holding = false;
        host.Step();
        Assert.Equal(1 + 25, world.VolumeCount); // one batch per tick
        host.StepFrames(2);
        Assert.Equal(1 + 61, world.VolumeCount);

        // In the scene at the docked pose: walking from the island into the section meets its blobs, then its wall.
        ch.transform.position = new Vector3(0, 0, -2);
        ch.GetComponent<Walker>().Velocity = new Vector3(0, 0, 5);
        host.StepFrames(80);
        var log = ch.GetComponent<ContactLog>();
        Assert.Contains("enter:blob4", log.Events); // the blobs straight ahead
        Assert.Contains("enter:wall", log.CollisionEvents);
        Assert.InRange(ch.transform.position.Z, 5, 5.6f); // stopped by the wall at z 6, less half its depth and the radius
    }

    [Fact]
    public void Holding_a_section_in_the_scene_ends_its_contacts_at_once_and_takes_its_volumes_out_by_batches()
    {
        using var host = Scenes.Host();
        var world = PhysicsWorld.GetOrCreate(host.Engine);
        world.VolumesMovedPerTick = 40;
        // Paced (with a budget no test reaches): each volume moved in or out counts towards the next collection.
        host.Engine.CollectionPacer.Budget = long.MaxValue / 2;
        var (root, hold) = Section(blobs: 60, at: Vector3.Zero);
        hold.holding = false;
        var ch = Scenes.Character(new Vector3(-2.25f, 0, 0));
        host.StepFrames(5);
        var log = ch.GetComponent<ContactLog>();
        Assert.Contains("enter:blob0", log.Events);
        Assert.Equal(61 * 512, host.Engine.CollectionPacer.Charged);

        hold.holding = true;
        host.Step();
        Assert.Contains("exit:blob0", log.Events);
        Assert.Equal(1 + 61 - 40, world.VolumeCount);
        host.Step();
        Assert.Equal(1, world.VolumeCount);
        Assert.Equal(2 * 61 * 512, host.Engine.CollectionPacer.Charged);

        // Destroying the held section leaves nothing behind in the scene.
        SceneObject.Destroy(root);
        host.Step();
        Assert.Equal(1, world.VolumeCount);
        Assert.Equal(0, world.VolumesWaiting);
    }

    [Fact]
    public void Holds_answer_for_the_volumes_below_them_nested_added_to_a_section_in_play_or_taken_off()
    {
        using var host = Scenes.Host();
        var world = PhysicsWorld.GetOrCreate(host.Engine);
        var (root, outer) = Section(blobs: 20, at: Vector3.Zero);
        outer.holding = false;
        host.StepFrames(2);
        Assert.Equal(21, world.VolumeCount);

        // A hold added to part of the section in play takes that part out; the rest stays.
        var part = new SceneObject("part", root.transform);
        root.transform.GetChild(0).SetParent(part.transform);
        root.transform.GetChild(0).SetParent(part.transform);
        var inner = part.AddComponent<PhysicsHold>();
        host.StepFrames(2);
        Assert.Equal(19, world.VolumeCount);
        Assert.Equal(2, inner.MemberCount);

        // The outer hold keeps everything out, the inner one included, until both let go.
        outer.holding = true;
        host.StepFrames(2);
        Assert.Equal(0, world.VolumeCount);
        inner.holding = false;
        host.StepFrames(2);
        Assert.Equal(0, world.VolumeCount);
        outer.holding = false;
        host.StepFrames(2);
        Assert.Equal(21, world.VolumeCount);
        // One body carries the section, the nested hold's volumes too.
        Assert.All(root.GetComponentsInChildren<Volume>(), v => Assert.Same(outer.StaticBody, v.StaticRigid));

        // Taking a holding hold off lets its volumes join: nothing stays held by a hold that is gone.
        inner.holding = true;
        host.StepFrames(2);
        Assert.Equal(19, world.VolumeCount);
        SceneObject.Destroy(inner);
        host.StepFrames(2);
        Assert.Equal(21, world.VolumeCount);
        Assert.Equal(0, world.VolumesWaiting);
    }
}
