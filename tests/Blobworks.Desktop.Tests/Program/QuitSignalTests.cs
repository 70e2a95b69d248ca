using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>A polite kill of a headless run ends it the way the end of its span does: with its state line and a save.</summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Whether this process ignores <paramref name="signal"/>: a shell without job control starts its background
    /// commands with SIGINT and SIGQUIT ignored, the game inherits that, and the runtime rightly leaves an
    /// ignored terminal signal ignored. Nothing is lost then (the game runs on), and there is nothing to test.
    /// </summary>
    private static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    [InlineData(3, "SIGQUIT")]
    [InlineData(10, "SIGUSR1")]
    [InlineData(12, "SIGUSR2")]
    [InlineData(14, "SIGALRM")]
    [InlineData(24, "SIGXCPU")]
    [InlineData(25, "SIGXFSZ")]
    public void A_headless_run_that_is_asked_to_stop_saves_and_reports(int signal, string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent the Linux way");
        Skip.If(Ignored(signal), $"{name} is ignored by the process that runs the tests, and so by the game");
        using var scratch = new TemporaryDirectory("signal");
        var data = scratch.File("data");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"), "--headless", "--seconds", "100000", "--walk", "0,0.2", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            PlayStarted.WaitFor(data, () => p.HasExited, 60, "the run");
            // Until an autosave shows energy spent: a machine busy with other work may have played only a few
            // frames in a fixed pause.
            WaitForEnergySpent(data, p);
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), $"the run did not stop on {name}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }

        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode} on {name}: {stderr.Result}");
        using var state = JsonDocument.Parse(stdout.Result.Trim());
        var reported = state.RootElement.GetProperty("energy").GetDouble();
        // Still draining, so an earlier autosave cannot pass for the save at quit.
        Assert.InRange(reported, 0.01, 99.9);
        // The quit saved the counters the state line shows.
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData(Path.Combine(data, "Stats.dat"), out Managers.StatsManager.StatsSaveData saved));
        Assert.Equal(reported, Math.Round(saved.energy, 2), 2);
    }

    private static void WaitForEnergySpent(string data, Process game)
    {
        var stats = Path.Combine(data, "Stats.dat");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(stats) && Quill.Helpers.SaveUtility.TryLoadData(stats, out Managers.StatsManager.StatsSaveData saved) && saved.energy < 99.9f))
        {
            Assert.True(DateTime.UtcNow < deadline && !game.HasExited, "the run never saved any energy spent");
            System.Threading.Thread.Sleep(50);
        }
    }

    /// <summary>The game's own process under the launcher (xvfb-run starts it as a child of its shell).</summary>
    private static int GameProcess(int launcher)
    {
        var pending = new Queue<int>([launcher]);
        while (pending.Count > 0)
        {
            var pid = pending.Dequeue();
            try
            {
                var cmdline = File.ReadAllText($"/proc/{pid}/cmdline");
                if (cmdline.StartsWith("dotnet\0", StringComparison.Ordinal) && cmdline.Contains("Blobworks.Desktop.dll")) return pid;
                foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
                    foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        pending.Enqueue(int.Parse(child));
            }
            catch (IOException) { }
        }
        return -1;
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_window_that_is_asked_to_stop_quits_as_its_close_button_does_and_saves(int signal, string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent the Linux way");
        Skip.If(Ignored(signal), $"{name} is ignored by the process that runs the tests, and so by the game");
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        using var scratch = new TemporaryDirectory("signal");
        var data = scratch.File("data");
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Concat(["--walk", "0,0.2", "--data-dir", data])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            PlayStarted.WaitFor(data, () => p.HasExited, 90, "the window");
            System.Threading.Thread.Sleep(500);
            var game = GameProcess(p.Id);
            Assert.True(game > 0, "the game's process was not found");
            Assert.Equal(0, kill(game, signal));
            Assert.True(p.WaitForExit(60_000), $"the window did not close on {name}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode} on {name}: {stderr.Result}");
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData(Path.Combine(data, "Stats.dat"), out Managers.StatsManager.StatsSaveData saved));
        // Walking drains energy: the quit saved what the walk spent.
        Assert.InRange(saved.energy, 0.01f, 99.999f);
    }
}
