/*
 * Checks the level broadcasts and registry of QuillBehaviour, and the single-instance rule of
 * SingletonBehaviour, both of which are kept per engine. Adding a component registers it,
 * destroying it takes it out, and a broadcast walks the registry in order. Listener logs the
 * broadcasts it hears, and Solo counts its frame hooks. A destroy is completed by stepping the
 * host, so the tests step before they check for it.
 */
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Threading;
using Quill;

namespace Blobworks.Framework.Tests.Lifecycle;

/// <summary>
/// Writes its level callbacks to a static log whose order is that of the broadcast walk. The log
/// outlives a test, so the test class clears it in its constructor.
/// </summary>
public sealed class Listener : QuillBehaviour
{
    public static readonly List<string> Log = new();
    public string label = "";
    public Template spawnOnInit;
    protected override void OnLevelInitialized()
    {
        Log.Add($"{label}.init");
        // The field is emptied before spawning, so a later broadcast does not spawn another copy.
        if (spawnOnInit != null) { var t = spawnOnInit; spawnOnInit = null; SceneObject.Instantiate(t); }
    }
    protected override void OnLevelFinished(bool success) => Log.Add($"{label}.finished({success})");
}

public sealed class Solo : SingletonBehaviour<Solo>
{
    public int starts, updates;
    protected override void Start() => starts++;
    protected override void Update() => updates++;
}

public class LifecycleBroadcastTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public LifecycleBroadcastTests() => Listener.Log.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Broadcasts_reach_registered_components_in_order_including_one_registered_during_the_walk()
    {
        QuillBehaviour.TriggerLevelInitialized(); // empty registry: nothing happens
        var late = new Template("late", () =>
        {
            var o = new SceneObject("late");
            // The component is passed in ready-made, so its label is set before it is registered
            // and can hear a broadcast.
            o.AddComponent(new Listener { label = "late" });
            return o;
        });
        new SceneObject("a").AddComponent(new Listener { label = "a", spawnOnInit = late });
        new SceneObject("b").AddComponent(new Listener { label = "b" });

        // Listener a spawns late in the middle of this walk. The new one is added behind b and
        // still reached, so the walk must allow the registry to grow; a plain foreach over a List
        // would throw.
        QuillBehaviour.TriggerLevelInitialized();
        Assert.Equal(new[] { "a.init", "b.init", "late.init" }, Listener.Log);

        Listener.Log.Clear();
        QuillBehaviour.TriggerLevelStarted(); // not overridden: nothing
        QuillBehaviour.TriggerLevelFinished(true);
        Assert.Equal(new[] { "a.finished(True)", "b.finished(True)", "late.finished(True)" }, Listener.Log);
    }

    [Fact]
    public void Destroyed_components_leave_the_registry()
    {
        var o = new SceneObject("a");
        var l = o.AddComponent(new Listener { label = "a" });
        Assert.Contains(l, QuillBehaviour.Behaviours);
        SceneObject.Destroy(o);
        _host.Step();
        Assert.DoesNotContain(l, QuillBehaviour.Behaviours);
        QuillBehaviour.TriggerLevelInitialized();
        Assert.Empty(Listener.Log);
    }

    [Fact]
    public void A_second_singleton_destroys_itself_and_a_later_one_takes_over_after_the_first_is_destroyed()
    {
        var first = new SceneObject("first").AddComponent<Solo>();
        var secondObj = new SceneObject("second");
        var second = secondObj.AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        // The second instance is kept out of the registry as soon as it is added, while its
        // destruction takes effect with the next step.
        Assert.DoesNotContain(second, QuillBehaviour.Behaviours);
        _host.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(secondObj.IsDestroyed); // the component only, not its object

        // Once the first instance is gone the place is free, and the next one added becomes
        // Instance.
        SceneObject.Destroy(first.sceneObject);
        _host.Step();
        var third = new SceneObject("third").AddComponent<Solo>();
        Assert.Same(third, Solo.Instance);
        Assert.Contains(third, QuillBehaviour.Behaviours);
    }

    [Fact]
    public void Engines_on_two_threads_each_have_their_own_singleton_and_registry_and_a_helper_thread_sees_its_starters()
    {
        var mine = new SceneObject("mine").AddComponent<Solo>();
        Solo theirs = null, seenByHelper = null;
        bool theirsIsTheirs = false, mineSeenThere = true;
        var beside = new Thread(() =>
        {
            using var other = new HeadlessHost();
            theirs = new SceneObject("theirs").AddComponent<Solo>();
            other.Step(); // not taken for a second instance of the first engine's
            // Results go into locals and are asserted on the test's own thread after Join; an
            // exception on a bare thread would end the process instead of failing the test.
            theirsIsTheirs = Solo.Instance == theirs && QuillBehaviour.Behaviours.Contains(theirs) && !theirs.IsDestroyed;
            mineSeenThere = QuillBehaviour.Behaviours.Contains(mine);
        });
        beside.Start();
        beside.Join();
        // A thread without an engine of its own, started from this test, reaches this test's engine.
        var helper = new Thread(() => seenByHelper = Solo.Instance);
        helper.Start();
        helper.Join();

        Assert.True(theirsIsTheirs);
        Assert.False(mineSeenThere);
        Assert.Same(mine, Solo.Instance);
        Assert.Same(mine, seenByHelper);
        Assert.DoesNotContain(theirs, QuillBehaviour.Behaviours);
    }

    [Fact]
    public void A_second_singleton_built_with_a_scene_never_gets_its_first_frame_or_frame_hooks()
    {
        Solo first = null, second = null;
        _host.Engine.Scenes.Register(1, _ =>
        {
            // Both instances are added during the scene build, before either has had a frame.
            first = new SceneObject("first").AddComponent<Solo>();
            second = new SceneObject("second").AddComponent<Solo>();
        });
        _host.Engine.LoadSceneNow(1);
        _host.StepFrames(3);
        Assert.Same(first, Solo.Instance);
        // Three frames give the first instance one Start and three Updates. The second gets
        // neither, so it must be out of the frame loop before its first frame.
        Assert.Equal((1, 3), (first.starts, first.updates));
        Assert.Equal((0, 0), (second.starts, second.updates));
        Assert.True(second.IsDestroyed);
    }
}
