using System.Globalization;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Flow;

/// <summary>
/// The next level is made while the level-end menu waits for its answer, switched off with its creation hooks
/// held, so the frame that answers only switches it on. Through the composed game with the real content.
/// </summary>
public class PreparedLevelTests
{
    /// <summary>Every object of the tree, children in order: name, active flags, local pose and its components' types and state.</summary>
    private static List<string> Signature(SceneObject level)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.sceneObject;
            var at = string.Create(CultureInfo.InvariantCulture, $"{t.localPosition} {t.localRotation} {t.localScale}");
            var parts = o.Components.Select(c => c.GetType().Name + (c.isActiveAndEnabled ? "+" : "-")
                                                 + (c is CollectibleBlob b ? (b.CanBeCollected ? " collectable" : " held") : ""));
            lines.Add($"{path}/{o.name} {o.activeSelf}/{o.activeInHierarchy} {at} [{string.Join(", ", parts)}]");
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), $"{path}/{o.name}");
        }
        Walk(level.transform, "");
        return lines;
    }

    private static (List<string> signature, string name) SecondLevelStarted(int levelEndFrames)
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        game.Game.ActiveLevel.statue.ReportCompleted();
        game.Host.StepFrames(levelEndFrames);
        var prepared = game.Levels.PreparedLevel;
        var line = Blobworks.Game.Hosting.HeadlessRun.Report(game.Host.Engine);
        Assert.Contains($"\"nextLevelMade\":{(prepared != null ? "true" : "false")}", line);
        if (levelEndFrames > GameManager.PREPARE_DELAY_FRAMES)
        {
            Assert.NotNull(prepared);
            Assert.False(prepared.activeSelf);
            Assert.Equal(0, game.Levels.CurrentLevelIndex); // made ahead, nothing stored or counted yet
            Assert.Equal(0, game.Levels.Level);
            Assert.Equal(0, game.Levels.CompletedLevels);
        }
        else Assert.Null(prepared);

        game.Game.InGameUI.menuUI.OnKeepButtonClicked(game.Game.CurrentTrophyIndex);
        if (prepared != null) Assert.Same(prepared, game.Game.ActiveLevelObject);
        Assert.Null(game.Levels.PreparedLevel);
        Assert.Equal(1, game.Levels.Level);
        // Taken in the answer's frame: later, bobbing and swaying parts follow the clock, which the wait moved on.
        var atAnswer = Signature(game.Game.ActiveLevelObject);
        game.StepUntilStarted();
        var level = game.Game.ActiveLevelObject;
        var blobs = level.GetComponentsInChildren<CollectibleBlob>();
        Assert.NotEmpty(blobs);
        Assert.All(blobs, b => Assert.True(b.CanBeCollected && b.isActiveAndEnabled, b.sceneObject.name));
        return (atAnswer, level.name);
    }

    [Fact]
    public void A_level_made_ahead_is_the_level_made_at_the_answer_object_for_object_and_its_heaps_are_collectable_at_start()
    {
        var atOnce = SecondLevelStarted(0);
        var ahead = SecondLevelStarted(40);

        Assert.Equal("Level level-02", ahead.name);
        Assert.Equal(atOnce.signature.Count, ahead.signature.Count);
        var differences = atOnce.signature.Zip(ahead.signature).Where(p => p.First != p.Second).Take(3).Select(p => $"{p.First}\n  ahead: {p.Second}");
        Assert.True(atOnce.signature.SequenceEqual(ahead.signature), string.Join("\n", differences));
    }

    [Fact]
    public void A_menu_answered_before_the_next_level_is_made_builds_it_then_and_nothing_is_made_after()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        game.Game.ActiveLevel.statue.ReportCompleted();
        game.Host.StepFrames(GameManager.PREPARE_DELAY_FRAMES - 2);
        game.Game.InGameUI.menuUI.OnKeepButtonClicked(game.Game.CurrentTrophyIndex);
        var second = game.Game.ActiveLevelObject;
        game.Host.StepFrames(GameManager.PREPARE_DELAY_FRAMES * 2);

        // The waiting preparation of the finished level found another level playing and made nothing.
        Assert.Null(game.Levels.PreparedLevel);
        Assert.Equal("Level level-02", second.name);
        Assert.DoesNotContain(game.Host.Engine.Objects, o => o.name == "Level level-03" && !o.IsDestroyed);

        // The next end prepares again, and a level asked for by index that is not the prepared one throws it away.
        game.StepUntilStarted();
        game.Game.ActiveLevel.statue.ReportCompleted();
        game.Host.StepFrames(GameManager.PREPARE_DELAY_FRAMES + 1);
        var third = game.Levels.PreparedLevel;
        Assert.NotNull(third);
        Assert.Equal("Level level-03", third.name);
        var again = game.Levels.RestartLevel();
        game.Host.Step();
        Assert.False(third.IsAlive());
        Assert.Equal("Level level-02", again.name);
        Assert.Null(game.Levels.PreparedLevel);
        SceneObject.Destroy(again);
    }

    [Fact]
    public void A_quit_while_the_next_level_waits_made_ahead_keeps_the_level_being_played_and_restores_it()
    {
        using var data = new TemporaryDirectory();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Message += OnLog;
        try
        {
            using (var game = new GameTestHost(dataDirectory: data).Boot())
            {
                game.StepUntilStarted();
                game.Game.ActiveLevel.statue.ReportCompleted();
                game.Host.StepFrames(GameManager.PREPARE_DELAY_FRAMES + 1);
                Assert.NotNull(game.Levels.PreparedLevel);
                game.Host.Quit();
            }
            using var restarted = new GameTestHost(dataDirectory: data).Boot();
            restarted.StepUntilStarted();
            Assert.Equal("Level level-01", restarted.Game.ActiveLevelObject.name);
            Assert.Equal(0, restarted.Levels.Level);
            Assert.Null(restarted.Levels.PreparedLevel);
            Assert.Empty(errors);
        }
        finally
        {
            Log.Message -= OnLog;
        }
    }
}
