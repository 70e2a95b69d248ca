/*
 * Pins down the exact frames on which timers tick and pooled waits end. A HeadlessHost supplies a
 * clock that moves by a fixed length per frame, so a test steps it and compares recorded frame
 * numbers with ones worked out by hand. Frame numbers start at 0 and frame n ends at (n + 1) times
 * the frame length. TimerTests covers starting, stopping and changing a Timer, PooledWaitTests the
 * coroutine waits and their shared pool, and TimerBeatTests long runs at real frame rates.
 */
using System.Collections;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Quill.Helpers;
using Quill.Scripts.Helpers;

namespace Blobworks.Framework.Tests.Timing;

public class TimerTests : IDisposable
{
    // A frame length exact in binary keeps the clock readings free of rounding at interval boundaries.
    private readonly HeadlessHost _host = new(frameLength: 0.125f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Subscribes at once and returns a list that fills up while later frames run, so it has to be
    /// called before the frames of interest are stepped.
    /// </summary>
    private List<int> TickFrames(Timer t)
    {
        var frames = new List<int>();
        t.Tick += () => frames.Add(Time.frameCount);
        return frames;
    }

    [Fact]
    public void A_timer_first_ticks_on_the_first_frame_a_duration_after_its_start_never_in_its_start_frame()
    {
        _host.StepFrames(2);
        var t = new Timer(0.3f);
        var frames = TickFrames(t);
        Assert.True(t.IsRunning);
        _host.StepFrames(8);
        // started at t=0.25: the first reading at least 0.3 later is frame 4 (t=0.625); the next interval
        // starts there without the overshoot, so the next tick is at frame 7 (t=1.0)
        Assert.Equal(new[] { 4, 7 }, frames);
    }

    [Fact]
    public void A_duration_of_whole_frames_ticks_on_the_frame_that_reaches_it_exactly()
    {
        _host.StepFrames(2);
        var t = new Timer(0.25f); // two frames of 0.125 s, started at t=0.25
        var frames = TickFrames(t);
        _host.StepFrames(6);
        Assert.Equal(new[] { 3, 5, 7 }, frames); // t=0.5, 0.75 and 1.0
    }

    /// <summary>
    /// The timer is created in frame 1 (t=0.25). With 0.05 s it is due at 0.30 and ticks in frame
    /// 2; with 0 s it is already due when checked later in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new[] { 2, 3 })]
    // A zero interval has run out at its very first check, then once per frame.
    [InlineData(0f, new[] { 1, 2, 3 })]
    public void A_timer_started_inside_a_frame_ticks_in_that_frame_only_when_its_duration_is_zero(float duration, int[] expected)
    {
        var ticks = new List<int>();
        var starter = new SceneObject("s").AddComponent<Starter>();
        starter.onUpdate = () => { if (Time.frameCount == 1) new Timer(duration, callback: () => ticks.Add(Time.frameCount)); };
        _host.StepFrames(4);
        Assert.Equal(expected, ticks);
    }

    private sealed class Starter : Component
    {
        public Action onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }

    [Fact]
    public void Starting_a_running_timer_keeps_its_interval()
    {
        var t = new Timer(0.3f);
        var frames = TickFrames(t);
        _host.StepFrames(2);
        // Started at t=0 and due at 0.3, the timer ticks in frame 2 (t=0.375). Were the interval
        // restarted here at t=0.25, it would be due at 0.55 and frames 2 and 3 would stay empty.
        t.StarTimer();
        _host.StepFrames(2);
        Assert.Equal(new[] { 2 }, frames);
    }

    [Fact]
    public void Stop_inside_a_tick_ends_at_once_and_a_later_start_measures_from_that_moment()
    {
        // Declared before it is built because the callback stops the very timer it belongs to.
        Timer t = null;
        var frames = new List<int>();
        t = new Timer(0.2f, callback: () => { frames.Add(Time.frameCount); t.StopTimer(); });
        // The first tick comes in frame 1 (t=0.25), and the remaining frames show that the stop
        // held. The clock then stands at 0.75, so the restarted timer is due at 0.95 and ticks in
        // frame 7 (t=1.0).
        _host.StepFrames(6);
        Assert.Equal(new[] { 1 }, frames);
        t.StarTimer(); // at t=0.6
        _host.StepFrames(3);
        Assert.Equal(new[] { 1, 7 }, frames);
    }

    [Fact]
    public void Stop_from_outside_ends_without_ticking_even_when_the_interval_ran_out()
    {
        var t = new Timer(0.1f, autoStart: false);
        var frames = TickFrames(t);
        t.StarTimer();
        t.StopTimer();
        _host.StepFrames(3);
        Assert.Empty(frames);
    }

    [Fact]
    public void A_timer_that_does_not_loop_ticks_once_and_stops()
    {
        var t = new Timer(0.25f, loop: false);
        var frames = TickFrames(t);
        _host.StepFrames(8);
        Assert.Equal(new[] { 1 }, frames);
    }

    /// <summary>
    /// A stopped timer may still be waiting for its next check when it is started again. If the old
    /// run carried on beside the new one, extra frames would show up in the list.
    /// </summary>
    [Theory]
    [InlineData(0)] // stopped and started again before its next check
    [InlineData(1)] // stopped, one frame on, started again
    public void A_timer_stopped_and_started_again_runs_one_interval_from_the_new_start(int framesStopped)
    {
        var t = new Timer(0.25f);
        var frames = TickFrames(t);
        _host.StepFrames(1);
        t.StopTimer();
        _host.StepFrames(framesStopped);
        t.StarTimer();
        // With framesStopped 0 the restart is at t=0.125 and the ticks fall in frames 2, 4 and 6;
        // with 1 it is at t=0.25 and they fall in 3, 5 and 7.
        _host.StepFrames(6);
        // frame n ends at (n + 1) / 8 s: started at the end of frame framesStopped, two frames a tick
        int first = framesStopped + 2;
        Assert.Equal(new[] { first, first + 2, first + 4 }, frames);
    }

    [Fact]
    public void A_shorter_duration_fires_at_the_next_check_and_is_used_for_the_next_interval()
    {
        var t = new Timer(1f);
        var frames = TickFrames(t);
        _host.StepFrames(4); // elapsed 0.4
        // More than 0.2 s have already passed, so the next check, in frame 4 (t=0.625), ticks. The
        // new interval is then due at 0.825, which frame 6 (t=0.875) is the first to reach.
        t.duration = 0.2f;
        _host.StepFrames(3);
        Assert.Equal(new[] { 4, 6 }, frames);
    }

    [Fact]
    public void Game_clock_timers_freeze_at_time_scale_zero_and_unscaled_ones_do_not()
    {
        var scaled = new Timer(0.1f);
        // An object initializer runs after the constructor, so autoStart is off to have scaledTime
        // set before the timer starts.
        var unscaled = new Timer(0.1f, autoStart: false) { scaledTime = false };
        unscaled.StarTimer();
        var s = TickFrames(scaled);
        var u = TickFrames(unscaled);
        Time.timeScale = 0f;
        _host.StepFrames(3);
        Assert.Empty(s);
        // The interval of 0.1 s is shorter than a frame, so the unscaled timer ticks once in each
        // of the three frames.
        Assert.Equal(3, u.Count);
    }

    [Fact]
    public void A_throwing_handler_skips_later_handlers_ends_that_timer_and_is_logged()
    {
        using var errors = new LogCapture();
        var later = 0;
        var other = 0;
        var t = new Timer(0.1f, callback: () => throw new InvalidOperationException("boom"));
        // Added after the callback, so it comes later in the same event and is cut off by the
        // exception.
        t.Tick += () => later++;
        new Timer(0.1f, callback: () => other++);
        _host.StepFrames(4);
        Assert.Equal(0, later);
        // The timer still reports itself as running although it ticks no more; the single "boom"
        // line over four frames shows the latter.
        Assert.True(t.IsRunning);
        Assert.Equal(4, other);
        Assert.Single(errors.Lines, e => e.Contains("boom"));
    }
}

/// <summary>
/// The pool is static and keeps what earlier tests added, so these tests measure its size first and
/// compare against that instead of a fixed number.
/// </summary>
public class PooledWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameLength: 0.1f);
    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Component
    {
        public int done;
        public IEnumerator WaitFor(float s)
        {
            yield return BetterWaitForSeconds.Wait(s);
            done++;
        }
        public IEnumerator WaitRealtimeFor(float s)
        {
            yield return BetterWaitForSeconds.WaitRealtime(s);
            done++;
        }
    }

    [Fact]
    public void Five_waits_at_once_make_a_fifth_object_and_all_five_return_to_the_pool()
    {
        var before = BetterWaitForSeconds.PooledCount;
        Assert.True(before >= BetterWaitForSeconds.POOL_INITIAL_SIZE);
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        // Starts enough waits to empty the pool, and at least five. With 4 pooled, extra is 1 and
        // five waits start; with 12 pooled, extra is -7 and 5 + 7 = 12 start.
        var extra = 5 - before;
        for (int i = 0; i < 5 + Math.Max(0, -extra); i++) waiter.StartRoutine(waiter.WaitFor(0.25f));
        // Zero already before any frame: starting a routine runs it up to its first yield, which
        // takes the wait from the pool.
        Assert.Equal(0, BetterWaitForSeconds.PooledCount);
        _host.StepFrames(3);
        Assert.Equal(Math.Max(5, before), BetterWaitForSeconds.PooledCount);
        Assert.Equal(Math.Max(5, before), waiter.done);
    }

    [Fact]
    public void A_wait_of_whole_frames_ends_on_the_frame_that_reaches_it()
    {
        // Two frames of 0.125 s make exactly 0.25 s, whereas the shared host's 0.1 s cannot be
        // represented exactly in binary.
        using var host = new HeadlessHost(frameLength: 0.125f);
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitFor(0.25f));
        host.StepFrames(1);
        Assert.Equal(0, waiter.done);
        host.StepFrames(1);
        Assert.Equal(1, waiter.done);
    }

    [Fact]
    public void Real_time_waits_run_out_while_the_game_clock_stands_still_more_at_once_than_the_pool_holds()
    {
        using var host = new HeadlessHost(frameLength: 0.125f);
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        int pooled = BetterWaitForSeconds.PooledRealtimeCount;
        // Two more than the pool holds, so two have to be made, and the pool ends up larger by
        // those two when they are handed back.
        int waits = pooled + 2;
        for (int i = 0; i < waits; i++) waiter.StartRoutine(waiter.WaitRealtimeFor(0.25f));
        Time.timeScale = 0f;
        host.StepFrames(1);
        Assert.Equal(0, waiter.done);
        host.StepFrames(1);
        Assert.Equal(waits, waiter.done);
        Assert.Equal(waits, BetterWaitForSeconds.PooledRealtimeCount);
    }

    [Fact]
    public void Reserving_waits_lets_that_many_pause_at_once_without_making_one()
    {
        BetterWaitForSeconds.Reserve(12);
        Assert.True(BetterWaitForSeconds.PooledCount >= 12);
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        int pooled = BetterWaitForSeconds.PooledCount;
        for (int i = 0; i < 12; i++) waiter.StartRoutine(waiter.WaitFor(0.25f));
        // Falls by exactly 12, so each wait came from the pool; the count returns to the same
        // value once they end.
        Assert.Equal(pooled - 12, BetterWaitForSeconds.PooledCount);
        _host.StepFrames(3);
        Assert.Equal(pooled, BetterWaitForSeconds.PooledCount);
    }

    [Fact]
    public void A_zero_wait_ends_at_its_first_poll()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitFor(0f));
        // Starting the routine does not finish it, even for zero seconds; the wait is looked at
        // first when a frame runs.
        Assert.Equal(0, waiter.done);
        _host.Step();
        Assert.Equal(1, waiter.done);
    }
}

