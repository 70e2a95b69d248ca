using System.Diagnostics;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// When each step of a windowed start-up was reached, in milliseconds after the process started: what the
/// profile reports, so that a slow start can be told apart (the runtime, the window, the content, the scene).
/// </summary>
internal static class StartupTimeline
{
    private static readonly List<(string step, double ms)> Steps = new();
    private static double _mainAtMs = -1;
    private static long _mainTimestamp;

    /// <summary>Called first thing in the program: the process start is read once, later steps on the monotonic clock.</summary>
    public static void Begin()
    {
        if (_mainAtMs >= 0) return;
        _mainTimestamp = Stopwatch.GetTimestamp();
        _mainAtMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Steps.Add(("main", Math.Round(_mainAtMs, 1)));
    }

    public static void Mark(string step)
    {
        if (_mainAtMs < 0) return;
        lock (Steps) Steps.Add((step, Math.Round(NowMs, 1)));
    }

    /// <summary>Milliseconds since the process started, or -1 when the timeline was not begun.</summary>
    public static double NowMs => _mainAtMs < 0 ? -1 : _mainAtMs + Stopwatch.GetElapsedTime(_mainTimestamp).TotalMilliseconds;

    public static Dictionary<string, double> Report()
    {
        lock (Steps)
        {
            var report = new Dictionary<string, double>();
            foreach (var (step, ms) in Steps) report.TryAdd(step, ms);
            return report;
        }
    }
}
