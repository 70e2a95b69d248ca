using System.Diagnostics;

namespace Blobworks.Platform.Runtime;

/// <summary>Source of real (wall-clock or injected) time in seconds.</summary>
public interface IRealClock
{
    double Now { get; }
}

/// <summary>A clock that only moves when told to: the headless host's injected time.</summary>
public sealed class ManualClock : IRealClock
{
    public ManualClock(double start = 0) => Now = start;
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
    /// <summary>Moves the clock on to <paramref name="reading"/> (never back): a replayed frame runs at its recorded moment.</summary>
    public void AdvanceTo(double reading) => Now = Math.Max(Now, reading);
}

/// <summary>The wall clock.</summary>
public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="timeScale"/>; the unscaled clock is not; real time
/// follows the real clock. A frame longer than <see cref="maximumDeltaTime"/> counts as that long, so a stall
/// cannot make the physics ticks spiral.
/// </summary>
public sealed class FrameClock
{
    public IRealClock RealClock;
    private double _realStart;
    private double _lastReal;

    private double _time, _unscaledTime, _fixedTime;
    private double _deltaTime, _unscaledDeltaTime;
    private bool _inFixedStep;

    /// <summary>The real clock's reading when the engine started, and at the start of the latest frame.</summary>
    public double RealStart => _realStart;
    public double RealAtFrameStart => _lastReal;

    public float timeScale = 1f;
    public double fixedDeltaTime = 0.02;
    public double maximumDeltaTime = 1.0 / 3.0;
    public int frameCount { get; private set; }

    internal void ResetReal()
    {
        _realStart = RealClock.Now;
        _lastReal = _realStart;
    }

    public float time => (float)(_inFixedStep ? _fixedTime : _time);
    public double timeAsDouble => _inFixedStep ? _fixedTime : _time;
    public float unscaledTime => (float)_unscaledTime;
    public double unscaledTimeAsDouble => _unscaledTime;
    public float fixedTime => (float)_fixedTime;
    public float realtimeSinceStartup => (float)(RealClock.Now - _realStart);
    public double realtimeSinceStartupAsDouble => RealClock.Now - _realStart;
    public float deltaTime => (float)(_inFixedStep ? fixedDeltaTime : _deltaTime);
    internal float deltaTimeF => (float)_deltaTime;
    internal float fixedDeltaTimeF => (float)fixedDeltaTime;
    public float unscaledDeltaTime => (float)_unscaledDeltaTime;
    public bool inFixedTimeStep => _inFixedStep;

    internal void BeginFrame()
    {
        var now = RealClock.Now;
        var real = Math.Max(0, now - _lastReal);
        _lastReal = now;
        _unscaledDeltaTime = Math.Min(real, maximumDeltaTime);
        _deltaTime = _unscaledDeltaTime * Math.Max(0f, timeScale);
        _unscaledTime += _unscaledDeltaTime;
        _time += _deltaTime;
    }

    /// <summary>Enters the next physics tick if the game clock has run past it.</summary>
    internal bool NextFixedStep()
    {
        // A small tolerance keeps float noise from dropping a tick when frames are exact multiples.
        if (_fixedTime + fixedDeltaTime > _time + 1e-9) return false;
        _fixedTime += fixedDeltaTime;
        _inFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => _inFixedStep = false;

    internal void EndFrame() => frameCount++;
}

/// <summary>Static view of the current engine's clocks.</summary>
public static class Time
{
    private static FrameClock C => Engine.Current.Clock;
    public static float time => C.time;
    public static double timeAsDouble => C.timeAsDouble;
    public static float unscaledTime => C.unscaledTime;
    public static double unscaledTimeAsDouble => C.unscaledTimeAsDouble;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => (float)C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float fixedTime => C.fixedTime;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static int frameCount => C.frameCount;
}