/// <summary>The beats the game keeps (the collect beat of 1/3 s, the hand-over beat of 0.1 s) on a clock running at a steady frame rate.</summary>
public class TimerBeatTests
{
    /// <summary>
    /// The spacing is interval times frame rate, for example 0.2 * 50 = 10. The float values lie
    /// slightly above the decimal ones, so a strict comparison with a sum of frame lengths in
    /// double could miss the frame by a hair.
    /// </summary>
    public static TheoryData<float, int, double, int> Beats => new()
    {
        // interval, frames per second, when the timer starts (s), frames between ticks
        { 1f / 3f, 60, 0, 20 },
        { 1f / 3f, 60, 3600, 20 }, // an hour into the run, where single-precision readings are coarse
        { 0.2f, 50, 0, 10 },
        { 0.1f, 60, 100, 6 },
    };

    [Theory]
    [MemberData(nameof(Beats))]
    public void A_beat_of_whole_frames_falls_on_every_nth_frame_however_long_the_game_has_run(float interval, int fps, double startAt, int spacing)
    {
        // The wall clock of a window at its target rate: frame lengths exact in double, not in binary.
        using var host = new HeadlessHost();
        var cap = host.Engine.Clock.maximumDeltaTime;
        host.Engine.Clock.maximumDeltaTime = double.MaxValue; // one long first frame carries the clocks to startAt
        host.Clock.Advance(startAt);
        // One frame moves the clocks from 0 to startAt; with the usual cap on frame length they
        // would stop short of it. The cap is put back for the measured frames.
        host.Engine.Step();
        host.Engine.Clock.maximumDeltaTime = cap;
        var ticks = new List<int>();
        var timer = new Timer(interval, callback: () => ticks.Add(Time.frameCount));
        // One minute of frames: 3600 at 60 frames per second, 3000 at 50.
        for (int i = 0; i < fps * 60; i++)
        {
            host.Clock.Advance(1.0 / fps);
            host.Engine.Step();
        }
        timer.StopTimer();

        // A single early or late tick would add a second distinct gap, so the whole run has to be
        // even.
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => b - a).Distinct();
        Assert.Equal([spacing], gaps);
        // At 60 frames per second and a spacing of 20 this is 180. A first tick one frame late
        // would keep the gaps even but push the last tick past the end, leaving 179.
        Assert.Equal(fps * 60 / spacing, ticks.Count);
    }
}
