using System.Collections;

namespace Blobworks.Platform;

/// <summary>
/// A timed routine owned by a component: an iterator that yields what it waits for
/// (null: the next frame; a <see cref="WaitCondition"/>; <see cref="WaitEndOfFrame"/>; another <see cref="Routine"/>).
/// </summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal IEnumerator Body;
    internal object Waiting;
    internal int ResumeFrame;

    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Body = null;
        Waiting = null;
        Owner.Routines?.Remove(this);
    }
}

/// <summary>Drives the timed routines once per frame, after the frame hooks, and once more at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameRunning = new();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int ActiveCount => _active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        Advance(r);
        if (r.IsRunning) _active.Add(r);
        return r;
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
            Finish(r);
            return;
        }
        r.Waiting = r.Body.Current;
        r.ResumeFrame = _engine.Clock.frameCount + (_engine.InFrame ? 1 : 0);
        if (r.Waiting is WaitEndOfFrame) _endOfFrame.Add(r);
    }

    private static void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Owner.Routines?.Remove(r);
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
        _active.RemoveAll(static r => !r.IsRunning);
    }

    private static bool Ready(Routine r) => r.Waiting switch
    {
        null => true,
        WaitCondition w => !w.keepWaiting,
        Routine other => !other.IsRunning,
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
        _active.RemoveAll(static r => !r.IsRunning);
    }
}
