using Blobworks.Platform;

namespace Quill.Helpers;

/// <summary>
/// An interval timer polled once per frame on the main thread: raises <see cref="Tick"/> every
/// <see cref="duration"/> seconds (or once). It is a plain object that keeps itself alive through its pending
/// continuation on the main thread's task queue until <see cref="StopTimer"/> is called.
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
        if (autoStart) StarTimer();
    }

    public void StarTimer()
    {
        if (IsRunning) return;
        stopFlag = false;
        _ = RunLoop(++_generation);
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

    // A Task-returning loop (not async void), so that it is tied to no synchronization context: it resumes
    // only through the engine's queue, and its errors are reported by RaiseTick.
    private async Task RunLoop(int generation)
    {
        IsRunning = true;
        var queue = Engine.Current.MainQueue;
        var start = CurrentTime;
        ElapsedTime = 0f;
        while (true)
        {
            // Compared at the precision of duration, a float: 20 frames of 1/60 s reach an interval of 1/3 s,
            // whose nearest float lies a hair above a third.
            ElapsedTime = (float)(CurrentTime - start);
            if (ElapsedTime >= duration)
            {
                if (!stopFlag && !RaiseTick()) return;
                if (!loop || stopFlag || generation != _generation) return;
                // A new interval starts now; the overshoot is not carried over. The clocks do not move
                // within a frame, so the next check that could tick is on a later frame: wait for it here
                // (this also keeps a zero-length interval to one tick per frame).
                start = CurrentTime;
                ElapsedTime = 0f;
            }
            await queue.NextFrame();
            if (stopFlag || generation != _generation) return;
        }
    }
}
