using Blobworks.Game.Autoplay;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Balance;

/// <summary>
/// The bot plays the composed game headless from a new player's start, in a data folder of its own, until it
/// has completed the levels asked for (or the game-time bound runs out), while a <see cref="BalanceRecorder"/> watches.
/// </summary>
public static class BalanceRun
{
    /// <summary>Game seconds one level may take before the run gives up on it (the bot finishes a shipped level in a few minutes).</summary>
    public const double SecondsPerLevelBound = 900;

    public static BalanceRecorder Play(GameContent content, string contentDirectory, int levels, ulong seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "blobworks-balance", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(dataDir, HeadlessHost.DefaultFrameLength, seed);
            host.Engine.App.contentPath = contentDirectory;
            host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
            GameScenes.Start(host.Engine, content);
            var bot = new AutoplayBot(host.Engine);
            var recorder = new BalanceRecorder(content);
            var end = host.Clock.Now + levels * SecondsPerLevelBound;
            while (host.Clock.Now < end && recorder.Rows.Count < levels && !host.Engine.App.QuitRequested)
            {
                bot.BeforeFrame();
                host.Clock.Advance((double)(decimal)host.FrameLength);
                host.Engine.Step();
                recorder.AfterFrame(host.Clock.Now, host.FrameLength, host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE);
            }
            host.Quit();
            return recorder;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
