/*
 * Checks that a run written with --record yields the same state line when --replay plays it, from
 * headless to headless and between the window and headless in both directions. Headless runs go
 * through Run in the test process, while window runs that play are started with the command from
 * WindowScreenshotTests.Launcher and are skipped when it gives none. The other tests cover
 * refusals and exit codes: a damaged recording, a forbidden --record target, and levels not
 * finished in time. Data and Recording both lie under one temporary directory.
 */
using Blobworks.Desktop;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>--autoplay, --levels, --record and --replay from the command line, headless and in the window.</summary>
public class RecordReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's saves or
    /// recording.
    /// </summary>
    private readonly TemporaryDirectory _root = new("replay");
    private string Data => Path.Combine(_root, "data");
    /// <summary>
    /// Kept beside Data and not in it, because the program refuses to record inside the data
    /// directory.
    /// </summary>
    private string Recording => Path.Combine(_root, "walk.rec");

    public void Dispose()
    {
        _root.Dispose();
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DesktopProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_recorded_walk_replays_to_the_same_line_and_a_damaged_recording_is_refused_with_code_65()
    {
        var recorded = Run("--headless", "--seconds", "3", "--walk", "0.2,1", "--seed", "5", "--data-dir", Data, "--record", Recording);
        Assert.Equal((0, ""), (recorded.code, recorded.stderr));

        // The replay is given no seconds, walk or seed, so the line can only match if the
        // recording supplies what shaped the first run.
        var replayed = Run("--headless", "--replay", Recording);
        Assert.Equal((0, ""), (replayed.code, replayed.stderr));
        Assert.Equal(recorded.stdout, replayed.stdout);

        var bytes = File.ReadAllBytes(Recording);
        // Flips the lowest bit of one byte a third of the way in (byte 100 of 300). The length
        // stays the same, so the refusal has to come from the content.
        bytes[bytes.Length / 3] ^= 1;
        File.WriteAllBytes(Recording, bytes);
        var refused = Run("--headless", "--replay", Recording);
        Assert.Equal(DesktopProgram.BadRecording, refused.code);
        Assert.Equal("", refused.stdout);
        Assert.Contains($"--replay {Recording}: the recording is damaged", refused.stderr);
    }

    [SkippableTheory]
    [InlineData("save", "inside the data directory")]
    [InlineData("data directory", "inside the data directory")]
    [InlineData("link to the data directory", "inside the data directory")]
    [InlineData("directory", "a directory stands there")]
    [InlineData("pipe", "a named pipe stands there")]
    public void A_recording_is_never_written_in_the_data_directory_nor_over_anything_but_a_file(string target, string expected)
    {
        Skip.IfNot(Blobworks.Tests.Shared.SpecialFiles.Supported, "needs Linux pipes and links");
        // This run creates Data and its Stats.dat, which the link, the "save" case and the byte
        // comparison at the end all need.
        Assert.Equal(0, Run("--headless", "--seconds", "1", "--data-dir", Data).code);
        var stats = Path.Combine(Data, "Stats.dat");
        var saved = File.ReadAllBytes(stats);
        // The link case gives a path that looks to be outside Data but leads into it, so comparing
        // path texts alone would miss it. "directory" and "pipe" share a target outside Data,
        // leaving the kind of thing standing there as the only ground for refusal.
        var path = target switch
        {
            "save" => stats,
            "data directory" => Data,
            "link to the data directory" => Path.Combine(_root, "elsewhere", "Stats.dat"),
            _ => Path.Combine(_root, "target"),
        };
        if (target == "link to the data directory") Directory.CreateSymbolicLink(Path.Combine(_root, "elsewhere"), Data);
        if (target == "directory") Directory.CreateDirectory(path);
        if (target == "pipe") Blobworks.Tests.Shared.SpecialFiles.MakePipe(path);

        // The second mode has no --headless, so the refusal is held to the same code, empty stdout
        // and single error line for a window run.
        foreach (var mode in new[] { new[] { "--headless", "--seconds", "1" }, new[] { "--frames", "1" } })
        {
            var (code, stdout, stderr) = Run([.. mode, "--data-dir", Data, "--record", path]);
            Assert.Equal(DesktopProgram.BadOption, code);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"--record {path}: ", line);
            Assert.Contains(expected, line);
        }
        // Compared after both attempts, so a refusal that had already touched the save would show.
        Assert.Equal(saved, File.ReadAllBytes(stats));
    }

    [Fact]
    public void Levels_not_reached_within_the_seconds_say_so_and_exit_with_code_3()
    {
        // Five seconds are too few to finish a level; the state line is still printed, and the
        // shortfall shows in the exit code and on stderr.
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
        // The output may hold other lines, so the state line is found by its opening brace; Single
        // throws if there is none or more than one.
        var line = output.Split('\n').Single(l => l.StartsWith('{'));
        Assert.Equal(recorded.stdout.Trim(), line.Trim());
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_on_the_wall_clock_replays_headless_to_the_same_state_line()
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        // Neither a seed nor a span in seconds is given, so there is no fixed line to expect: the
        // replay is compared with what this very run printed after its 240 frames.
        args.AddRange(["--autoplay", "--frames", "240", "--data-dir", Data, "--record", Recording]);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var line = output.Split('\n').Single(l => l.StartsWith('{')).Trim();

        var replayed = Run("--headless", "--replay", Recording);
        Assert.Equal((0, ""), (replayed.code, replayed.stderr));
        Assert.Equal(line, replayed.stdout.Trim());
    }
}
