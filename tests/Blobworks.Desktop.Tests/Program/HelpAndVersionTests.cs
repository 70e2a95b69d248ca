/*
 * Calls the desktop program inside the test process and checks what it answers to --version,
 * --help and a replay path with no file behind it. Run hands DesktopProgram two string writers and
 * returns the exit code with both texts. The expected codes are read by reflection from
 * DesktopProgram's public int constants, so a constant added there fails the help test until the
 * help text and the README both name it.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>--version, the exit codes that --help and the README list, and the code of a replay file that is not there.</summary>
public class HelpAndVersionTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DesktopProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Every exit code the program names, by its constant.</summary>
    private static IEnumerable<int> NamedCodes() => typeof(DesktopProgram)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .Select(f => (int)f.GetRawConstantValue()!)
        .Append(0).Distinct();

    [Fact]
    public void Version_prints_the_build_version_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal((0, ""), (code, stderr));
        Assert.Matches(@"^Blobworks \d+\.\d+\.\d+\r?\n$", stdout);
        Assert.Equal($"Blobworks {DesktopProgram.Version}", stdout.Trim());
    }

    [SkippableFact]
    public void Help_and_the_README_list_every_exit_code_the_program_uses()
    {
        var (code, help, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--version", help);
        // Searching starts at "Exit codes:", so numbers earlier in the help don't count. Each
        // later line that opens with blanks, digits and a blank yields a code: "  66  text" gives
        // 66.
        var listed = Regex.Matches(help[help.IndexOf("Exit codes:", StringComparison.Ordinal)..], @"^\s+(\d+)\s", RegexOptions.Multiline)
            .Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        // Sorting both sides leaves the order free, but the listed codes keep their duplicates, so
        // a code listed twice fails.
        Assert.Equal(NamedCodes().Order(), listed.Order());

        var root = Blobworks.Tests.Shared.Repository.Root();
        // Skipping only here keeps the help checks above in force outside the repository.
        Skip.If(root == null, "the tests run outside the repository");
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        foreach (var c in NamedCodes()) Assert.Matches($@"\| `{c}` \|", readme);
    }

    [Fact]
    public void A_replay_file_that_is_not_there_exits_66_and_names_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "blobworks-no-such-" + Guid.NewGuid().ToString("N") + ".rec");
        var (code, stdout, stderr) = Run("--headless", "--replay", path);
        Assert.Equal((DesktopProgram.NoRecording, ""), (code, stdout));
        Assert.Contains($"--replay {path}: no such recording", stderr);
    }
}
