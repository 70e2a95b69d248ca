using Blobworks.Platform.Scene;
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Game.Tests.Hosting;

/// <summary>Live reload through the composed game: a saved content file is in play within a second, a broken one changes nothing.</summary>
public class ContentWatchTests : IDisposable
{
    private readonly ContentVariant _content = new();
    private readonly GameTestHost _game;
    private readonly ContentWatch _watch;
    private double _now = 100;

    public ContentWatchTests()
    {
        _game = new GameTestHost(_content.Directory).Boot();
        _game.StepUntilStarted();
        // The character walks off its start, so that staying put is told from being put back.
        HeadlessRun.HoldJoystick(_game.Host.Engine, new Vector2(0.6f, 0.4f));
        _game.Host.StepFrames(45);
        HeadlessRun.HoldJoystick(_game.Host.Engine, Vector2.Zero);
        _game.Host.StepFrames(30);
        _watch = new ContentWatch(_content.Directory, ContentLoader.Load(_content.Directory));
    }

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    private Vector3 CharacterAt => _game.Game.Character.transform.position;

    /// <summary>Frames of a sixtieth of a second, the watch looking before each, for at most a second: how long until <paramref name="done"/>.</summary>
    private double SecondsUntil(Func<bool> done)
    {
        for (int frame = 0; frame <= 60; frame++)
        {
            if (done()) return frame / 60.0;
            _now += 1 / 60.0;
            _watch.Update(_game.Host.Engine, _now);
            _game.Host.Step();
        }
        return double.PositiveInfinity;
    }

