namespace Blobworks.Platform.Runtime;

// Work spread over frames, a fixed count of items a frame.
public sealed partial class Engine
{
    /// <summary>
    /// Items (blobs made, say) of the work handed to <see cref="RunGradually"/> done per frame. A count, not a
    /// slice of time, so that a run plays out the same on any machine (recordings replay to the same state).
    /// </summary>
    public int GradualWorkPerFrame = 100;

    private readonly List<IGradualWork> _gradualWork = new();

    /// <summary>
    /// Has <paramref name="work"/> done at the end of this frame and the next ones, <see cref="GradualWorkPerFrame"/>
    /// items a frame shared by all such work in the order it was handed over, until it reports that it is done.
    /// </summary>
    public void RunGradually(IGradualWork work)
    {
        if (work != null) _gradualWork.Add(work);
    }

    /// <summary>Work handed to <see cref="RunGradually"/> that is not done yet.</summary>
    public int GradualWorkPending => _gradualWork.Count;

    private void RunGradualWork()
    {
        if (_gradualWork.Count == 0) return;
        var allowance = GradualWorkPerFrame;
        // Work handed over during the pass waits for the next frame.
        var n = _gradualWork.Count;
        for (int i = 0; i < n && _gradualWork.Count > 0 && allowance > 0; i++)
        {
            var work = _gradualWork[0];
            bool done;
            try { done = work.Continue(ref allowance); }
            catch (Exception e)
            {
                Log.Error($"gradual work {work} failed: {e}");
                done = true;
            }
            if (!done) break;
            _gradualWork.RemoveAt(0);
        }
    }
}

/// <summary>Work that <see cref="Engine.RunGradually"/> spreads over frames.</summary>
public interface IGradualWork
{
    /// <summary>Does up to <paramref name="allowance"/> items of the work, taking off each item done; returns true when all of it is done.</summary>
    bool Continue(ref int allowance);
}
