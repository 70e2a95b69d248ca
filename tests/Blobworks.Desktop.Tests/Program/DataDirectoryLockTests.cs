using System.Diagnostics;
using Blobworks.Desktop;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>One game per data directory: the second start is told so, and a killed game leaves nothing locked.</summary>
public class DataDirectoryLockTests : IDisposable
{
    private readonly TemporaryDirectory _data = new("lock");

    public void Dispose()
    {
        _data.Dispose();
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DesktopProgram.Run([.. args, "--data-dir", _data], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A headless game in a process of its own, started and playing.</summary>
    private Process StartGame()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"), "--headless", "--seconds", "100000", "--walk", "0,0.2", "--data-dir", _data })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        try { PlayStarted.WaitFor(_data, () => p.HasExited, 60, "the first game"); }
        catch
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            throw;
        }
        return p;
    }

    [SkippableFact]
    public void A_second_game_on_a_directory_in_use_says_so_and_a_killed_game_leaves_it_free()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the first game is killed the Linux way");
        using var first = StartGame();
        try
        {
            // Headless and in the window alike; the window is not opened for a game that cannot run.
            foreach (var mode in new[] { new[] { "--headless", "--seconds", "1" }, new[] { "--frames", "1" } })
            {
                var (code, stdout, stderr) = Run(mode);
                Assert.Equal(DesktopProgram.DataDirectoryInUse, code);
                Assert.Equal("", stdout);
                var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("another game is running on the data directory", line);
            }
        }
        finally
        {
            // A crash: the system drops the lock with the process.
            first.Kill();
            first.WaitForExit();
        }
        var (after, _, afterErr) = Run("--headless", "--seconds", "1");
        Assert.True(after == 0, afterErr);
    }

    [Fact]
    public void A_replay_runs_beside_a_game_on_the_same_directory()
    {
        // A replay plays from a directory of its own: the lock on the player's directory does not stop it, so
        // here it gets as far as finding that its recording is not there.
        using var held = Platform.Storage.DataDirectoryLock.TryTake(Directory.CreateDirectory(_data).FullName);
        var (code, _, stderr) = Run("--headless", "--replay", Path.Combine(_data, "missing.rec"));
        Assert.True(code == DesktopProgram.NoRecording, stderr);
    }
}
