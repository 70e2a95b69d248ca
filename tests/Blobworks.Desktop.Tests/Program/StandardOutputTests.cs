/*
 * Starts the built program headless through bash with its standard output closed or sent to a
 * device that is always full. It then checks the exit code, that no exception escaped, and that
 * the saved stats still load with energy spent.
 */
using System.Diagnostics;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>A closed or full standard output loses the state line, never the run or its saves.</summary>
public class StandardOutputTests
{
    [SkippableTheory]
    [InlineData("> /dev/full")]
    [InlineData(">&-")]
    [InlineData(">&- 2>&-")]
    [InlineData("> /dev/full 2> /dev/full")]
    public void A_run_whose_output_cannot_be_written_keeps_its_saves_and_says_so_in_its_exit_code(string redirect)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs a shell and /dev/full");
        using var scratch = new TemporaryDirectory("stdout");
        var data = scratch.File("data");
        var program = Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll");
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        // `exec` puts the program in the shell's place, so the exit code and the wait below are
        // the program's own. The redirect stays unquoted because bash must parse it.
        psi.ArgumentList.Add($"exec dotnet '{program}' --headless --seconds 3 --walk 0,0.3 --data-dir '{data}' {redirect}");
        using var p = Process.Start(psi)!;
        // Where the redirect also takes standard error away, this is empty.
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));

        Assert.True(p.ExitCode == DesktopProgram.OutputLost, $"exit code {p.ExitCode}: {stderr}");
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData(Path.Combine(data, "Stats.dat"), out Managers.StatsManager.StatsSaveData saved));
        Assert.InRange(saved.energy, 0.01f, 99.99f);
    }
}
