/*
 * Checks how a CollisionEventBroadcaster passes physics contacts to attached receivers and to
 * wired listeners, and how it records itself in each receiver. Most tests use the nested Scene,
 * which holds a trigger area and a ball that is moved in and out by hand. Receivers and wired
 * listeners write to one shared list of calls, so the asserts can compare order as well as count.
 * Contacts are reported only while the host steps, so a test attaches first and then moves the
 * ball and steps.
 */
using System.Numerics;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill.Helpers;

namespace Blobworks.Framework.Tests.Events;

public class CollisionEventBroadcasterTests
{
    /// <summary>
    /// Logs each callback as name:phase:object into a list it is given, so several receivers can
    /// share one list and their relative order shows.
    /// </summary>
    private sealed class Receiver(string name, List<string> calls) : ICollisionEventReceiver
    {
        /// <summary>
        /// Starts null and is not set by the receiver; attaching to a broadcaster fills it.
        /// </summary>
        public List<BroadcasterData> Broadcasters { get; set; }
        public void TriggerEnter(Volume other) => calls.Add($"{name}:enter:{other.name}");
        public void TriggerExit(Volume other) => calls.Add($"{name}:exit:{other.name}");
        public void TriggerStay(Volume other) => calls.Add($"{name}:stay:{other.name}");
        /// <summary>
        /// The extra c keeps collision phases apart from trigger phases in the log. The areas in
        /// these tests are triggers, so the expected lists hold no collision entries.
        /// </summary>
        public void CollisionEnter(Collision other) => calls.Add($"{name}:center:{other.volume.name}");
        public void CollisionExit(Collision other) => calls.Add($"{name}:cexit:{other.volume.name}");
        public void CollisionStay(Collision other) => calls.Add($"{name}:cstay:{other.volume.name}");
    }

    /// <summary>A broadcaster on a trigger area, and a moving ball that is put inside it on demand.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(frameLength: 0.02f);
        public readonly List<string> Calls = new();
        public readonly CollisionEventBroadcaster Broadcaster;
        public readonly SceneObject Ball;

        public Scene()
        {
            var area = new SceneObject("area");
            area.AddComponent<BoxVolume>().isTrigger = true;
            Broadcaster = area.AddComponent<CollisionEventBroadcaster>();
            Ball = new SceneObject("ball");
            // The ball starts far outside the area, so the first step below reports no contact.
            Ball.transform.position = new Vector3(50, 0, 0);
            Ball.AddComponent<SphereVolume>();
            Ball.AddComponent<Body>().isKinematic = true;
            Host.Step(); // the broadcaster's first frame
        }

        public Receiver Make(string name) => new(name, Calls);

