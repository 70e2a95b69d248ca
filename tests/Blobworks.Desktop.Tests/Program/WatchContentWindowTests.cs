namespace Blobworks.Desktop.Tests.Program;

/// <summary>A --watch-content session in the real window plays on the player's progress and writes none of it.</summary>
public class WatchContentWindowTests
{
    [SkippableFact]
    public void A_watching_session_reads_the_players_progress_and_leaves_every_file_of_it_as_it_was()
    {
        using var root = new TemporaryDirectory("watch-window");
        var data = Path.Combine(root, "data");
        // A player with progress: a headless run that walked (energy spent) and saved on quitting.
        Assert.Equal(0, DesktopProgram.Run(["--headless", "--seconds", "3", "--walk", "0,0.5", "--data-dir", data], new StringWriter(), new StringWriter()));
        var before = Snapshot(data);
        Assert.Contains("Stats.dat", before.Keys);

        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        // Walking spends energy: a session that saved would change the stats on quitting.
        args.AddRange(["--watch-content", "--walk", "0,0.5", "--frames", "240", "--screenshot", Path.Combine(root, "shot.png"), "--data-dir", data]);
        var (code, output) = WindowScreenshotTests.Run(file, args);

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>Every file of the directory and its bytes (the lock file is the running game's, not progress).</summary>
    private static SortedDictionary<string, string> Snapshot(string dir) =>
        new(Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != Platform.Storage.DataDirectoryLock.FileName)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(File.ReadAllBytes(f))), StringComparer.Ordinal);
}
