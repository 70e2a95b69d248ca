using System.Diagnostics;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// Wall time and managed allocation of each frame a host steps, for the frame statistics a run reports.
/// The first frame of the measured scene is kept apart (it runs every first-frame hook of the scene) and the
/// statistics cover the frames after it. Recording costs nothing per frame in allocations: the times go
/// into an array sized up front and grown only outside the measured span.
/// </summary>
public sealed class FrameProfile
{
    private double[] _ms;
    private int _count;
    private long _bytes;
    private long _startTimestamp;
    private long _startBytes;
    private int _startCollections;
    private TimeSpan _startPause;
    private int _collections;
    private double _maxPauseMs;

    public FrameProfile(int expectedFrames = 8192) => _ms = new double[Math.Max(16, expectedFrames)];

    /// <summary>Length of the first frame of the measured scene, or null before it ran.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Time and allocation of the frame recorded last.</summary>
    public double LastMs { get; private set; }
    public long LastBytes { get; private set; }

    /// <summary>Frames recorded after the first.</summary>
    public int Count => _count;

    /// <summary>Marks the start of a recorded frame.</summary>
    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startCollections = GC.CollectionCount(0);
        _startPause = GC.GetTotalPauseDuration();
        _startTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of the frame begun by <see cref="Begin"/>; the first one is kept apart.</summary>
    public void End()
    {
        var ms = Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        var collections = GC.CollectionCount(0) - _startCollections;
        var pauseMs = (GC.GetTotalPauseDuration() - _startPause).TotalMilliseconds;
        LastMs = ms;
        LastBytes = bytes;
        if (FirstFrameMs == null)
        {
            FirstFrameMs = ms;
            return;
        }
        if (_count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[_count++] = ms;
        _bytes += bytes;
        _collections += collections;
        _maxPauseMs = Math.Max(_maxPauseMs, pauseMs);
    }

    public FrameStats Stats()
    {
        if (_count == 0) return new FrameStats(0, 0, 0, 0, 0, FirstFrameMs ?? 0, 0, 0);
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var ms in sorted) sum += ms;
        // The frame that 99 % of frames are no slower than (nearest rank).
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * _count) - 1, 0, _count - 1)];
        return new FrameStats(_count, sum / _count, p99, sorted[^1], (double)_bytes / _count, FirstFrameMs ?? 0, _collections, _maxPauseMs);
    }
}

/// <summary>
/// Frame statistics of a run: frames after the first, their mean, 99th percentile and worst time, managed bytes
/// allocated per frame, and the first frame's time; and the collections inside those frames, with the longest
/// time one frame was paused by them.
/// </summary>
public readonly record struct FrameStats(int Count, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame, double FirstMs, int Collections, double MaxPauseMs);
