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
    /// <summary>Runs and returns the JSON line; a broken content file throws <see cref="ContentException"/> before anything starts.</summary>
    public static string Run(HeadlessOptions options, GameContent content = null)
    {
        var contentDir = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        content ??= ContentLoader.Load(contentDir);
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
}
