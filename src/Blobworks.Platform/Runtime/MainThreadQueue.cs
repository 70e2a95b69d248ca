using System.Threading;
using System.Runtime.CompilerServices;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// The main thread's task queue: a synchronization context drained once per frame. A drain runs only the
/// work queued before it began, so work queued while draining waits for the next frame's drain.
/// Posting is thread-safe; everything runs on the main thread.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private struct WorkItem
    {
        public SendOrPostCallback Callback;
        public object State;
        public Action Action;
    }

    private readonly object _lock = new();
    private List<WorkItem> _queued = new();
    private List<WorkItem> _running = new();
    private readonly List<Action> _nextFrame = new();
    private readonly List<Action> _nextFrameRunning = new();

    public int PendingCount { get { lock (_lock) return _queued.Count; } }

    public override void Post(SendOrPostCallback d, object state)
    {
        lock (_lock) _queued.Add(new WorkItem { Callback = d, State = state });
    }

    public void Post(Action action)
    {
        lock (_lock) _queued.Add(new WorkItem { Action = action });
    }

    /// <summary>Runs synchronously when called on the main thread's context, else queues.</summary>
    public override void Send(SendOrPostCallback d, object state)
    {
        if (Current == this) d(state);
        else Post(d, state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Awaitable that resumes the caller at the next frame's drain.</summary>
    public NextFrameAwaitable NextFrame() => new(this);

    internal void EnqueueNextFrame(Action continuation) => _nextFrame.Add(continuation);

    /// <summary>Moves continuations that asked for the next frame into this frame's queue.</summary>
    internal void ReleaseNextFrame()
    {
        if (_nextFrame.Count == 0) return;
        _nextFrameRunning.AddRange(_nextFrame);
        _nextFrame.Clear();
        lock (_lock)
            foreach (var a in _nextFrameRunning) _queued.Add(new WorkItem { Action = a });
        _nextFrameRunning.Clear();
    }

    /// <summary>Runs what was queued before this call; errors are logged and do not stop the drain.</summary>
    public void Drain()
    {
        lock (_lock)
        {
            if (_queued.Count == 0) return;
            (_queued, _running) = (_running, _queued);
        }
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var item = _running[i];
                try
                {
                    if (item.Action != null) item.Action();
                    else item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Log.Error($"Unhandled error on the main thread: {e}");
                }
            }
        }
        finally
        {
            _running.Clear();
            if (previous != this) SetSynchronizationContext(previous);
        }
    }
}

/// <summary>Await it to resume on the main thread at the next frame (allocation-free).</summary>
public readonly struct NextFrameAwaitable
{
    private readonly MainThreadQueue _queue;
    public NextFrameAwaitable(MainThreadQueue queue) => _queue = queue;
    public Awaiter GetAwaiter() => new(_queue);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly MainThreadQueue _queue;
        public Awaiter(MainThreadQueue queue) => _queue = queue;
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => _queue.EnqueueNextFrame(continuation);
        public void UnsafeOnCompleted(Action continuation) => _queue.EnqueueNextFrame(continuation);
    }
}
