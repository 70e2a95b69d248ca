using System.Diagnostics;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// When each step of a windowed start-up was reached, in milliseconds after the process started: what the
/// profile reports, so that a slow start can be told apart (the runtime, the window, the content, the scene).
/// </summary>
internal static class StartupTimeline
{
    private static readonly List<(string step, double ms)> Steps = new();
    private static long _begun = -1;

    /// <summary>
    /// Called first thing in the program. Steps are timed on the monotonic clock from here; when the process
    /// started is read only for the report, so that reading it costs the start-up nothing.
    /// </summary>
    public static void Begin()
    {
        if (_begun < 0) _begun = Stopwatch.GetTimestamp();
    }

    public static void Mark(string step)
    {
        if (_begun < 0) return;
        var ms = Stopwatch.GetElapsedTime(_begun).TotalMilliseconds;
        lock (Steps) Steps.Add((step, ms));
    }

    /// <summary>Each step (the first time it was reached) in milliseconds after the process started, "main" first.</summary>
    public static Dictionary<string, double> Report()
    {
        var report = new Dictionary<string, double>();
        if (_begun < 0) return report;
        var sinceBegin = Stopwatch.GetElapsedTime(_begun).TotalMilliseconds;
        var main = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds - sinceBegin;
        report["main"] = Math.Round(main, 1);
        lock (Steps)
            foreach (var (step, ms) in Steps) report.TryAdd(step, Math.Round(main + ms, 1));
        return report;
    }
}
