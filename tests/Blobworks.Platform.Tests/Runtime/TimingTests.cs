/*
 * Checks everything that advances with the frame clock: fixed physics ticks, timed routines, the
 * main queue with its awaited continuations, and tweens. Each test builds a HeadlessHost, in many
 * cases with a chosen frame length, and steps it by hand, so elapsed time is simply frames times
 * length and the expected values can be worked out on paper. Small private components count ticks
 * or resumptions, and the asserts compare those counts, positions or log lines with the
 * arithmetic.
 */
using System.Collections;
using System.Numerics;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.Tweening;

namespace Blobworks.Platform.Tests.Runtime;

public class TimingTests
{
    private sealed class RoutineHost : Component
    {
        public int resumed;
        /// <summary>
        /// Never ends by itself, so a count that stands still shows that the routine was stopped
        /// from outside.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                resumed++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Physics_ticks_follow_game_time_at_the_fixed_step()
    {
        using var host = new HeadlessHost(frameLength: 1f / 60f);
        var ticks = new TickCounter();
        new SceneObject("t").AddComponent(ticks);
        host.StepSeconds(1.0);
        // About 50 ticks in one second means a fixed step of about 0.02 s; the range absorbs
        // rounding over the 60 frames.
        Assert.InRange(ticks.ticks, 49, 50);

        Time.timeScale = 0.5f;
        ticks.ticks = 0;
        host.StepSeconds(1.0);
        // At half time scale one real second is 0.5 s of game time, so about 25 ticks.
        Assert.InRange(ticks.ticks, 24, 26);

        // A stall counts as at most a third of a second, so one long frame cannot spiral.
        ticks.ticks = 0;
        Time.timeScale = 1f;
        host.Step(5f);
        // The 5 s frame counts as 1/3 s, and 0.333 / 0.02 is 16.7: 16 or 17 ticks, depending on
        // the remainder carried over from earlier frames.
        Assert.InRange(ticks.ticks, 16, 17);
    }

    private sealed class TickCounter : Component
    {
        public int ticks;
        protected override void FixedUpdate() => ticks++;
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_timed_routines()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("r");
        var c = obj.AddComponent<RoutineHost>();
        host.Step();
        var routine = c.StartRoutine(c.EveryFrame());
        Assert.Equal(1, c.resumed); // runs to its first wait at once
        host.StepFrames(3);
        Assert.Equal(4, c.resumed);

        obj.SetActive(false);
        Assert.False(routine.IsRunning);
        obj.SetActive(true);
        host.StepFrames(3);
        // Switching the owner back on does not revive the routine: the count stays at 4, the first
        // run plus three frames.
        Assert.Equal(4, c.resumed);
    }

