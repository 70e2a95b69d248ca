using Blobworks.Platform.Runtime;

namespace Quill.Helpers;

/// <summary>
/// An interval timer polled once per frame on the main thread: raises <see cref="Tick"/> every
/// <see cref="duration"/> seconds (or once). It is a plain object that keeps itself alive through its pending
/// check on the main thread's task queue until <see cref="StopTimer"/> is called.
/// </summary>
[Serializable]
public class Timer
{
    public delegate void TickHandler();

    /// <summary>Length of one interval; read afresh at every check.</summary>
    public float duration;
    /// <summary>true: the game clock (stands still at time scale 0); false: the unscaled clock.</summary>
    public bool scaledTime = true;
    public bool loop;

    public float ElapsedTime { get; private set; }
    public float RemainingTime => duration - ElapsedTime;
    public bool IsRunning { get; private set; }

    // Readings in double precision: single-precision readings a few seconds into a run are coarse enough that
    // their difference lands just under a whole number of frames, and a 1/3 s beat at 60 frames per second
    // fell every 20 and 21 frames by turns.
    private double CurrentTime => scaledTime ? Time.timeAsDouble : Time.unscaledTimeAsDouble;
    private bool stopFlag;
    // A restart while a stopped loop is still pending supersedes that loop instead of running beside it.
    private int _generation;

    public event TickHandler Tick;

    public Timer(float duration, bool loop = true, TickHandler callback = null, bool autoStart = true)
    {
        this.duration = duration;
        this.loop = loop;
        if (callback != null) Tick += callback;
        // Made with the timer, so that its first start (walking into an area) allocates nothing either.
        _spareBeat = new Beat(this);
        if (autoStart) StarTimer();
    }

    public void StarTimer()
    {
        if (IsRunning) return;
        stopFlag = false;
        var beat = _spareBeat ?? new Beat(this);
        _spareBeat = null;
        beat.Generation = ++_generation;
        Begin(beat);
    }

    public void StopTimer()
    {
        IsRunning = false;
        stopFlag = true;
    }

    /// <summary>Raises Tick; a handler's error skips the later handlers, ends the loop and is logged.</summary>
    private bool RaiseTick()
    {
        try
        {
            Tick?.Invoke();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled error in a timer's tick handler: {e}");
            return false;
        }
    }

    // The loop runs as a chain of checks, one per frame, each queued on the engine's main-thread queue by a
    // delegate made once per beat: it is tied to no synchronization context, resumes only through that queue,
    // its handler's errors are reported by RaiseTick, and starting or running a timer allocates nothing once
    // a beat exists (a beat that ended is kept for the next start).
    private Beat _spareBeat;

    /// <summary>One run of the loop: its generation, its queue and when its interval began.</summary>
    private sealed class Beat
    {
        public readonly Action Resume;
        public int Generation;
        public MainThreadQueue Queue;
        public double Start;

        public Beat(Timer timer) => Resume = () => timer.Resume(this);
    }

    private void Begin(Beat beat)
    {
        IsRunning = true;
        beat.Queue = Engine.Current.MainQueue;
        beat.Start = CurrentTime;
        ElapsedTime = 0f;
        Check(beat);
    }

    /// <summary>The loop's body up to its wait for the next frame.</summary>
    private void Check(Beat beat)
    {
        // Compared at the precision of duration, a float: 20 frames of 1/60 s reach an interval of 1/3 s,
        // whose nearest float lies a hair above a third.
        ElapsedTime = (float)(CurrentTime - beat.Start);
        if (ElapsedTime >= duration)
        {
            if (!stopFlag && !RaiseTick()) { End(beat); return; }
            if (!loop || stopFlag || beat.Generation != _generation) { End(beat); return; }
            // A new interval starts now; the overshoot is not carried over. The clocks do not move
            // within a frame, so the next check that could tick is on a later frame: wait for it here
            // (this also keeps a zero-length interval to one tick per frame).
            beat.Start = CurrentTime;
            ElapsedTime = 0f;
        }
        beat.Queue.NextFrame().GetAwaiter().UnsafeOnCompleted(beat.Resume);
    }

    private void Resume(Beat beat)
    {
        if (stopFlag || beat.Generation != _generation) { End(beat); return; }
        Check(beat);
    }

    private void End(Beat beat) => _spareBeat ??= beat;
}
