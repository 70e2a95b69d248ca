using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using System.Collections;

namespace Blobworks.Platform.Routines;

/// <summary>
/// The scheduler's record of one timed routine: an iterator that yields what it waits for (null: the next
/// frame; a <see cref="WaitCondition"/>; <see cref="WaitEndOfFrame"/>; another routine's <see cref="RoutineHandle"/>).
/// Records are recycled once their routine ends; callers hold a <see cref="RoutineHandle"/>, which knows
/// which run it stands for.
/// </summary>
internal sealed class Routine
{
    internal Component Owner;
    internal IEnumerator Body;
    internal object Waiting;
    internal int ResumeFrame;
    internal int Generation;
    internal bool IsRunning;
    // The owner's running routines, linked through the records themselves, so that a component's first
    // routine (every pulled blob's) allocates no list.
    private Routine _prevOfOwner, _nextOfOwner;

    internal void LinkToOwner()
    {
        _prevOfOwner = null;
        _nextOfOwner = Owner.NewestRoutine;
        if (_nextOfOwner != null) _nextOfOwner._prevOfOwner = this;
        Owner.NewestRoutine = this;
    }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Body = null;
        Waiting = null;
        if (_prevOfOwner != null) _prevOfOwner._nextOfOwner = _nextOfOwner;
        else if (Owner != null && Owner.NewestRoutine == this) Owner.NewestRoutine = _nextOfOwner;
        if (_nextOfOwner != null) _nextOfOwner._prevOfOwner = _prevOfOwner;
        _prevOfOwner = _nextOfOwner = null;
    }
}

/// <summary>A started timed routine. Stays valid after the routine ends (it then reports not running).</summary>
public readonly struct RoutineHandle
{
    private readonly Routine _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>False for the empty handle (a routine that could not start) and once the routine has ended.</summary>
    public bool IsRunning => _routine != null && _routine.Generation == _generation && _routine.IsRunning;

    public bool IsValid => _routine != null;

    /// <summary>Stops the routine if this handle's run is still going; does nothing otherwise.</summary>
    public void Stop()
    {
        if (IsRunning) _routine.Stop();
    }
}

/// <summary>Drives the timed routines once per frame, after the frame hooks, and once more at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    // Sized for the routines a busy level runs at once (pulls, arrivals, flights), so that play does not
    // grow them; beyond that they grow as usual.
    private const int PREPARED = 128;
    private readonly List<Routine> _active = new(PREPARED);
    private readonly List<Routine> _endOfFrame = new(PREPARED);
    private readonly List<Routine> _endOfFrameRunning = new(PREPARED);
    // Ended records wait here for the next routine, so starting one allocates nothing in steady state.
    private readonly Stack<Routine> _free = new(PREPARED);

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < PREPARED; i++) _free.Push(new Routine());
    }

    public int ActiveCount => _active.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Generation++;
        r.Owner = owner;
        r.Body = body;
        r.Waiting = null;
        r.IsRunning = true;
        var handle = new RoutineHandle(r);
        r.LinkToOwner();
        _active.Add(r);
        Advance(r);
        return handle;
    }

    /// <summary>Runs the routine to its next wait; a wait yielded now is first polled on a later frame.</summary>
    private void Advance(Routine r)
    {
        r.Waiting = null;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {r.Owner} failed: {e}");
            more = false;
        }
        if (!r.IsRunning) return; // stopped from inside itself
        if (!more)
        {
            r.Stop();
            return;
        }
        r.Waiting = r.Body.Current;
        r.ResumeFrame = _engine.Clock.frameCount + (_engine.InFrame ? 1 : 0);
        if (r.Waiting is WaitEndOfFrame) _endOfFrame.Add(r);
    }

    internal void RunFrame()
    {
        var frame = _engine.Clock.frameCount;
        var n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.IsRunning || r.Waiting is WaitEndOfFrame || r.ResumeFrame > frame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        RecycleEnded();
    }

    private static bool Ready(Routine r) => r.Waiting switch
    {
        null => true,
        WaitCondition w => !w.keepWaiting,
        RoutineHandle other => !other.IsRunning,
        _ => true, // anything else waits one frame
    };

    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameRunning.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var r in _endOfFrameRunning)
            if (r.IsRunning && r.Waiting is WaitEndOfFrame) Advance(r);
        _endOfFrameRunning.Clear();
        RecycleEnded();
    }

    /// <summary>Drops ended routines from the active list and keeps their records for reuse.</summary>
    private void RecycleEnded()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var routine = _active[r];
            if (routine.IsRunning)
            {
                _active[w++] = routine;
                continue;
            }
            // Still listed for the end of the frame: recycled once it has left that list too.
            if (_endOfFrame.Contains(routine)) { _active[w++] = routine; continue; }
            routine.Owner = null;
            _free.Push(routine);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
