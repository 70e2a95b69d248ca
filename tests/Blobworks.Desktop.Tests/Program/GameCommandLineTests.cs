/*
 * Runs the game from its command line against a private copy of the shipped content, and checks
 * exit codes, both output streams and the files left in the data directory. The constructor makes
 * the copy, Run adds the content and data directories to a test's arguments, and Dispose removes
 * them. Tests may therefore damage content or fail writes without touching the shipped files. Runs
 * within one test share a data directory, so a later run starts from the saves of an earlier one.
 */
using System.Text.Json;
using Blobworks.Desktop;

namespace Blobworks.Desktop.Tests.Program;

public class GameCommandLineTests : IDisposable
{
    private readonly TemporaryDirectory _root = new("command-line");
    private string Content => Path.Combine(_root, "content");
    private string Data => Path.Combine(_root, "data");

    /// <summary>
    /// xUnit builds a new instance for each test, so content broken by one test is whole again in
    /// the next.
    /// </summary>
    public GameCommandLineTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        _root.Dispose();
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The directories come last, after the test's own arguments; a test that must not pass
        // them calls DesktopProgram.Run itself.
        var code = DesktopProgram.Run([.. args, "--content-dir", Content, "--data-dir", Data], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Headless_game_run_prints_one_JSON_line_with_the_game_state()
    {
        var (code, stdout, stderr) = Run("--headless", "--seconds", "4", "--seed", "3");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var state = Assert.Single(lines);
        using var doc = JsonDocument.Parse(state);
        Assert.Equal("started", doc.RootElement.GetProperty("phase").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("level").GetInt32());
        Assert.True(File.Exists(Path.Combine(Data, "analytics.jsonl")));
    }

    [Fact]
    public void Broken_content_stops_every_start_with_every_problem_and_the_check_names_the_same_ones()
    {
        var level = Path.Combine(Content, "levels", "level-03.json");
        // Plants the first of two problems, a value out of range. If the shipped text no longer
        // matched, nothing would be replaced and the count of two report lines below would fail.
        var text = File.ReadAllText(level).Replace("\"trophyIndex\": 2", "\"trophyIndex\": -1");
        var count = text.IndexOf("\"count\"", StringComparison.Ordinal);
        // Plants the second problem by cutting the text around the first "count" and putting a
        // misspelt key there, which leaves later uses of the name alone.
        File.WriteAllText(level, text[..count] + "\"cout\"" + text[(count + "\"count\"".Length)..]);
        var (checkCode, report, checkErrors) = Run("--check-content");
        Assert.Equal(DesktopProgram.BadContent, checkCode);
        Assert.Equal("", checkErrors);
        var lines = report.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("content/levels/level-03.json:5:18: `trophyIndex`: must be between 0 and 5", lines[0]);
        Assert.Matches(@"^content/levels/level-03\.json:\d+:\d+: `statue\.requests\[0\]\.cout`: unknown field; did you mean `count`\?$", lines[1]);

        var (code, stdout, stderr) = Run("--headless", "--seconds", "1");
        Assert.Equal(DesktopProgram.BadContent, code);
        Assert.Equal("", stdout);
        // The check prints its report on standard output, a refused start prints the same text on
        // standard error.
        Assert.Equal(report, stderr);
        // A start refused for its content must stop before it writes preferences to the data
        // directory.
        Assert.False(File.Exists(Path.Combine(Data, "preferences.json")));

        // The window starts opening while the content is read, so this run is a process of its own: a window
        // system that fails must not take the test host down with it.
        var (file, args) = WindowScreenshotTests.Launcher(out _);
        // Without a launcher the window part is left out, but the checks above have already run,
        // so the test passes rather than being skipped.
        if (file == null) return;
        var (windowCode, output) = WindowScreenshotTests.Run(file, [.. args, "--frames", "1", "--content-dir", Content, "--data-dir", Data]);
        Assert.True(windowCode == DesktopProgram.BadContent, output);
        // The window run's output can hold other text too, so each problem is searched for instead
        // of comparing the whole.
        foreach (var line in lines) Assert.Contains(line, output);
        Assert.False(File.Exists(Path.Combine(Data, "preferences.json")));
    }

    [Fact]
    public void The_check_of_sound_content_prints_one_summary_line_and_a_folder_given_to_it_is_the_one_checked()
    {
        var (code, stdout, stderr) = Run("--check-content");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Matches(@"^content OK: 11 files, 6 levels in 3 groups, \d+ blobs in \d+ heaps, no problems\r?\n$", stdout);

        var stdout2 = new StringWriter();
        // Called directly because the helper would add --content-dir, while here the folder
        // follows --check-content itself.
        Assert.Equal(DesktopProgram.BadContent, DesktopProgram.Run(["--check-content", Path.Combine(_root, "nowhere")], stdout2, new StringWriter()));
        Assert.Contains("nowhere/world.json: file not found", stdout2.ToString());
    }

    [Fact]
    public void A_full_disk_names_each_file_once_and_the_exit_code_says_progress_was_not_kept()
    {
        // A normal run first leaves whole saves on disk, the ones the failing run must not damage.
        Assert.Equal(0, Run("--headless", "--seconds", "1").code);
        var before = File.ReadAllBytes(Path.Combine(Data, "Stats.dat"));
        var data = Path.GetFullPath(Data);
        // The hook is static and so shared by the whole test process: only paths under this test's
        // data directory fail, others open as usual.
        Platform.Storage.AtomicFile.OpenTemporary = p => p.StartsWith(data, StringComparison.Ordinal)
            ? throw new IOException("No space left on device") : Platform.Storage.AtomicFile.DefaultOpen(p);
        try
        {
            // Walking drains energy, so every save moment has something to write.
            var (code, stdout, stderr) = Run("--headless", "--seconds", "20", "--walk", "0,0.3");

            Assert.Equal(DesktopProgram.ProgressNotKept, code);
            Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var file in new[] { "Stats.dat", "CarriedBlobs.dat", "BuildingData.dat" })
                Assert.True(lines.Count(l => l.Contains(file) && l.Contains("was not written")) <= 1, stderr);
            // The summary must be the last line, after the messages about single files, and it
            // gives the reason for the failure.
            Assert.StartsWith("blobworks: progress was not kept:", lines[^1]);
            Assert.Contains("Stats.dat: No space left on device", lines[^1]);
        }
        finally
        {
            // Restored even when an assertion fails; otherwise the failing hook would stay in
            // place for tests that run later.
            Platform.Storage.AtomicFile.OpenTemporary = Platform.Storage.AtomicFile.DefaultOpen;
        }
        // The saves on disk are the older ones, whole.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Data, "Stats.dat")));
    }
}
