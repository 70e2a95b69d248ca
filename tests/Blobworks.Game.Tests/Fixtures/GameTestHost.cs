using Blobworks.Platform.Scene;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.Storage;
using Managers;

namespace Blobworks.Game.Tests.Fixtures;

/// <summary>The game, booted headless on a content folder and a fresh (or given) data directory.</summary>
public sealed class GameTestHost : IDisposable
{
    public static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");
    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public HeadlessHost Host { get; }
    public string DataDirectory { get; }
    private readonly TemporaryDirectory _ownDataDirectory;

    /// <param name="changeContent">changes the loaded content before the game starts on it</param>
    public GameTestHost(string contentDirectory = null, string dataDirectory = null, Action<OutsideSdks> configureSdks = null,
        Func<GameContent, GameContent> changeContent = null)
    {
        if (dataDirectory == null) _ownDataDirectory = new TemporaryDirectory();
        DataDirectory = dataDirectory ?? _ownDataDirectory;
        Host = new HeadlessHost(DataDirectory);
        configureSdks?.Invoke(OutsideSdks.For(Host.Engine));
        var content = ContentLoader.Load(contentDirectory ?? RealContent);
        GameScenes.Start(Host.Engine, changeContent?.Invoke(content) ?? content);
    }

    /// <summary>The content with every level's heaps holding <paramref name="times"/> as many blobs, spread twice as wide.</summary>
    public static GameContent Grown(GameContent content, int times) => content with
    {
        Groups = content.Groups.Select(g => g with
        {
            Levels = g.Levels.Select(l => l with { Heaps = l.Heaps.Select(h => h with { Count = h.Count * times, Radius = h.Radius * 2 }).ToList() }).ToList(),
        }).ToList(),
    };

    public GameManager Game => GameManager.Instance;
    public LevelManager Levels => LevelManager.Instance;
    public double Now => Host.Engine.Clock.timeAsDouble;

    /// <summary>Steps through the boot until the game scene has set up its first level.</summary>
    public GameTestHost Boot()
    {
        Assert.True(Host.StepUntil(() => Host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE && Game.IsAlive() && Game.ActiveLevel != null, 600));
        return this;
    }

    /// <summary>Steps until the level has slid into place (started, or finished when it was put back so).</summary>
    public void StepUntilStarted() => Assert.True(Host.StepUntil(() => Game.LevelInPlay, 600));

    /// <summary>Completes the active level's statue and answers the level-end menu with keep.</summary>
    public void FinishAndKeep()
    {
        Game.ActiveLevel.statue.ReportCompleted();
        Game.InGameUI.menuUI.OnKeepButtonClicked(Game.CurrentTrophyIndex);
    }

    public void Dispose()
    {
        Host.Dispose();
        _ownDataDirectory?.Dispose();
    }
}