    [Fact]
    public void Timed_routines_wait_game_seconds_real_seconds_and_for_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(frameLength: 0.1f);
        var c = new SceneObject("r").AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.5f);
            log.Add($"game {Time.time:0.0}");
            // Game time now stands still, so the next wait can only end by the real clock: 0.5 +
            // 0.3 gives the 0.8 logged below.
            Time.timeScale = 0f;
            yield return new WaitRealSeconds(0.3f);
            log.Add($"real {Time.realtimeSinceStartup:0.0}");
            // Set back to 1 before the last wait; the 12 frames leave a few spare after the
            // roughly eight that the waits take.
            Time.timeScale = 1f;
            yield return WaitEndOfFrame.Instance;
            log.Add("end");
        }
        c.StartRoutine(Body());
        host.StepFrames(12);
        Assert.Equal(new[] { "game 0.5", "real 0.8", "end" }, log);
    }

    [Fact]
    public void A_continuation_queued_during_a_drain_runs_at_the_next_drain()
    {
        using var host = new HeadlessHost();
        var queue = host.Engine.MainQueue;
        var log = new List<string>();
        queue.Post(_ =>
        {
            log.Add($"first@{Time.frameCount}");
            // Posted while the queue is being drained. If the same drain picked it up, a callback
            // that keeps posting itself would hold the frame forever.
            queue.Post(_ => log.Add($"second@{Time.frameCount}"), null);
        }, null);
        host.Step();
        // The first drain still sees frame 0, as the count moves on only after it.
        Assert.Equal(new[] { "first@0" }, log);
        host.Step();
        Assert.Equal(new[] { "first@0", "second@1" }, log);
    }

    [Fact]
    public void An_awaited_continuation_resumes_on_the_main_thread_one_frame_later()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        async void Loop()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Time.frameCount);
                await host.Engine.MainQueue.NextFrame();
            }
            frames.Add(Time.frameCount);
        }
        Loop();
        host.StepFrames(5);
        // Loop runs synchronously to its first await, which records 0 before any step. The first
        // step resumes it while the count is still 0, and the next two steps record 1 and 2.
        Assert.Equal(new[] { 0, 0, 1, 2 }, frames);
    }

    /// <summary>
    /// The fractions are the curves at t = 0.5: OutQuad gives 1 - 0.5 * 0.5 = 0.75, so X is 7.5
    /// there, and InOutQuad gives 2 * 0.5 * 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void A_move_tween_is_at_the_eased_fraction_at_its_midpoint_and_at_the_target_at_its_end(Ease ease, float midFraction)
    {
        using var host = new HeadlessHost(frameLength: 0.1f);
        var obj = new SceneObject("m");
        var done = 0;
        var tween = obj.transform.DoMove(new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        // The default ease is not set explicitly, so its case also checks what a new tween starts
        // with.
        if (ease != Easing.Default) tween.SetEase(ease);
        host.StepFrames(5);
        Assert.Equal(10 * midFraction, obj.transform.position.X, 3);
        host.StepFrames(5);
        Assert.Equal(10f, obj.transform.position.X, 4);
        Assert.Equal(1, done);
        host.StepFrames(2);
        // Further frames after the end must not run the completion callback again.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_a_tween_leaves_the_target_where_it_is_without_completing()
    {
        using var host = new HeadlessHost(frameLength: 0.1f);
        var obj = new SceneObject("m");
        var done = false;
        obj.transform.DoScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.StepFrames(5);
        // DoKill returns how many tweens it ended, here the single scale tween.
        Assert.Equal(1, obj.transform.DoKill());
        host.StepFrames(10);
        // Half of the way from 1 to 3 is 2, and the ten frames after the kill must not move it.
        Assert.Equal(2f, obj.transform.localScale.X, 3);
        Assert.False(done);
    }

    [Fact]
    public void A_path_tween_passes_through_every_waypoint()
    {
        using var host = new HeadlessHost(frameLength: 0.001f);
        var obj = new SceneObject("p");
        var waypoints = new[] { new Vector3(2, 3, 0), new Vector3(4, 0, 5), new Vector3(-1, 1, 8) };
        obj.transform.DoPath(waypoints, 1f).SetEase(Ease.Linear);
        var visited = new List<Vector3>();
        // The flight takes 1000 frames of 0.001 s; the extra 100 show that the target rests at the
        // last waypoint.
        for (int i = 0; i < 1100; i++)
        {
            host.Step();
            visited.Add(obj.transform.position);
        }
        foreach (var w in waypoints)
            Assert.True(visited.Min(p => Vector3.Distance(p, w)) < 0.05f, $"path missed {w}");
        LifecycleTests.AssertNear(waypoints[^1], obj.transform.position);
        // The curve is smooth: no sample jumps further than the even speed allows.
        var steps = visited.Zip(visited.Skip(1), Vector3.Distance).Max();
        // The straight lines from the origin through the waypoints add up to about 15.7 units, so
        // an even step is near 0.016; the bound leaves about three times that for the curve.
        Assert.True(steps < 0.05f, $"largest step {steps}");
    }

    [Fact]
    public void A_path_tween_restarted_flies_the_new_path_from_where_the_target_is_and_completes_again()
    {
        using var host = new HeadlessHost(frameLength: 0.05f);
        var obj = new SceneObject("p");
        var done = 0;
        var tween = (PathTween)obj.transform.DoPath(new[] { new Vector3(4, 0, 0) }, 0.5f).OnComplete(() => done++);
        // Twelve frames are 0.6 s, a little more than the 0.5 s flight, so that rounding cannot
        // leave it unfinished.
        host.StepFrames(12);
        LifecycleTests.AssertNear(new Vector3(4, 0, 0), obj.transform.position);

        tween.Restart(new[] { new Vector3(4, 2, 0), new Vector3(4, 2, 6) }, 0.5f);
        host.Step();
        // X above 3 after one frame shows that the new flight starts at (4, 0, 0), where the first
        // one ended, and not at the origin.
        Assert.True(obj.transform.position.Y > 0f && obj.transform.position.X > 3f, $"{obj.transform.position}");
        host.StepFrames(12);
        LifecycleTests.AssertNear(new Vector3(4, 2, 6), obj.transform.position);
        // The callback was given once and survives Restart, so each finished flight adds one. The
        // flight killed below adds none, which makes the final count 3.
        Assert.Equal(2, done);

        // Killed mid-flight (the object was switched off), then restarted: it flies again.
        tween.Restart(new[] { Vector3.Zero }, 0.5f);
        host.Step();
        obj.transform.DoKill();
        tween.Restart(new[] { new Vector3(0, 0, -3) }, 0.2f);
        host.StepFrames(6);
        LifecycleTests.AssertNear(new Vector3(0, 0, -3), obj.transform.position);
        Assert.Equal(3, done);
        // Tweens that have ended must also leave the engine's active list.
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_kept_handle_of_an_ended_routine_cannot_stop_the_routine_that_reuses_its_record()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("r").AddComponent<RoutineHost>();
        IEnumerator Once() { yield return null; }
        var old = c.StartRoutine(Once());
        host.StepFrames(2);
        Assert.False(old.IsRunning);

        var fresh = c.StartRoutine(c.EveryFrame()); // may run on the recycled record
        // Both ways of stopping go through the stale handle, and neither may touch the fresh
        // routine.
        old.Stop();
        c.StopRoutine(old);
        host.StepFrames(2);
        Assert.True(fresh.IsRunning);
        Assert.False(old.IsRunning);
        // One resumption on starting and one in each of the two frames.
        Assert.Equal(3, c.resumed);
    }

    [Fact]
    public void A_path_array_reused_for_the_next_flight_in_the_same_frame_does_not_bend_the_first()
    {
        using var host = new HeadlessHost(frameLength: 0.05f);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var path = new[] { new Vector3(5, 0, 0) };
        a.transform.DoPath(path, 0.2f);
        // The first tween must no longer depend on the caller's array once DoPath has returned, or
        // both objects would end at (0, 0, 5).
        path[0] = new Vector3(0, 0, 5);
        b.transform.DoPath(path, 0.2f);
        host.StepFrames(6);
        LifecycleTests.AssertNear(new Vector3(5, 0, 0), a.transform.position);
        LifecycleTests.AssertNear(new Vector3(0, 0, 5), b.transform.position);
    }
}
