namespace Blobworks.Platform;

/// <summary>
/// Waits on the engine's real-time clock. A finished wait completes its task during the frame, and an awaiting
/// method resumes through the main thread's task queue in the same frame's drain.
/// </summary>
public sealed class RealtimeTimers
{
    private readonly List<(double due, TaskCompletionSource tcs)> _waits = new();

    /// <summary>Completes after <paramref name="seconds"/> of real time (0 or less: already complete).</summary>
    public Task Delay(double seconds)
    {
        if (seconds <= 0) return Task.CompletedTask;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _waits.Add((Engine.Current.Clock.realtimeSinceStartupAsDouble + seconds, tcs));
        return tcs.Task;
    }

    internal void Fire(double now)
    {
        if (_waits.Count == 0) return;
        for (int i = 0; i < _waits.Count; i++)
        {
            var (due, tcs) = _waits[i];
            if (now + 1e-9 < due) continue;
            _waits.RemoveAt(i--);
            tcs.TrySetResult();
        }
    }

    public int PendingCount => _waits.Count;
}
