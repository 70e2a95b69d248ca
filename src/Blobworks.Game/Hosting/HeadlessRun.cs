using System.Globalization;
using System.Text.Json;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform;
using Managers;

namespace Blobworks.Game.Hosting;

/// <summary>What a windowless run needs: how long to play, the random seed and where the files are.</summary>
public sealed record HeadlessOptions(double Seconds, ulong Seed = 0, string DataDirectory = null, string ContentDirectory = null);

/// <summary>
/// Plays the game without a window for a span of game time, as fast as the machine allows, and reports the
/// state a tester checks as one line of JSON.
/// </summary>
public static class HeadlessRun
{
    public const int EXIT_OK = 0;
    public const int EXIT_USAGE = 64;
    public const int EXIT_CONTENT = 65;

    /// <summary>Runs and returns the JSON line; a broken content file throws <see cref="ContentException"/> before anything starts.</summary>
    public static string Run(HeadlessOptions options)
    {
        var contentDir = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        var content = ContentLoader.Load(contentDir);
        using var host = new HeadlessHost(options.DataDirectory ?? DataDirectory.Default(), HeadlessHost.DefaultFrameLength, options.Seed);
        host.Engine.App.contentPath = contentDir;
        GameScenes.Start(host.Engine, content);
        host.StepSeconds(options.Seconds);
        var line = Report(host.Engine);
        host.Quit();
        return line;
    }

    /// <summary>The tester's view of a running game.</summary>
    public static string Report(Engine engine)
    {
        var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance : null;
        var game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        var stats = StatsManager.Instance.IsAlive() ? StatsManager.Instance : null;
        var state = new Dictionary<string, object>
        {
            ["level"] = levels?.Level ?? 0,
            ["completedLevels"] = levels?.CompletedLevels ?? 0,
            ["phase"] = PhaseName(game?.Phase ?? LevelPhase.None),
            ["coins"] = stats?.CoinAmount ?? 0,
            ["energy"] = Math.Round(stats?.Energy ?? 100f, 2),
            ["scene"] = engine.ActiveSceneIndex,
            ["time"] = Math.Round(engine.Clock.timeAsDouble, 3),
        };
        return JsonSerializer.Serialize(state);
    }

    private static string PhaseName(LevelPhase phase) => phase switch
    {
        LevelPhase.Initialized => "initialised",
        LevelPhase.Started => "started",
        LevelPhase.Finished => "finished",
        _ => "none",
    };

    /// <summary>
    /// The command line's entry: parses <c>--seconds S</c>, <c>--seed N</c>, <c>--data-dir D</c> and
    /// <c>--content-dir C</c>, prints the JSON line and returns the exit code; problems go to the error stream.
    /// </summary>
    public static int Main(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            stderr.WriteLine($"blobworks: {problem}");
            stderr.WriteLine("usage: --headless --seconds S [--seed N] [--data-dir D] [--content-dir C]");
            return EXIT_USAGE;
        }
        try
        {
            stdout.WriteLine(Run(options));
            return EXIT_OK;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return EXIT_CONTENT;
        }
    }

    public static bool TryParse(IReadOnlyList<string> args, out HeadlessOptions options, out string problem)
    {
        options = null;
        problem = null;
        double? seconds = null;
        ulong seed = 0;
        string dataDir = null, contentDir = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--headless") continue;
            if (i + 1 >= args.Count) { problem = $"{a} needs a value"; return false; }
            var v = args[++i];
            switch (a)
            {
                case "--seconds":
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || double.IsInfinity(s))
                    { problem = $"--seconds must be a number of 0 or more, got \"{v}\""; return false; }
                    seconds = s;
                    break;
                case "--seed":
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
                    { problem = $"--seed must be a whole number of 0 or more, got \"{v}\""; return false; }
                    break;
                case "--data-dir": dataDir = Path.GetFullPath(v); break;
                case "--content-dir": contentDir = Path.GetFullPath(v); break;
                default: problem = $"unknown option {a}"; return false;
            }
        }
        if (seconds == null) { problem = "--seconds is required"; return false; }
        options = new HeadlessOptions(seconds.Value, seed, dataDir, contentDir);
        return true;
    }
}
