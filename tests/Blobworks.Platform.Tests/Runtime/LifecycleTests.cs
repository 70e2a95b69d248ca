/*
 * Pins down when the engine runs component hooks and when objects come into being, switch off and
 * disappear. The tests attach HookRecorder components that append entries such as "c.Awake" to a
 * shared list, step a HeadlessHost and compare the order or number of entries. Creation hooks run
 * while the scene is being built, Start waits for the next frame, and destruction waits for the
 * end of a frame. The last class covers large trees that are taken apart over several frames.
 */
using Blobworks.Platform.Tweening;
using System.Collections;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Tests.Runtime;

public class LifecycleTests
{
    [Fact]
    public void A_loaded_scene_runs_every_creation_hook_before_any_first_frame_hook()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Three roots with one child each carry six recorders, which is where the counts of six
        // below come from.
        host.Engine.Scenes.Register(1, _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject($"o{i}");
                o.AddComponent(new HookRecorder { log = log, label = $"c{i}" });
                var child = new SceneObject($"child{i}", o.transform);
                child.AddComponent(new HookRecorder { log = log, label = $"k{i}" });
            }
        });
        host.Engine.LoadSceneNow(1);
        host.Step();

        var lastAwake = log.FindLastIndex(s => s.EndsWith(".Awake"));
        var firstStart = log.FindIndex(s => s.EndsWith(".Start"));
        Assert.Equal(6, log.Count(s => s.EndsWith(".Awake")));
        Assert.Equal(6, log.Count(s => s.EndsWith(".Start")));
        // The last Awake of the whole scene must precede the first Start of any object, so a Start
        // hook may rely on every other object being awake.
        Assert.True(lastAwake < firstStart);
        // Every first-frame hook precedes that component's first frame tick.
        Assert.True(log.IndexOf("c0.Start") < log.IndexOf("c0.Update"));
    }

    [Fact]
    public void A_dormant_copy_runs_no_hook_until_switched_on_and_then_runs_them_in_the_order_a_copy_would()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The builder reads the log variable when it runs, so assigning a new list later redirects
        // the copies made after that.
        var template = new Template("tree", () =>
        {
            var root = new SceneObject("root");
            root.AddComponent(new HookRecorder { log = log, label = "r" });
            var child = new SceneObject("child", root.transform);
            child.AddComponent(new HookRecorder { log = log, label = "k" });
            // Added after the child's recorder on purpose: creation order is then r, k, r2, which
            // differs from a walk through the tree object by object.
            root.AddComponent(new HookRecorder { log = log, label = "r2" });
            return root;
        });
        host.Step();
        SceneObject.Instantiate(template);
        // A snapshot is taken because the first copy lives on and keeps writing its Start and
        // frame hooks to the old list.
        var copied = log.ToList();
        log = new List<string>(); // the copies made from here on write here

        var dormant = host.Engine.InstantiateDormant(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        host.StepFrames(3);
        Assert.Empty(log);
        Assert.False(dormant.activeSelf);
        // The pose is already set while the copy is dormant, so its first hook would find it in
        // place.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), dormant.transform.position);

        dormant.SetActive(true);
        // All creation hooks in creation order, then the enable hooks: as the copy made at once ran them.
        Assert.Equal(["r.Awake", "k.Awake", "r2.Awake", "r.OnEnable", "k.OnEnable", "r2.OnEnable"], log);
        // The snapshot was taken before any step, so it too holds only the Awake and OnEnable
        // entries.
        Assert.Equal(copied, log);
        host.Step();
        Assert.Equal(3, log.Count(s => s.EndsWith(".Start")));

        // Destroyed while dormant: no hook at all.
        log = new List<string>();
        var unused = host.Engine.InstantiateDormant(template, default, System.Numerics.Quaternion.Identity);
        SceneObject.Destroy(unused);
        host.Step();
        Assert.True(unused.IsDestroyed);
        Assert.Empty(log);
        Assert.True(dormant.activeInHierarchy);
    }

    [Fact]
    public void A_component_added_during_play_is_created_at_once_and_started_before_its_first_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // A frame has to pass first, so that the component arrives during play and not with the
        // initial objects.
        host.Step();
        var o = new SceneObject("late");
        o.AddComponent(new HookRecorder { log = log, label = "x" });
        // Both hooks run inside AddComponent, before it returns; only Start waits for the next
        // frame.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, log);
        host.Step();
        Assert.Equal("x.Start", log[2]);
        Assert.Contains("x.Update", log);
        Assert.True(log.IndexOf("x.Start") < log.IndexOf("x.Update"));
    }

    [Fact]
    public void Deactivation_disables_children_and_destruction_happens_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform);
        var counter = child.AddComponent<Counter>();
        child.AddComponent(new HookRecorder { log = log, label = "c" });
        host.StepFrames(2);
        Assert.Equal(2, counter.updates);

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own switch and stays on; activeInHierarchy also needs every
        // parent to be on. That is how the child comes back by itself when the parent does.
        Assert.True(child.activeSelf);
        Assert.Contains("c.OnDisable", log);
        host.StepFrames(2);
        Assert.Equal(2, counter.updates);

        parent.SetActive(true);
        host.Step();
        // Two frames before the pause and one after it make 3; the frames spent switched off are
        // not caught up.
        Assert.Equal(3, counter.updates);

        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed); // still there until the frame ends
        host.Step();
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.False(child.IsAlive());
        Assert.Equal("c.OnDestroy", log[^1]);
        Assert.Equal(4, counter.updates); // it still ran in the frame that destroyed it
    }

    [Fact]
    public void Reparenting_keeps_world_pose_or_local_values_as_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.transform.position = new(10, 0, 0);
        a.transform.localScale = new(2, 2, 2);
        var b = new SceneObject("b");
        b.transform.position = new(1, 2, 3);

        b.transform.SetParent(a.transform, worldPositionStays: true);
        AssertNear(new(1, 2, 3), b.transform.position);
        // The world offset is divided by the parent's scale: (1 - 10) / 2 = -4.5, 2 / 2 = 1 and 3
        // / 2 = 1.5.
        AssertNear(new(-4.5f, 1, 1.5f), b.transform.localPosition);

        var c = new SceneObject("c");
        c.transform.localPosition = new(1, 0, 0);
        c.transform.SetParent(a.transform, worldPositionStays: false);
        // Here the local values stay and the world position changes: 10 + 2 * 1 = 12.
        AssertNear(new(12, 0, 0), c.transform.position);

        a.transform.rotation = Rotations.AngleAxis(90, System.Numerics.Vector3.UnitY);
        // +x local of a rotated a quarter turn about y points along -z in this left-handed world
        AssertNear(new(10, 0, -2), c.transform.position);
    }

    [Fact]
    public void A_template_copied_a_thousand_times_gives_independent_trees()
    {
        using var host = new HeadlessHost();
        var template = new Template("blob", () =>
        {
            var root = new SceneObject("blob");
            root.AddComponent<Counter>();
            new SceneObject("shadow", root.transform);
            return root;
        });
        var copies = Enumerable.Range(0, 1000).Select(_ => SceneObject.Instantiate(template)).ToList();
        copies[0].transform.position = new(5, 0, 0);
        copies[1].transform.GetChild(0).sceneObject.SetActive(false);
        host.Step();

        Assert.Equal(1000, copies.Distinct().Count());
        Assert.Equal(1000, copies.Select(c => c.transform.GetChild(0)).Distinct().Count());
        // Copy 0 was moved and the child of copy 1 was switched off, so they are skipped in turn;
        // a change showing up in any other copy would mean that copies share state.
        Assert.All(copies.Skip(1), c => Assert.Equal(0, c.transform.position.X));
        Assert.All(copies.Skip(2), c => Assert.True(c.transform.GetChild(0).sceneObject.activeSelf));
        Assert.All(copies, c => Assert.Equal(1, c.GetComponent<Counter>().updates));
    }

    [Fact]
    public void Copies_switched_off_before_their_first_frame_wait_outside_the_first_frame_list()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = new Template("pooled", () =>
        {
            var o = new SceneObject("pooled");
            o.AddComponent(new HookRecorder { log = log, label = "p" });
            return o;
        });
        var copies = Enumerable.Range(0, 50).Select(_ => SceneObject.Instantiate(template)).ToList();
        copies.ForEach(c => c.SetActive(false));
        host.StepFrames(2);
        // An inactive object must not sit in the list of pending starts, or a large pool would be
        // looked through again in each frame.
        Assert.Equal(0, host.Engine.PendingStartCount);
        Assert.DoesNotContain("p.Start", log);

        copies[0].SetActive(true);
        host.Step();
        // Switching on puts the copy back in line for its Start, which then runs exactly once.
        Assert.Single(log, e => e == "p.Start");
        Assert.Equal(0, host.Engine.PendingStartCount);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_objects_of_the_previous_one_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, _ => new SceneObject("boot"));
        host.Engine.Scenes.Register(1, _ => new SceneObject("game"));
        host.Engine.LoadSceneNow(0);
        var boot = SceneObject.Find("boot");
        SceneLoader.LoadScene(1);
        // LoadScene only asks for the change, unlike LoadSceneNow above, so the old scene is still
        // there until the frame ends.
        Assert.NotNull(SceneObject.Find("boot"));
        host.Step();
        Assert.True(boot.IsDestroyed);
        Assert.NotNull(SceneObject.Find("game"));
        Assert.Equal(1, SceneLoader.ActiveSceneIndex);
    }

    /// <summary>
    /// Serves as either kind of system. Both methods log the same name, so an instance is
    /// registered for one role only, and the name tells which stage ran.
    /// </summary>
    private sealed class StepRecorder(List<string> log, string name) : IFixedStepSystem, IFrameSystem
    {
        public void Step(float dt) => log.Add(name);
        public void FrameUpdate() => log.Add(name);
    }

    [Fact]
    public void One_frame_with_one_physics_tick_runs_every_stage_in_the_documented_order()
    {
        using var host = new HeadlessHost(frameLength: 0.02f); // one physics step
        var log = new List<string>();
        var obj = new SceneObject("o");
        var c = obj.AddComponent(new HookRecorder { log = log, label = "c" });
        host.Engine.AddFixedStepSystem(new StepRecorder(log, "physics"));
        host.Engine.AddFrameSystem(new StepRecorder(log, "frame system"));
        // The routine is started before the frame and stops at its first yield, so its entry marks
        // the stage in which waiting routines are resumed.
        IEnumerator NextFrame() { yield return null; log.Add("routine"); }
        IEnumerator EndOfFrame() { yield return WaitEndOfFrame.Instance; log.Add("end of frame"); }
        c.StartRoutine(NextFrame());
        c.StartRoutine(EndOfFrame());
        host.Engine.MainQueue.Post(() => log.Add("task queue"));
        // A tween of zero length completes the first time tweens are advanced, so its callback
        // marks that stage.
        obj.transform.DoMove(System.Numerics.Vector3.One, 0f).OnComplete(() => log.Add("tween"));
        host.Engine.Render = () => log.Add("render");
        // Destroyed before the step on purpose: the object still goes through the whole frame, and
        // its OnDisable and OnDestroy show that destruction comes last.
        SceneObject.Destroy(obj);
        // Drops the Awake and OnEnable entries written during setup, so the list starts with the
        // frame itself.
        log.Clear();

        host.Step();

        Assert.Equal(new[]
        {
            "c.Start", "c.FixedUpdate", "physics", "c.Update", "frame system", "routine", "task queue",
            "c.LateUpdate", "tween", "render", "end of frame", "c.OnDisable", "c.OnDestroy",
        }, log);
    }

    /// <summary>
    /// Compares by the distance between the two points, so the tolerance applies to all axes
    /// together and not to each one.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float eps = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