    [Fact]
    public void A_saved_level_file_rebuilds_the_level_in_play_in_place_within_a_second_and_the_character_stays_where_it_stands()
    {
        var before = _game.Game.ActiveLevelObject;
        var at = CharacterAt;
        Assert.True(at.Length() > 0.5f);
        var statueAt = _game.Game.ActiveLevel.statue.transform.position;

        _content.Edit("levels/level-01.json", "\"position\": [0, 0, 10]", "\"position\": [6, 0, 8]")
                .Edit("levels/level-01.json", "{ \"type\": 1, \"count\": 15 }", "{ \"type\": 1, \"count\": 9 }");

        Assert.True(SecondsUntil(() => _game.Game.ActiveLevelObject != before && _game.Game.Phase == LevelPhase.Started) < 1);
        Assert.False(before.IsAlive());
        Assert.Equal(9 + 15, _game.Game.ActiveLevel.statue.TotalCount);
        Assert.Equal(statueAt + new Vector3(6, 0, -2), _game.Game.ActiveLevel.statue.transform.position);
        Assert.True(Vector3.Distance(at, CharacterAt) < 0.05f, $"the character moved from {at} to {CharacterAt}");
        Assert.Empty(_watch.Problems);
        Assert.Equal("levels/level-01.json reloaded", _watch.LastReload);

        // The level in play is kept as it is now: a restart puts the rebuilt level back, not the one before.
        Blobworks.Platform.Storage.FileWrites.Flush();
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData<LevelProgressSaveData>(_game.DataDirectory + LevelProgress.DATA_PATH_POST_FIX, out var kept));
        Assert.Equal(_game.Game.ActiveLevel.contentKey, kept.content);
    }

    [Fact]
    public void A_broken_file_keeps_what_runs_and_names_its_problems_until_a_save_mends_it()
    {
        var before = _game.Game.ActiveLevelObject;
        _content.Edit("levels/level-01.json", "\"trophyIndex\": 0", "\"trophyIndex\": 9");

        Assert.Equal(double.PositiveInfinity, SecondsUntil(() => _game.Game.ActiveLevelObject != before));
        var problem = Assert.Single(_watch.Problems);
        Assert.Equal("content/levels/level-01.json:5:18: `trophyIndex`: must be between 0 and 5, one of the 6 trophies, got 9", problem.ToString());
        Assert.Equal(LevelPhase.Started, _game.Game.Phase);

        _content.Edit("levels/level-01.json", "\"trophyIndex\": 9", "\"trophyIndex\": 3");
        Assert.True(SecondsUntil(() => _game.Game.ActiveLevelObject != before) < 1);
        Assert.Empty(_watch.Problems);
        Assert.Equal(3, _game.Game.CurrentTrophyIndex);
    }

    [Fact]
    public void A_saved_world_file_rebuilds_the_game_scene_and_puts_the_character_back_where_it_stood()
    {
        var at = CharacterAt;
        _content.Edit("world.json", "\"startingCoinAmount\": 0", "\"startingCoinAmount\": 0, \"maxEnergy\": 140")
                .Edit("world.json", "\"maxEnergy\": 100 }", "}");

        Assert.True(SecondsUntil(() => global::Managers.StatsManager.Instance.IsAlive() && global::Managers.StatsManager.Instance.maxEnergy == 140) < 1);
        Assert.True(SecondsUntil(() => _game.Game.Phase == LevelPhase.Initialized && Vector3.Distance(at, CharacterAt) < 0.05f) < 1, $"the character stands at {CharacterAt}, not {at}");
        Assert.Contains("the game scene was rebuilt", _watch.LastReload);

        // The game manager of the scene before hears nothing of the new one: each level start is reported once.
        _game.StepUntilStarted();
        Blobworks.Platform.Storage.FileWrites.Flush();
        var log = File.ReadAllLines(Path.Combine(_game.DataDirectory, Blobworks.Platform.Sdk.OutsideSdks.EventLogFileName));
        Assert.Equal(2, log.Count(l => l.Contains("\"levelStarted\"")));
        Assert.Equal(2, log.Count(l => l.Contains("\"gameplayStarted\"")));
    }

    [Fact]
    public void A_level_file_saved_while_its_large_level_slides_in_puts_the_new_level_in_place_at_once_out_of_sight_of_the_old_and_starts_it_once()
    {
        var gm = _game.Game;
        // The next level of thousands of blobs: let go over frames, not at once, when it is replaced.
        _content.Edit("levels/level-02.json", "\"count\": 14", "\"count\": 300");
        Assert.True(SecondsUntil(() => _watch.LastReload == "levels/level-02.json reloaded") < 1);
        _game.FinishAndKeep();
        var sliding = gm.ActiveLevelObject;
        _game.Host.StepFrames(20);
        _content.Edit("levels/level-02.json", "{ \"type\": 2, \"count\": 20 }", "{ \"type\": 2, \"count\": 12 }");

        Assert.True(SecondsUntil(() => gm.ActiveLevelObject != sliding) < 1);
        Assert.False(sliding.IsAlive() && sliding.activeSelf);
        Assert.True(_game.Host.StepUntil(() => gm.Phase == LevelPhase.Started, 120));
        Assert.Equal(gm.levelTarget.position, gm.ActiveLevel.levelStitchTarget.position);
        var startedAt = gm.LevelStartedAt;
        _game.Host.StepSeconds(gm.moveTime + 0.5); // past when the slide of the level replaced would have ended
        Assert.Equal(startedAt, gm.LevelStartedAt);
        Assert.False(sliding.IsAlive());
    }

    [Fact]
    public void A_finished_level_rebuilt_from_its_file_plays_from_its_start()
    {
        var gm = _game.Game;
        var before = gm.ActiveLevelObject;
        gm.ActiveLevel.statue.ReportCompleted();
        gm.InGameUI.ShowMenu(gm.CurrentTrophyIndex); // as the opened gift does
        Assert.True(gm.LevelCompleted);

        _content.Edit("levels/level-01.json", "{ \"type\": 1, \"count\": 15 }", "{ \"type\": 1, \"count\": 9 }");
        Assert.True(SecondsUntil(() => gm.ActiveLevelObject != before && gm.Phase == LevelPhase.Started) < 1);

        Assert.False(gm.LevelCompleted);
        Assert.False(gm.InGameUI.menuUI.IsShown);
        var rebuilt = gm.ActiveLevelObject;
        gm.InGameUI.menuUI.OnKeepButtonClicked(0); // answered as if it were finished: nothing happens
        Assert.Same(rebuilt, gm.ActiveLevelObject);
    }
}
