/*
 * Checks that a recorded run, replayed from its file alone, ends in the state line that the
 * recording run printed. Headless runs call the program in-process through Run and compare exit
 * code, stdout and stderr; window runs go through the launcher of WindowScreenshotTests, which
 * gives back one mixed output text. Each test records into its own temporary folder first and
 * replays from there, so the order of the two runs matters.
 */
using Blobworks.Desktop;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>--autoplay, --levels, --record and --replay from the command line, headless and in the window.</summary>
public class RecordReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the new Guid keeps data and recordings of
    /// different tests apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "blobworks-tests", Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");
    private string Recording => Path.Combine(_root, "walk.rec");

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DesktopProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The replay is given no seed, walk, length or data folder, so equal output shows that the
    /// recording carries what the run depends on.
    /// </summary>
    [Fact]
    public void A_recorded_walk_replays_to_the_same_line_and_a_damaged_recording_is_refused_with_code_65()
    {
        var recorded = Run("--headless", "--seconds", "3", "--walk", "0.2,1", "--seed", "5", "--data-dir", Data, "--record", Recording);
        Assert.Equal((0, ""), (recorded.code, recorded.stderr));

        var replayed = Run("--headless", "--replay", Recording);
        Assert.Equal((0, ""), (replayed.code, replayed.stderr));
        Assert.Equal(recorded.stdout, replayed.stdout);

        var bytes = File.ReadAllBytes(Recording);
        // Flipping the lowest bit always changes the byte, and a third of the way in lands inside
        // the file: index 300 of 900 bytes.
        bytes[bytes.Length / 3] ^= 1;
        File.WriteAllBytes(Recording, bytes);
        var refused = Run("--headless", "--replay", Recording);
        Assert.Equal(DesktopProgram.BadRecording, refused.code);
        Assert.Equal("", refused.stdout);
        Assert.Contains($"--replay {Recording}: the recording is damaged", refused.stderr);
    }

    /// <summary>
    /// Missing the goal still prints the state line on stdout; only the exit code and stderr tell
    /// that the run fell short.
    /// </summary>
    [Fact]
    public void Levels_not_reached_within_the_seconds_say_so_and_exit_with_code_3()
    {
        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--levels", "1", "--seconds", "5", "--data-dir", Data);
        Assert.Equal(DesktopProgram.LevelsNotReached, code);
        Assert.Contains("\"completedLevels\":0", stdout);
        Assert.Contains("ended after 0 of the 1 levels", stderr);
    }

    [SkippableFact]
    public void A_headless_recording_replays_in_the_window_to_the_same_state_line()
    {
        var recorded = Run("--headless", "--autoplay", "--seconds", "2.5", "--data-dir", Data, "--record", Recording);
        Assert.Equal(0, recorded.code);

        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        args.AddRange(["--replay", Recording]);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        // The output holds stdout and stderr together, so the state line is found by its opening
        // brace; Single fails if there is none or more than one.
        var line = output.Split('\n').Single(l => l.StartsWith('{'));
        Assert.Equal(recorded.stdout.Trim(), line.Trim());
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_on_the_wall_clock_replays_headless_to_the_same_state_line()
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        // These go after the launcher's own arguments, since the list already holds the program
        // path and perhaps the virtual screen's options.
        args.AddRange(["--autoplay", "--frames", "240", "--data-dir", Data, "--record", Recording]);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var line = output.Split('\n').Single(l => l.StartsWith('{')).Trim();

        var replayed = Run("--headless", "--replay", Recording);
        Assert.Equal((0, ""), (replayed.code, replayed.stderr));
        Assert.Equal(line, replayed.stdout.Trim());
    }
}