public class GradualDestroyTests
{
    /// <summary>
    /// The tree holds 1 root, 3 groups and 1200 leaves, 1204 objects in all. At 500 per frame it
    /// takes three frames: 500, 500 and the last 204.
    /// </summary>
    [Fact]
    public void A_large_tree_leaves_a_batch_per_frame_children_first_root_last_every_hook_run_once()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.GraduallyDestroyedPerFrame = 500;
        var log = new List<string>();
        var root = new SceneObject("root");
        root.AddComponent(new HookRecorder { log = log, label = "root" });
        var groups = Enumerable.Range(0, 3).Select(g => new SceneObject($"group{g}", root.transform)).ToList();
        for (int i = 0; i < 1200; i++)
            new SceneObject("leaf", groups[i % 3].transform).AddComponent(new HookRecorder { log = log, label = "leaf" });
        host.Step();
        var before = engine.AllObjects.Count;
        log.Clear();

        // Stays at -1 until the callback runs, then holds the log's length at that moment, which
        // shows both whether and when it was told.
        var toldAt = -1;
        engine.DestroyGradually(root, () => toldAt = log.Count);
        host.Step();
        Assert.Equal(-1, toldAt);
        Assert.Equal(before - 500, engine.AllObjects.Count);
        // Children before their parents: a group goes only once its leaves have.
        Assert.All(groups.Where(g => !g.IsAlive()), g => Assert.All(g.transform.Children, c => Assert.False(c.sceneObject.IsAlive())));
        // A group and its 400 leaves are 401 objects, so a batch of 500 can finish one group;
        // spreading the batch evenly over the groups would finish none.
        Assert.Contains(groups, g => !g.IsAlive());
        // Groups carry no recorder, so the batch is made up of the logged leaves plus the groups
        // that are gone: with one group gone, 499 leaves must have logged.
        Assert.Equal(500 - groups.Count(g => !g.IsAlive()), log.Count(e => e == "leaf.OnDestroy"));
        Assert.True(root.IsAlive());
        // The rest stays where it was, under its parent.
        Assert.Same(root.transform, groups[0].transform.parent);

        host.StepFrames(2);
        Assert.False(root.IsAlive());
        Assert.Equal(before - 1204, engine.AllObjects.Count);
        Assert.Equal(1200, log.Count(e => e == "leaf.OnDestroy"));
        Assert.Equal(1200, log.Count(e => e == "leaf.OnDisable"));
        // Objects still waiting for their turn keep running and logging frame hooks, so only the
        // closing hooks are compared.
        var endings = log.Where(e => e.EndsWith(".OnDisable") || e.EndsWith(".OnDestroy")).ToList();
        Assert.Equal(new[] { "root.OnDisable", "root.OnDestroy" }, endings.Where(e => e.StartsWith("root.")));
        Assert.Equal("root.OnDestroy", endings[^1]);
        Assert.Equal(0, engine.GraduallyDestroyedTrees);
        // Told once the root is gone, after every hook of the tree.
        Assert.Equal(log.Count, toldAt);
    }
}
