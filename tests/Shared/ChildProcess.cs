using System.Diagnostics;

namespace Blobworks.Tests.Shared;

/// <summary>Runs another program to its end, as a shell would, for tests that look at what it printed and left.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Starts <paramref name="start"/> with both outputs read as they come (a full pipe would stall it) and waits
    /// for its exit; a run that outlasts <paramref name="timeout"/> is killed with all it started, and fails the test.
    /// </summary>
    public static (int code, string stdout, string stderr) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish within {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary><paramref name="file"/> with <paramref name="args"/> in <paramref name="workingDirectory"/>; <paramref name="setUp"/> changes the start (its environment) first.</summary>
    public static (int code, string stdout, string stderr) Run(string file, string workingDirectory, TimeSpan timeout,
        IEnumerable<string> args, Action<ProcessStartInfo> setUp = null)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory };
        foreach (var a in args) start.ArgumentList.Add(a);
        setUp?.Invoke(start);
        return Run(start, timeout);
    }

    /// <summary>Where <paramref name="tool"/> is on the PATH, or null when it is not installed.</summary>
    public static string FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