        /// <summary>Moves the ball in for one tick and out again for the next; returns the calls of the entering tick.</summary>
        public List<string> Enter()
        {
            Calls.Clear();
            Ball.transform.position = Vector3.Zero;
            Host.Step();
            // The copy is needed because Calls is cleared again below; returning Calls itself
            // would hand back an empty list. It is taken before the ball leaves, so exit calls are
            // not in it.
            var entered = Calls.ToList();
            Ball.transform.position = new Vector3(50, 0, 0);
            Host.Step();
            Calls.Clear();
            return entered;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Attaching_twice_gives_one_call_and_one_record_entry()
    {
        using var s = new Scene();
        var a = s.Make("A");
        s.Broadcaster.AddReceiver(a);
        s.Broadcaster.AddReceiver(a);
        Assert.Equal(new[] { "A:enter:ball" }, s.Enter());
        var entry = Assert.Single(a.Broadcasters);
        Assert.Same(s.Broadcaster, entry.CollisionEventBroadcaster);
        Assert.True(entry.ReceivingEvents);
        Assert.Equal(new ICollisionEventReceiver[] { a }, s.Broadcaster.Receivers);
    }

    [Fact]
    public void Reattaching_moves_a_receiver_last_in_call_order_but_not_in_the_list()
    {
        using var s = new Scene();
        var a = s.Make("A");
        var b = s.Make("B");
        s.Broadcaster.AddReceiver(a);
        s.Broadcaster.AddReceiver(b);
        // Attaching A again moves its subscription behind B, so calls arrive as B, A. The
        // Receivers list keeps A in its first place and gains no duplicate, so that list does not
        // tell the call order.
        s.Broadcaster.AddReceiver(a);
        Assert.Equal(new[] { "B:enter:ball", "A:enter:ball" }, s.Enter());
        Assert.Equal(new ICollisionEventReceiver[] { a, b }, s.Broadcaster.Receivers);
    }

    [Fact]
    public void Detaching_flags_the_entry_and_reattaching_sets_it_again_without_a_second_entry()
    {
        using var s = new Scene();
        var a = s.Make("A");
        s.Broadcaster.AddReceiver(a);
        // Detaching takes the receiver out of Receivers, but its own Broadcasters entry stays and
        // only loses its ReceivingEvents flag.
        s.Broadcaster.RemoveReceiver(a);
        Assert.Empty(s.Enter());
        Assert.False(Assert.Single(a.Broadcasters).ReceivingEvents);
        Assert.Empty(s.Broadcaster.Receivers);

        s.Broadcaster.AddReceiver(a);
        Assert.True(Assert.Single(a.Broadcasters).ReceivingEvents);
        Assert.Equal(new[] { "A:enter:ball" }, s.Enter());
    }

    [Fact]
    public void Receivers_get_every_phase_before_the_wired_lists_and_a_receiver_on_two_broadcasters_hears_both()
    {
        using var s = new Scene();
        var a = s.Make("A");
        s.Broadcaster.AddReceiver(a);
        s.Broadcaster.triggerEnter.AddListener(v => s.Calls.Add($"wired:enter:{v.name}"));
        s.Broadcaster.triggerStay.AddListener(v => s.Calls.Add($"wired:stay:{v.name}"));
        s.Broadcaster.triggerExit.AddListener(v => s.Calls.Add($"wired:exit:{v.name}"));

        // The second area stays at the origin like the first, so the ball enters both in the same
        // tick.
        var second = new SceneObject("second");
        second.AddComponent<BoxVolume>().isTrigger = true;
        var other = second.AddComponent<CollisionEventBroadcaster>();
        other.AddReceiver(a);

        s.Ball.transform.position = Vector3.Zero;
        // Two ticks inside give enter and then stay, and the tick outside gives exit.
        s.Host.StepFrames(2);
        s.Ball.transform.position = new Vector3(50, 0, 0);
        s.Host.Step();

        Assert.Equal(2, a.Broadcasters.Count);
        // Per phase: A once from each broadcaster, the wired list after the receivers of its own broadcaster.
        var phases = new[] { "enter", "stay", "exit" };
        for (int p = 0; p < phases.Length; p++)
        {
            // Each phase makes three calls, two from A and one wired, so p = 1 takes calls 3 to 5,
            // the stay block. Which broadcaster goes first is left open, so the calls are counted;
            // the wired one cannot lead its block because A's call from the same broadcaster
            // precedes it.
            var block = s.Calls.Skip(p * 3).Take(3).ToList();
            Assert.Equal(2, block.Count(c => c == $"A:{phases[p]}:ball"));
            Assert.Equal(1, block.Count(c => c == $"wired:{phases[p]}:ball"));
            Assert.NotEqual($"wired:{phases[p]}:ball", block[0]);
        }
        Assert.Equal(9, s.Calls.Count);
    }

    [Fact]
    public void A_failing_receiver_stops_that_notification_for_the_rest()
    {
        using var s = new Scene();
        var failing = new Failing();
        var b = s.Make("B");
        // The failing receiver is attached first, so its exception comes before B's turn and
        // before the wired listener. The exception does not escape the host's step, or Enter would
        // throw here.
        s.Broadcaster.AddReceiver(failing);
        s.Broadcaster.AddReceiver(b);
        s.Broadcaster.triggerEnter.AddListener(_ => s.Calls.Add("wired"));
        Assert.Empty(s.Enter());
    }

    /// <summary>
    /// Only TriggerEnter throws, so the exit tick inside Enter runs without a second fault.
    /// </summary>
    private sealed class Failing : ICollisionEventReceiver
    {
        public List<BroadcasterData> Broadcasters { get; set; }
        public void TriggerEnter(Volume other) => throw new InvalidOperationException("receiver fault");
        public void TriggerExit(Volume other) { }
        public void TriggerStay(Volume other) { }
        public void CollisionEnter(Collision other) { }
        public void CollisionExit(Collision other) { }
        public void CollisionStay(Collision other) { }
    }

    [Fact]
    public void Null_receivers_and_strangers()
    {
        using var s = new Scene();
        Assert.Throws<ArgumentNullException>(() => s.Broadcaster.AddReceiver(null));
        s.Broadcaster.RemoveReceiver(null);
        var stranger = s.Make("S");
        // Detaching a receiver that was never attached is quiet and creates no record, so its
        // Broadcasters stays null.
        s.Broadcaster.RemoveReceiver(stranger);
        Assert.Null(stranger.Broadcasters);
        Assert.Empty(s.Enter()); // no receivers, no wired handlers: nothing happens
    }

    [Fact]
    public void Receivers_listed_before_the_first_frame_are_attached_then()
    {
        // Scene is not used here because its constructor already runs the broadcaster's first
        // frame.
        using var host = new HeadlessHost(frameLength: 0.02f);
        var calls = new List<string>();
        var area = new SceneObject("area");
        area.AddComponent<BoxVolume>().isTrigger = true;
        var broadcaster = area.AddComponent<CollisionEventBroadcaster>();
        var a = new Receiver("A", calls);
        // The receiver goes straight into the list without AddReceiver. The first step has to
        // attach it early enough to deliver the enter of that same tick, since the ball already
        // sits inside the area.
        broadcaster.Receivers.Add(a);
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereVolume>();
        ball.AddComponent<Body>().isKinematic = true;
        host.Step();
        Assert.Equal(new[] { "A:enter:ball" }, calls);
        Assert.True(Assert.Single(a.Broadcasters).ReceivingEvents);
    }
}
