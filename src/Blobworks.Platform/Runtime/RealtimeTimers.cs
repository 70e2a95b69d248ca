using System.Runtime.CompilerServices;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// Waits on the engine's real-time clock. When a wait is over its continuation is queued on the main thread's
/// task queue and runs at that frame's drain, whatever synchronization context the awaiting code started on.
/// </summary>
public sealed class RealtimeTimers
{
    private readonly List<(double due, Action continuation)> _waits = new();
    private readonly MainThreadQueue _queue;
    private readonly FrameClock _clock;

    internal RealtimeTimers(FrameClock clock, MainThreadQueue queue)
    {
        _clock = clock;
        _queue = queue;
    }

    /// <summary>An awaitable that resumes after <paramref name="seconds"/> of real time (0 or less: at once, inline).</summary>
    public RealtimeDelay Delay(double seconds) => new(this, _clock.realtimeSinceStartupAsDouble + seconds, seconds <= 0);

    internal void Add(double due, Action continuation) => _waits.Add((due, continuation));

    internal void Fire(double now)
    {
        for (int i = 0; i < _waits.Count; i++)
        {
            var (due, continuation) = _waits[i];
            if (now + 1e-9 < due) continue;
            _waits.RemoveAt(i--);
            _queue.Post(continuation);
        }
    }

    public int PendingCount => _waits.Count;
}

public readonly struct RealtimeDelay
{
    private readonly RealtimeTimers _timers;
    private readonly double _due;
    private readonly bool _immediate;

    internal RealtimeDelay(RealtimeTimers timers, double due, bool immediate)
    {
        _timers = timers;
        _due = due;
        _immediate = immediate;
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly RealtimeDelay _d;
        public Awaiter(RealtimeDelay d) => _d = d;
        public bool IsCompleted => _d._immediate;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => _d._timers.Add(_d._due, continuation);
        public void UnsafeOnCompleted(Action continuation) => _d._timers.Add(_d._due, continuation);
    }
}
